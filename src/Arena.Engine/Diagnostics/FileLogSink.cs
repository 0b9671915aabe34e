using Arena.Engine.Storage;

namespace Arena.Engine.Diagnostics;

/// <summary>
/// Appends each log line to <see cref="FileName"/> in the data folder and flushes it at once, so the
/// log survives a crash. When the file would grow past <see cref="MaxBytes"/> it becomes
/// <c>arena.log.1</c> (replacing the older one) and a new file starts. The sink never throws: if the
/// file cannot be written it says so once on standard error and stays quiet from then on.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The log file in the data folder.</summary>
    public const string FileName = "arena.log";

    /// <summary>The default bound on the size of one log file.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    private readonly TextWriter _fallback;
    private readonly Lock _lock = new();
    private StreamWriter? _writer;
    private long _size;
    private bool _quiet;

    /// <param name="dataFolder">The folder of the log file.</param>
    /// <param name="maxBytes">The size past which the file is rotated.</param>
    /// <param name="fallback">Where the one line about a broken log file goes; standard error by default.</param>
    public FileLogSink(string dataFolder, long maxBytes = DefaultMaxBytes, TextWriter? fallback = null)
    {
        Path = System.IO.Path.Combine(dataFolder, FileName);
        MaxBytes = maxBytes;
        _fallback = fallback ?? Console.Error;
    }

    /// <summary>The log file.</summary>
    public string Path { get; }

    /// <summary>The older file kept by rotation.</summary>
    public string RotatedPath => Path + ".1";

    public long MaxBytes { get; }

    public void Write(string line)
    {
        lock (_lock)
        {
            if (_quiet)
            {
                return;
            }
            try
            {
                long bytes = AtomicFile.Utf8.GetByteCount(line) + 1;
                _writer ??= OpenAppending();
                if (_size > 0 && _size + bytes > MaxBytes)
                {
                    Rotate();
                }
                _writer.Write(line);
                _writer.Write('\n');
                _writer.Flush();
                _size += bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                GoQuiet(e);
            }
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _quiet = true;
            CloseWriter();
        }
    }

    private StreamWriter OpenAppending()
    {
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _size = stream.Length;
        return new StreamWriter(stream, AtomicFile.Utf8);
    }

    private void Rotate()
    {
        CloseWriter();
        File.Move(Path, RotatedPath, overwrite: true);
        _writer = OpenAppending();
    }

    private void GoQuiet(Exception e)
    {
        _quiet = true;
        try
        {
            CloseWriter();
        }
        catch (Exception closing) when (closing is IOException or UnauthorizedAccessException)
        {
            // Already going quiet for the first error.
        }
        try
        {
            _fallback.WriteLine($"Log: cannot write {Path} ({e.Message}); the log file is off for the rest of this run");
        }
        catch (IOException)
        {
            // Nowhere left to say it.
        }
    }

    private void CloseWriter()
    {
        var writer = _writer;
        _writer = null;
        writer?.Dispose();
    }
}
