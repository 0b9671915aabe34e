namespace Arena.Engine.Diagnostics;

/// <summary>
/// Writes each log line to standard error (or the writer given, for tests); warnings and errors
/// say so in front, so they stand out among the rest.
/// </summary>
public sealed class StderrLogSink(TextWriter? writer = null) : ILogSink
{
    private readonly TextWriter _writer = writer ?? Console.Error;

    public void Write(string line) => Write(LogLevel.Debug, line);

    public void Write(LogLevel level, string line)
    {
        try
        {
            _writer.WriteLine(level switch
            {
                LogLevel.Warning => "warning: " + line,
                LogLevel.Error => "error: " + line,
                _ => line,
            });
        }
        catch (IOException)
        {
            // A closed terminal must not stop the game; the log file still has the line.
        }
    }
}
