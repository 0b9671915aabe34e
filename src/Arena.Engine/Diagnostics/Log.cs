namespace Arena.Engine.Diagnostics;

/// <summary>How much a log line matters; a sink may leave out the lines below its threshold.</summary>
public enum LogLevel
{
    /// <summary>The game's own trace lines ("Poczekaj", "Plik istnieje", "DIED"): for whoever reads the log file.</summary>
    Debug,

    /// <summary>What a player running from a terminal wants to know (a screenshot saved, the game runs silent).</summary>
    Info,

    /// <summary>Something went wrong and the game went on without it (a damaged file set aside, a missing font).</summary>
    Warning,

    /// <summary>Something went wrong that the player will notice.</summary>
    Error,
}

/// <summary>Where log lines go: standard error and a file in the program, a list in tests.</summary>
public interface ILogSink
{
    void Write(string line);

    /// <summary>Writes a line of the given level; sinks that keep every line need not look at it.</summary>
    void Write(LogLevel level, string line) => Write(line);
}

/// <summary>The log. Each call writes exactly one line to every sink.</summary>
public sealed class Log(params ILogSink[] sinks)
{
    private readonly ILogSink[] _sinks = sinks;

    /// <summary>Writes one debug line. Line breaks inside it are flattened so a line stays a line.</summary>
    public void Debug(string line) => Write(LogLevel.Debug, line);

    public void Info(string line) => Write(LogLevel.Info, line);

    public void Warning(string line) => Write(LogLevel.Warning, line);

    public void Error(string line) => Write(LogLevel.Error, line);

    public void Write(LogLevel level, string line)
    {
        if (line.Contains('\n') || line.Contains('\r'))
        {
            line = line.Replace("\r", " ", StringComparison.Ordinal).Replace("\n", " ", StringComparison.Ordinal);
        }
        foreach (var sink in _sinks)
        {
            sink.Write(level, line);
        }
    }
}

/// <summary>Passes on the lines of <paramref name="minimum"/> and above to <paramref name="inner"/> and drops the rest.</summary>
public sealed class LevelFilterSink(ILogSink inner, LogLevel minimum) : ILogSink
{
    public LogLevel Minimum { get; } = minimum;

    public void Write(string line) => inner.Write(line);

    public void Write(LogLevel level, string line)
    {
        if (level >= Minimum)
        {
            inner.Write(level, line);
        }
    }
}

/// <summary>Keeps every line in memory; tests read it.</summary>
public sealed class ListLogSink : ILogSink
{
    private readonly List<string> _lines = [];
    private readonly List<LogLevel> _levels = [];

    public IReadOnlyList<string> Lines => _lines;

    /// <summary>The level of each line of <see cref="Lines"/>.</summary>
    public IReadOnlyList<LogLevel> Levels => _levels;

    public void Write(string line) => Write(LogLevel.Debug, line);

    public void Write(LogLevel level, string line)
    {
        _lines.Add(line);
        _levels.Add(level);
    }

    public void Clear()
    {
        _lines.Clear();
        _levels.Clear();
    }
}
