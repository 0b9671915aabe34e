namespace Arena.Engine.Diagnostics;

/// <summary>Where log lines go: standard error and a file in the program, a list in tests.</summary>
public interface ILogSink
{
    void Write(string line);
}

/// <summary>The debug log. Each call writes exactly one line to every sink.</summary>
public sealed class Log(params ILogSink[] sinks)
{
    private readonly ILogSink[] _sinks = sinks;

    /// <summary>Writes one debug line. Line breaks inside it are flattened so a line stays a line.</summary>
    public void Debug(string line)
    {
        if (line.Contains('\n') || line.Contains('\r'))
        {
            line = line.Replace("\r", " ", StringComparison.Ordinal).Replace("\n", " ", StringComparison.Ordinal);
        }
        foreach (var sink in _sinks)
        {
            sink.Write(line);
        }
    }
}

/// <summary>Keeps every line in memory; tests read it.</summary>
public sealed class ListLogSink : ILogSink
{
    private readonly List<string> _lines = [];

    public IReadOnlyList<string> Lines => _lines;

    public void Write(string line) => _lines.Add(line);

    public void Clear() => _lines.Clear();
}
