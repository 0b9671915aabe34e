using Arena.Engine.Storage;

namespace Arena.TestKit;

/// <summary>Plain file access in a folder; stands in until the atomic store is wired here.</summary>
public sealed class TempFileStore(string dataPath) : IFileStore
{
    public string DataPath { get; } = dataPath;
    public bool Exists(string path) => File.Exists(path);
    public string ReadAllText(string path) => File.ReadAllText(path);
#pragma warning disable RS0030
    public void WriteAllText(string path, string text) => File.WriteAllText(path, text);
#pragma warning restore RS0030
    public void Delete(string path) => File.Delete(path);

    public string SetAside(string path, string suffix)
    {
        var target = path + suffix;
        File.Move(path, target, overwrite: true);
        return target;
    }
}
