namespace Arena.Engine.Storage;

/// <summary>Whole-file access inside the persistent data folder. Writes replace a file atomically.</summary>
public interface IFileStore
{
    /// <summary>The data folder, without a trailing separator.</summary>
    string DataPath { get; }

    bool Exists(string path);

    /// <summary>The whole file as UTF-8 text.</summary>
    string ReadAllText(string path);

    /// <summary>Replaces the whole file: a reader sees the old text or the new, never half of either.</summary>
    void WriteAllText(string path, string text);

    void Delete(string path);

    /// <summary>Moves a damaged file out of the way, next to where it was; returns the new path.</summary>
    string SetAside(string path, string suffix);
}
