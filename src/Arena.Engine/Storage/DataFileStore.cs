namespace Arena.Engine.Storage;

/// <summary>
/// Files in the data folder. Relative paths are taken from the data folder; every write goes
/// through <see cref="AtomicFile"/>. Failures surface as <see cref="IOException"/> (a missing file as
/// its <see cref="FileNotFoundException"/>) with a message that names the file, so callers can log it
/// and carry on.
/// </summary>
public sealed class DataFileStore : IFileStore
{
    /// <summary>The longest text file the game reads; anything longer is no file of the game's.</summary>
    public const int MaxTextBytes = 1 << 20;

    public DataFileStore(string dataPath)
    {
        DataPath = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataPath));
    }

    public string DataPath { get; }

    /// <summary>True when anything is at the path: a file, a folder, a link (even to nothing), a pipe.</summary>
    public bool Exists(string path) => File.Exists(FullPath(path)) || Directory.Exists(FullPath(path));

    /// <summary>Reads only a plain file of at most <see cref="MaxTextBytes"/>, never opening a pipe or a device (see <see cref="RegularFile"/>).</summary>
    public string ReadAllText(string path) => Guard(path, "read", full => RegularFile.ReadAllText(full, MaxTextBytes));

    public void WriteAllText(string path, string text) => AtomicFile.WriteAllText(FullPath(path), text);

    public void Delete(string path) => Guard(path, "delete", full =>
    {
        if (File.Exists(full))
        {
            File.Delete(full);
        }
        return full;
    });

    public string SetAside(string path, string suffix) =>
        Guard(path, "set aside", full => AsideFile.Move(full, suffix));

    private string FullPath(string path) => Path.GetFullPath(path, DataPath);

    private T Guard<T>(string path, string action, Func<string, T> operation)
    {
        string full = FullPath(path);
        try
        {
            return operation(full);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"Could not {action} {full}: {e.Message}", e);
        }
    }
}
