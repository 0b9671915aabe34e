/*
 * Tests GPGSIds.Read, which turns a JSON file of games-service identifiers into a table keyed by
 * name. A single bad or missing entry falls back to its built-in identifier, while an unusable
 * file or a duplicate identifier brings back the whole built-in table; both are logged. Tests
 * write their input to a TempFile, often by altering the shipped file through ShippedWith, and
 * compare the table and the log lines.
 */
using Arena.Engine.Diagnostics;
using Arena.Game.Scores;
using Arena.TestKit;

namespace Arena.Game.Tests.Scores;

public class GPGSIdsTests
{
    [Fact]
    public void The_file_shipped_beside_the_program_names_every_identifier()
    {
        var sink = new ListLogSink();
        string shipped = Path.Combine(AppContext.BaseDirectory, GPGSIds.FileName);

        var ids = GPGSIds.Read(shipped, new Log(sink));

        // An empty log means that no name is missing, unknown, duplicated or badly valued in the
        // shipped file.
        Assert.Empty(sink.Lines);
        Assert.Equal(25, ids.Count);
        Assert.Equal(GPGSIds.Names, ids.Keys);
        // Ties the identifiers the game uses at run time to the ones read from the file.
        Assert.Equal(GPGSIds.achievement_pacifist, ids[nameof(GPGSIds.achievement_pacifist)]);
        Assert.Equal(GPGSIds.leaderboard_100x100_map, ids[nameof(GPGSIds.leaderboard_100x100_map)]);
    }

    [Fact]
    public void The_file_s_identifiers_are_used_name_by_name()
    {
        using var folder = new TempFile();
        folder.Write("""{ "achievement_pacifist": "CgkI-pacifist", "leaderboard_30x30_map": "CgkI-board" }""");
        var sink = new ListLogSink();

        var ids = GPGSIds.Read(folder.Path, new Log(sink));

        Assert.Equal("CgkI-pacifist", ids["achievement_pacifist"]);
        Assert.Equal("CgkI-board", ids["leaderboard_30x30_map"]);
        Assert.Equal("achievement_welcome", ids["achievement_welcome"]);
        // Two of the 25 names are given, so each of the other 23 gets a line of its own.
        Assert.Equal(23, sink.Lines.Count);
        Assert.Contains($"Games service identifiers: {folder.Path} lacks 'achievement_welcome'; using the built-in identifier", sink.Lines);
    }

