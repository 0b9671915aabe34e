namespace Arena.Engine.Diagnostics;

/// <summary>Writes each log line to standard error (or the writer given, for tests).</summary>
public sealed class StderrLogSink(TextWriter? writer = null) : ILogSink
{
    private readonly TextWriter _writer = writer ?? Console.Error;

    public void Write(string line)
    {
        try
        {
            _writer.WriteLine(line);
        }
        catch (IOException)
        {
            // A closed terminal must not stop the game; the log file still has the line.
        }
    }
}
