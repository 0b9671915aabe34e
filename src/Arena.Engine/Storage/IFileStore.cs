namespace Arena.Engine.Storage;

/// <summary>
/// Whole-file access inside the persistent data folder. Writes replace a file atomically.
/// Every operation that touches the disk throws <see cref="IOException"/> when it fails (a missing
/// file, a read-only folder, a full disk), with a message naming the file; callers log it and carry on.
/// </summary>
public interface IFileStore
{
    /// <summary>The data folder, without a trailing separator.</summary>
    string DataPath { get; }

    /// <summary>True when anything is at the path, a file or not: what is no file reads as an error, and can be set aside.</summary>
    bool Exists(string path);

    /// <summary>The whole file as UTF-8 text, read only when it is a plain file of sane size (a pipe or a device reads as empty).</summary>
    /// <exception cref="IOException">The file is missing, is no file (a folder, a link to nothing), is too large or cannot be read.</exception>
    string ReadAllText(string path);

    /// <summary>
    /// Replaces the whole file with UTF-8 text without a byte-order mark: a reader sees the old text
    /// or the new, never half of either. The text replaced is kept as one <c>.bak</c> file beside it.
    /// </summary>
    /// <exception cref="IOException">The file could not be written; it is then as it was.</exception>
    void WriteAllText(string path, string text);

    /// <summary>Removes the file; a missing file is not an error.</summary>
    /// <exception cref="IOException">The file exists but cannot be removed.</exception>
    void Delete(string path);

    /// <summary>
    /// Moves a damaged file out of the way, next to where it was, as <c>path + suffix</c> (or with
    /// ".1", ".2", ... added when that name is taken: an aside file is never overwritten); returns the new path.
    /// </summary>
    /// <exception cref="IOException">The file is missing or cannot be moved.</exception>
    string SetAside(string path, string suffix);
}