    /// <summary>
    /// The two equal values in the last case are valid one by one, but two names sharing an
    /// identifier discard the whole file rather than one entry. A null text leaves the path without
    /// a file.
    /// </summary>
    [Theory]
    [InlineData(null, "cannot read")]
    [InlineData("{ \"achievement_welcome\": ", "is not valid JSON")]
    [InlineData("[\"achievement_welcome\"]", "is a JSON array, not an object")]
    [InlineData("\"achievement_welcome\"", "is a JSON string, not an object")]
    [InlineData("{ \"achievement_welcome\": \"same\", \"achievement_pacifist\": \"same\" }", "gives 'achievement_welcome' and 'achievement_pacifist' the same identifier")]
    public void A_file_that_cannot_be_used_gives_the_built_in_table_with_a_log_line(string? text, string problem)
    {
        using var folder = new TempFile();
        if (text is not null)
        {
            folder.Write(text);
        }
        var sink = new ListLogSink();

        var ids = GPGSIds.Read(folder.Path, new Log(sink));

        // A built-in identifier is the same text as its name, so a fallback shows as a name mapped
        // to itself.
        Assert.All(GPGSIds.Names, name => Assert.Equal(name, ids[name]));
        Assert.Contains(sink.Lines, line => line.StartsWith("Games service identifiers: ", StringComparison.Ordinal)
            && line.Contains(problem, StringComparison.Ordinal) && line.EndsWith("using the built-in identifiers", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("42")]
    [InlineData("\"\"")]
    [InlineData("null")]
    [InlineData("{ \"id\": \"x\" }")]
    public void A_name_given_something_other_than_a_non_empty_text_keeps_its_built_in_identifier(string value)
    {
        using var folder = new TempFile();
        // ShippedWith leaves the object open, so this adds an unknown name and closes it. The file
        // then has exactly two faults, matching the two log lines expected below.
        folder.Write(ShippedWith("achievement_easter", value) + """, "achievement_spare": "x" }""");
        var sink = new ListLogSink();

        var ids = GPGSIds.Read(folder.Path, new Log(sink));

        Assert.Equal("achievement_easter", ids["achievement_easter"]);
        Assert.Equal([
            $"Games service identifiers: 'achievement_easter' in {folder.Path} is not a non-empty text; using the built-in identifier",
            $"Games service identifiers: {folder.Path} names 'achievement_spare', which the game does not use; ignored",
        ], sink.Lines);
    }

    /// <summary>
    /// What the test puts at the path in place of an ordinary identifiers file.
    /// </summary>
    public enum NoFile
    {
        Pipe,
        Folder,
        HugeFile,
    }

    /// <summary>
    /// The read runs on another thread with a limit of 30 seconds, so an open that blocks fails the
    /// test with a timeout instead of hanging the run.
    /// </summary>
    [Theory]
    [InlineData(NoFile.Pipe, "is not valid JSON")]
    [InlineData(NoFile.Folder, "cannot read")]
    [InlineData(NoFile.HugeFile, "cannot read")]
    public async Task Whatever_stands_at_the_path_and_is_no_plain_file_is_never_opened(NoFile kind, string problem)
    {
        using var folder = new TempFile();
        switch (kind)
        {
            case NoFile.Pipe:
                Assert.True(Fifo.Make(folder.Path));
                break;
            case NoFile.Folder:
                Directory.CreateDirectory(folder.Path);
                break;
            case NoFile.HugeFile:
                // The value is 2 << 20, or 2,097,152, characters long, but the JSON is well
                // formed, so only its size can be the reason for refusing it.
                folder.Write(ShippedWith("achievement_easter", "\"" + new string('x', 2 << 20) + "\"") + " }");
                break;
        }
        var sink = new ListLogSink();

        // A pipe opened for reading would wait for a writer for ever.
        var ids = await Task.Run(() => GPGSIds.Read(folder.Path, new Log(sink))).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.All(GPGSIds.Names, name => Assert.Equal(name, ids[name]));
        Assert.Contains(sink.Lines, line => line.Contains(problem, StringComparison.Ordinal) && line.EndsWith("using the built-in identifiers", StringComparison.Ordinal));
    }

    // The shipped file with one value replaced, left open so that more can follow.
    private static string ShippedWith(string name, string value)
    {
        // The value is inserted as raw JSON, so a caller who wants a string must supply the
        // quotes. The replacement matches the shipped spacing exactly and changes nothing if the
        // name is absent or laid out differently.
        string shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, GPGSIds.FileName));
        shipped = shipped.Replace($"\"{name}\": \"{name}\"", $"\"{name}\": {value}", StringComparison.Ordinal);
        // Cuts off the closing brace; the caller has to add it back, after any further entries.
        return shipped[..shipped.LastIndexOf('}')];
    }

    /// <summary>
    /// A unique path at which nothing exists until a test puts something there, so it can also hold
    /// a folder or a pipe.
    /// </summary>
    private sealed class TempFile : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "arena-ids-" + Guid.NewGuid().ToString("N") + ".json");

        public void Write(string text) => File.AppendAllText(Path, text);

        public void Dispose()
        {
            // A test may have made a folder here, which File.Delete cannot remove. In the other
            // branch a path that was never written is no problem, as File.Delete ignores a missing
            // file.
            if (Directory.Exists(Path))
            {
                Directory.Delete(Path);
            }
            else
            {
                File.Delete(Path);
            }
        }
    }
}
