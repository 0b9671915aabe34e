using System.Text;

namespace Arena.Engine.Storage;

/// <summary>Replaces whole files so that a crash or a full disk never leaves half a file behind.</summary>
public static class AtomicFile
{
    /// <summary>UTF-8 without a byte-order mark, the encoding of every text file the game writes.</summary>
    public static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The suffix of the one backup kept of the text a write replaced.</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>
    /// Writes <paramref name="text"/> to a temporary file beside <paramref name="path"/>, flushes it
    /// to the disk, copies the file being replaced to <c>path + ".bak"</c> and renames the temporary
    /// file over <paramref name="path"/>. A reader sees the old text or the new one, never a mix.
    /// </summary>
    /// <exception cref="IOException">The file could not be written (read-only folder, disk full, ...);
    /// the file at <paramref name="path"/> is then as it was.</exception>
    public static void WriteAllText(string path, string text)
    {
        string target = Path.GetFullPath(path);
        string temp = target + ".tmp";
        try
        {
            WriteFlushed(temp, Utf8.GetBytes(text));
            if (File.Exists(target))
            {
                File.Copy(target, target + BackupSuffix, overwrite: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw new IOException($"Could not save {target}: {e.Message}", e);
        }
    }

    private static void WriteFlushed(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The save already failed and says so; a stray temporary file is the lesser problem.
        }
    }
}
