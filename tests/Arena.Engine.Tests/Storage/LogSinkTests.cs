/*
 * Checks the log file sink on a real disk: that a line can be read back as soon as it is written,
 * that a later sink appends, that the file is rotated at its size bound, and that a folder it
 * can't write to costs one notice and no exception. The tests write directly or through a Log and
 * read the files with ReadLines, in some cases while the sink is still open.
 */
using Arena.Engine.Diagnostics;

namespace Arena.Engine.Tests.Storage;

public class LogSinkTests
{
    [Fact]
    public void Each_line_is_in_the_file_at_once_and_a_later_run_appends()
    {
        using var folder = new TempDataFolder();
        using (var sink = new FileLogSink(folder.Path))
        {
            new Log(sink).Debug("Plik istnieje");
            Assert.Equal(["Plik istnieje"], ReadLines(sink.Path));
        }
        using (var sink = new FileLogSink(folder.Path))
        {
            // The line break inside the message comes back as a space, so one message stays one
            // line.
            new Log(sink).Debug("Coś jest nie tak\nDIED");
        }

        Assert.Equal(["Plik istnieje", "Coś jest nie tak DIED"], ReadLines(folder.In(FileLogSink.FileName)));
    }

    [Fact]
    public void A_file_that_would_pass_its_bound_is_rotated_and_one_old_file_is_kept()
    {
        using var folder = new TempDataFolder();
        using var sink = new FileLogSink(folder.Path, maxBytes: 40);

        for (int i = 0; i < 12; i++)
        {
            sink.Write($"line {i:00}");
        }

        // Eight bytes a line: five fit in 40 bytes, so lines 0-4 went with the first rotation.
        Assert.Equal(["line 05", "line 06", "line 07", "line 08", "line 09"], ReadLines(sink.RotatedPath));
        Assert.Equal(["line 10", "line 11"], ReadLines(sink.Path));
        Assert.False(File.Exists(sink.RotatedPath + ".1"));
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported_once_on_stderr_and_the_game_goes_on()
    {
        using var folder = new TempDataFolder();
        folder.Plant("file", [1]);
        var stderr = new StringWriter();
        using var sink = new FileLogSink(folder.In("file"), fallback: stderr);
        // The sink's fallback and the second sink share one writer, so the notice and both
        // messages land there in order: three lines, though two messages failed to reach the file.
        var log = new Log(sink, new StderrLogSink(stderr));

        log.Debug("NoAmmo");
        log.Debug("Poczekaj");

        string[] lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("Log: cannot write " + sink.Path, lines[0], StringComparison.Ordinal);
        Assert.Equal(["NoAmmo", "Poczekaj"], lines[1..]);
    }

    /// <summary>
    /// Opens the file with write sharing allowed because the sink may still hold it open for
    /// writing.
    /// </summary>
    private static string[] ReadLines(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
