/*
 * Sends lines of four levels through Log into its sinks and compares what arrives. The terminal
 * sink sits behind a level filter and the list sink does not, so one run shows both the filtered
 * and the full output.
 */
using Arena.Engine.Diagnostics;

namespace Arena.Engine.Tests.Diagnostics;

public class LogLevelTests
{
    [Theory]
    [InlineData(LogLevel.Info, new[] { "Screenshot saved", "warning: Font missing", "error: Window lost" })]
    [InlineData(LogLevel.Debug, new[] { "Poczekaj", "Screenshot saved", "warning: Font missing", "error: Window lost" })]
    [InlineData(LogLevel.Error, new[] { "error: Window lost" })]
    public void The_terminal_shows_its_threshold_and_above_while_the_file_keeps_every_line(LogLevel threshold, string[] shown)
    {
        var terminal = new StringWriter();
        var file = new ListLogSink();
        var log = new Log(new LevelFilterSink(new StderrLogSink(terminal), threshold), file);

        log.Debug("Poczekaj");
        log.Info("Screenshot saved");
        log.Warning("Font missing");
        log.Error("Window lost");

        // The text ends with a line break, and dropping empty entries removes the blank piece
        // after it.
        Assert.Equal(shown, terminal.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(["Poczekaj", "Screenshot saved", "Font missing", "Window lost"], file.Lines);
        Assert.Equal([LogLevel.Debug, LogLevel.Info, LogLevel.Warning, LogLevel.Error], file.Levels);
    }

    [Fact]
    public void A_sink_that_knows_no_levels_gets_every_line_as_it_is()
    {
        var plain = new PlainSink();
        // The line break inside the message must arrive as a space, and no "warning: " is put in
        // front.
        new Log(plain).Warning("Preferences: damaged\nmoved aside");
        Assert.Equal(["Preferences: damaged moved aside"], plain.Lines);
    }

    /// <summary>
    /// Implements only the Write that takes a line, so the level has nowhere to go.
    /// </summary>
    private sealed class PlainSink : ILogSink
    {
        public List<string> Lines { get; } = [];

        public void Write(string line) => Lines.Add(line);
    }
}
