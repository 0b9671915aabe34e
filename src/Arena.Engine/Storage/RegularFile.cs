namespace Arena.Engine.Storage;

/// <summary>
/// Reads only what is a plain file on the disk, so that whatever a player (or anything else) puts
/// under one of the game's file names cannot hang it or fill its memory: a folder, a link to
/// nothing, a pipe, a device or a huge file. Links are followed to the file they name.
/// </summary>
public static class RegularFile
{
    /// <summary>
    /// The length of the file at <paramref name="path"/>. A pipe, a device or a socket also has length
    /// 0 here: they cannot be told from an empty file without opening them, and opening a pipe waits
    /// for a writer, so the game treats all of them as empty files and never opens them.
    /// </summary>
    /// <exception cref="FileNotFoundException">Nothing is at the path.</exception>
    /// <exception cref="IOException">The path is a folder or a link to nothing, or links loop.</exception>
    public static long Length(string path) => Target(path).Length;

    /// <summary>The bytes of the file at <paramref name="path"/>, at most <paramref name="limit"/> of them; see <see cref="Length"/>.</summary>
    /// <exception cref="FileNotFoundException">Nothing is at the path.</exception>
    /// <exception cref="IOException">It is no file, it is longer than <paramref name="limit"/>, or it cannot be read.</exception>
    public static byte[] ReadAllBytes(string path, long limit)
    {
        var file = Target(path);
        long length = file.Length;
        if (length == 0)
        {
            return [];
        }
        if (length > limit)
        {
            throw new IOException($"{path} is {length} bytes long, more than the {limit} bytes such a file can have");
        }
        try
        {
            using var stream = new FileStream(file.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
            if (!stream.CanSeek)
            {
                throw new IOException($"{path} is not a plain file");
            }
            var bytes = new byte[length];
            int read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            return read == bytes.Length ? bytes : bytes[..read];
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"Could not read {path}: {e.Message}", e);
        }
    }

    /// <summary>
    /// The text of the file at <paramref name="path"/> (UTF-8 unless a byte order mark says otherwise),
    /// at most <paramref name="limit"/> bytes of it; see <see cref="ReadAllBytes"/>.
    /// </summary>
    /// <exception cref="FileNotFoundException">Nothing is at the path.</exception>
    /// <exception cref="IOException">It is no file, it is longer than <paramref name="limit"/>, or it cannot be read.</exception>
    public static string ReadAllText(string path, long limit)
    {
        using var reader = new StreamReader(new MemoryStream(ReadAllBytes(path, limit)), AtomicFile.Utf8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static FileInfo Target(string path)
    {
        var file = new FileInfo(path);
        if (file.LinkTarget is string link)
        {
            var final = file.ResolveLinkTarget(returnFinalTarget: true);
            if (final is null || !(final.Exists || Directory.Exists(final.FullName)))
            {
                throw new IOException($"{path} is a link to {link}, which does not exist");
            }
            file = new FileInfo(final.FullName);
        }
        if (Directory.Exists(file.FullName))
        {
            throw new IOException($"{path} is a folder, not a file");
        }
        if (!file.Exists)
        {
            throw new FileNotFoundException($"Could not find {path}", path);
        }
        return file;
    }
}
