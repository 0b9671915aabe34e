/*
 * Runs a local games service over a real SQLite file in a temporary folder and checks sign-in,
 * unlocks, scores, damage and locking by what a caller can see. A test opens the service through
 * ServiceFolder, makes calls, then settles: the writes are waited for first, and one pump then
 * runs the completions, which note their name and flag in a shared list. Tests that look into the
 * file afterwards close the service first, because it holds the file for itself while open; hence
 * the inner using blocks. Clock and nickname can be changed between calls without reopening.
 */
using Arena.Engine.Services.Local;
using Arena.Engine.Tests.Storage;
using Arena.Engine.Time;
using Microsoft.Data.Sqlite;

namespace Arena.Engine.Tests.Services;

/// <summary>A data folder with a local games service over a small catalogue, a clock and a nickname the test moves.</summary>
internal sealed class ServiceFolder : IDisposable
{
    /// <summary>
    /// In each entry the identifier comes first and the shown name second, so unlocking "first"
    /// gives the toast "First". Identifiers missing here, such as "nothing" and "medium", serve as
    /// the unknown ones that must be refused.
    /// </summary>
    public static readonly GamesCatalogue Catalogue = new(
        [new("first", "First", "The first one."), new("second", "Second", "The second one."), new("third", "Third", "The third one.")],
        [new("small", "Small board"), new("large", "Large board")]);

    public TempDataFolder Folder { get; } = new();

    /// <summary>
    /// A fixed start lets the tests write expected times as literals; the clock moves when a test
    /// sets Now.
    /// </summary>
    public FixedClock Clock { get; } = new(new DateTime(2026, 6, 15, 12, 0, 0));

    /// <summary>
    /// Read through the lambda passed in Open, so a new name reaches a service that is already
    /// open.
    /// </summary>
    public string Player = "Ann";

    /// <summary>
    /// Shared by the services opened from this folder, so one list shows the order of completions
    /// across a restart.
    /// </summary>
    public List<string> Completions { get; } = [];

    /// <summary>
    /// Each call builds a new service over the same file, log and clock, which is how the tests
    /// play a restart or a second running copy. The caller disposes it.
    /// </summary>
    public LocalGamesService Open() => new(Folder.Path, Folder.Log, Clock, Catalogue, () => Player);

    /// <summary>A completion that notes its name and flag, as the game's log lines do.</summary>
    public Action<bool> Note(string name) => success => Completions.Add(name + ": " + success);

    /// <summary>Lets the service finish its writes, then runs one frame's worth of completions.</summary>
    public static void Settle(LocalGamesService service)
    {
        // The wait has to come before the pump: a pump that ran first could find a write
        // unfinished and leave its completion for a later one, and the asserts that follow would
        // miss it.
        service.WaitUntilIdle();
        service.Pump(null);
    }

    public static void SignIn(LocalGamesService service)
    {
        // The completion is thrown away so that Completions holds just what the test itself notes.
        service.SignIn(_ => { });
        Settle(service);
        Assert.True(service.IsSignedIn);
    }

    /// <summary>The rows of a table; the service must be closed, as it holds the file for itself while open.</summary>
    public long Rows(string table)
    {
        // Without pooling, disposing the connection lets go of the file instead of keeping it open
        // for reuse. Read-only mode makes a missing database an error, where the default mode
        // would create an empty one.
        using var connection = new SqliteConnection($"Data Source={Folder.In(LocalGamesService.FileName)};Pooling=False;Mode=ReadOnly");
        connection.Open();
        using var command = connection.CreateCommand();
        // A table name cannot be an SQL parameter, so it is put into the text; the callers pass
        // literals.
        command.CommandText = $"SELECT COUNT(*) FROM {table}";
        // SQLite returns a count as a boxed 64-bit integer, so the unboxing must be to long; a
        // cast to int would throw.
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>
    /// Tests declare the folder before the service, and using declarations are disposed in reverse,
    /// so the service has closed its file by the time the folder goes.
    /// </summary>
    public void Dispose() => Folder.Dispose();
}

public class LocalGamesServiceTests
{
    [Fact]
    public void The_first_sign_in_makes_the_profile_and_sign_out_and_in_again_work()
    {
        using var folder = new ServiceFolder();
        using (var service = folder.Open())
        {
            Assert.False(service.IsSignedIn);

            service.SignIn(folder.Note("sign-in"));
            Assert.False(service.IsSignedIn);
            // Pumped straight after the call, with no wait, the completion must still not run; the
            // Settle below delivers it.
            service.Pump(null);
            Assert.Empty(folder.Completions);
            ServiceFolder.Settle(service);
            Assert.True(service.IsSignedIn);

            // Signing out shows at once, with no pump, unlike signing in.
            service.SignOut();
            Assert.False(service.IsSignedIn);
            service.SignIn(folder.Note("again"));
            ServiceFolder.Settle(service);

            Assert.True(service.IsSignedIn);
        }

        Assert.Equal(["sign-in: True", "again: True"], folder.Completions);
        // Two sign-ins leave one row: the second uses the profile that the first one made.
        Assert.Equal(1, folder.Rows("profile"));
    }

    [Fact]
    public void A_completion_runs_on_a_later_pump_never_inside_the_call_or_the_pump_that_was_running()
    {
        using var folder = new ServiceFolder();
        using var service = folder.Open();
        ServiceFolder.SignIn(service);
        service.ReportProgress("first", 100.0, success =>
        {
            folder.Completions.Add("first: " + success);
            // A report made by a completion waits for the next pump too.
            service.ReportProgress("first", 100.0, folder.Note("from the completion"));
        });
        Assert.Empty(folder.Completions);

        // This pump runs the outer completion, which queues another report. If Pump went on until
        // nothing was left, both entries would already be in the list at the next assert.
        ServiceFolder.Settle(service);
        Assert.Equal(["first: True"], folder.Completions);
        ServiceFolder.Settle(service);
        Assert.Equal(["first: True", "from the completion: True"], folder.Completions);
    }

    [Fact]
    public void Completions_run_in_the_order_of_the_calls_whether_or_not_they_wait_for_a_write()
    {
        using var folder = new ServiceFolder();
        using var service = folder.Open();
        ServiceFolder.SignIn(service);
        // Unlocked beforehand, so that its report below has nothing new to store while the reports
        // around it do.
        service.ReportProgress("second", 100.0, _ => { });
        ServiceFolder.Settle(service);

        // New, repeated and refused reports are mixed without settling in between. If those that
        // need no write were answered early, "already unlocked" or "unknown" would come before
        // "new unlock".
        service.ReportProgress("first", 100.0, folder.Note("new unlock"));
        service.ReportProgress("second", 100.0, folder.Note("already unlocked"));
        service.ReportProgress("first", 100.0, folder.Note("same unlock again"));
        service.ReportScore(40, "small", folder.Note("score"));
        service.ReportProgress("nothing", 100.0, folder.Note("unknown"));
        ServiceFolder.Settle(service);

        Assert.Equal(["new unlock: True", "already unlocked: True", "same unlock again: True", "score: True", "unknown: False"], folder.Completions);
    }

    [Fact]
    public void An_unlock_keeps_the_time_of_its_first_report_through_repeats_and_restarts()
    {
        using var folder = new ServiceFolder();
        var first = folder.Clock.Now;
        using (var service = folder.Open())
        {
            ServiceFolder.SignIn(service);
            service.ReportProgress("first", 100.0, folder.Note("first"));
            ServiceFolder.Settle(service);
            Assert.Equal(["First"], service.Toasts.Select(a => a.Name));
            // The clock moves on before the repeat, so a repeat that overwrote the stored time
            // would show as three hours late.
            folder.Clock.Now = first.AddHours(3);
            service.ReportProgress("first", 100.0, folder.Note("repeat"));
            ServiceFolder.Settle(service);
            Assert.Equal(first, service.Unlocks["first"]);
        }

        folder.Clock.Now = first.AddDays(2);
        using (var reopened = folder.Open())
        {
            // Checked before signing in: the unlocks are already there once the file is open.
            Assert.Equal(first, reopened.Unlocks["first"]);
            ServiceFolder.SignIn(reopened);
            reopened.ReportProgress("first", 100.0, folder.Note("after the restart"));
            ServiceFolder.Settle(reopened);

            Assert.Equal(first, reopened.Unlocks["first"]);
            // A repeat after the restart still reports True but raises no toast, as the unlock is
            // not new.
            Assert.Empty(reopened.Toasts);
        }

        Assert.Equal(1, folder.Rows("unlocks"));
        Assert.Equal(["first: True", "repeat: True", "after the restart: True"], folder.Completions);
    }

    /// <summary>
    /// Success and unlock are separate results: 99.9 is accepted but unlocks nothing, 100 unlocks,
    /// and 250 counts as 100 does. Negative values and NaN are refused; NaN makes every ordered
    /// comparison false, so a test for "below zero" alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(false, "first", 100.0, false, false)]
    [InlineData(true, "nothing", 100.0, false, false)]
    [InlineData(true, "first", 99.9, true, false)]
    [InlineData(true, "first", 0.0, true, false)]
    [InlineData(true, "first", -1.0, false, false)]
    [InlineData(true, "first", double.NaN, false, false)]
    [InlineData(true, "first", 100.0, true, true)]
    [InlineData(true, "first", 250.0, true, true)]
    public void What_a_progress_report_does(bool signedIn, string id, double progress, bool success, bool unlocked)
    {
        using var folder = new ServiceFolder();
        using var service = folder.Open();
        if (signedIn)
        {
            ServiceFolder.SignIn(service);
        }

        service.ReportProgress(id, progress, folder.Note("report"));
        // Settling is needed for refused reports too, since their False also arrives through the
        // pump.
        ServiceFolder.Settle(service);

        Assert.Equal(["report: " + success], folder.Completions);
        Assert.Equal(unlocked, service.Unlocks.ContainsKey(id));
    }

    [Fact]
    public void A_report_to_an_identifier_the_game_was_not_set_up_with_is_refused_with_one_log_line()
    {
        using var folder = new ServiceFolder();
        using (var service = folder.Open())
        {
            ServiceFolder.SignIn(service);
            // Each refusal gets its own completion, but the three together leave a single log
            // line.
            for (int i = 0; i < 3; i++)
            {
                service.ReportScore(10, "medium", folder.Note("score"));
                ServiceFolder.Settle(service);
            }
        }

        Assert.Equal(["score: False", "score: False", "score: False"], folder.Completions);
        Assert.Equal(["Games service: this game has no leaderboard 'medium'; its reports are refused"], folder.Folder.Lines);
        Assert.Equal(0, folder.Rows("scores"));
    }

    [Fact]
    public void Every_score_is_kept_and_the_board_lists_the_best_first_with_ties_in_the_order_they_came()
    {
        using var folder = new ServiceFolder();
        using (var service = folder.Open())
        {
            ServiceFolder.SignIn(service);
            foreach (var (player, score) in new[] { ("Ann", 30L), ("Bob", 50L), ("Ann", 50L), ("Cy", 10L), ("Bob", 50L) })
            {
                folder.Player = player;
                // One minute passes before each report, so the five scores are stamped 12:01 to
                // 12:05 and ties can be told apart by time.
                folder.Clock.Now = folder.Clock.Now.AddMinutes(1);
                service.ReportScore(score, "small", _ => { });
            }
            // Goes to the other board, and must not show up in the small board's total of 5.
            service.ReportScore(99, "large", _ => { });
        }

        var page = ReadBoard(folder, "small", "Ann");

        Assert.Equal(5, page.Total);
        // Equal scores get ranks of their own: the three 50s, sent at 12:02, 12:03 and 12:05, take
        // ranks 1, 2 and 3 in that order.
        Assert.Equal([(1L, 50L, "Bob"), (2, 50, "Ann"), (3, 50, "Bob"), (4, 30, "Ann"), (5, 10, "Cy")],
            page.Top.Select(e => (e.Rank, e.Score, e.Nickname)));
        Assert.Equal(new DateTime(2026, 6, 15, 12, 2, 0), page.Top[0].Submitted);
        // Ann has 30 and 50 on the board; her best is the 50 at rank 2, behind Bob's earlier 50.
        Assert.Equal((2L, 50L), (page.PlayerBest!.Value.Rank, page.PlayerBest.Value.Score));
        // The latest time on the whole board, which is Bob's; Ann's own last score came at 12:03.
        Assert.Equal(new DateTime(2026, 6, 15, 12, 5, 0), page.LastSubmitted);
        // The large board does hold a score, but none by Dee, so there is no best to give.
        Assert.Null(ReadBoard(folder, "large", "Dee").PlayerBest);
    }

    [Fact]
    public void A_score_whose_completion_said_true_is_on_the_disk_even_if_the_program_dies_at_once()
    {
        using var folder = new ServiceFolder();
        // Not in a using, because the service must still be open when its files are copied; it is
        // disposed at the end of the test.
        var service = folder.Open();
        ServiceFolder.SignIn(service);
        service.ReportScore(1234, "small", folder.Note("score"));
        ServiceFolder.Settle(service);
        Assert.Equal(["score: True"], folder.Completions);

        // The files as a kill would leave them: the service is still running and never closed.
        using var copy = new TempDataFolder();
        // In write-ahead mode SQLite may hold committed rows in the "-wal" file beside the
        // database, so copying the main file alone could lose the score.
        foreach (string suffix in new[] { "", "-wal" })
        {
            string file = folder.Folder.In(LocalGamesService.FileName) + suffix;
            if (File.Exists(file))
            {
                File.Copy(file, copy.In(LocalGamesService.FileName) + suffix);
            }
        }
        // Opens the copy as a restarted game would and closes it again before the board is read.
        using (var revived = new LocalGamesService(copy.Path, copy.Log, folder.Clock, ServiceFolder.Catalogue, () => "Ann"))
        {
            revived.WaitUntilIdle();
        }
        var page = ReadBoard(copy, "small", "Ann");

        Assert.Equal([1234L], page.Top.Select(e => e.Score));
        Assert.Empty(copy.Lines);
        service.Dispose();
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("foreign tables")]
    [InlineData("bad time")]
    public void A_damaged_database_is_set_aside_with_a_log_line_and_a_new_profile_starts(string damage)
    {
        using var folder = new ServiceFolder();
        string path = folder.Folder.In(LocalGamesService.FileName);
        // Taken before the service opens, to compare with the file that is set aside.
        byte[] damaged = Damage(folder, damage);

        using (var service = folder.Open())
        {
            Assert.True(service.IsAvailable);
            Assert.Empty(service.Unlocks);
            ServiceFolder.SignIn(service);
            service.ReportProgress("first", 100.0, folder.Note("unlock"));
            ServiceFolder.Settle(service);
        }

        string line = Assert.Single(folder.Folder.Lines);
        Assert.Contains($"{path} is damaged", line, StringComparison.Ordinal);
        Assert.EndsWith($"moved it to {path}{LocalGamesService.DamagedSuffix} and starting a new profile", line, StringComparison.Ordinal);
        Assert.Equal(damaged, File.ReadAllBytes(path + LocalGamesService.DamagedSuffix));
        Assert.Equal(["unlock: True"], folder.Completions);
        Assert.Equal(1, folder.Rows("unlocks"));
    }

    [Fact]
    public void A_database_held_by_another_copy_of_the_game_leaves_the_service_unavailable_and_every_call_false()
    {
        using var folder = new ServiceFolder();
        // The order matters: the first service opened takes the file, and the second finds it
        // locked.
        using var running = folder.Open();
        using var second = folder.Open();

        Assert.False(second.IsAvailable);
        second.SignIn(folder.Note("sign-in"));
        second.ReportScore(5, "small", folder.Note("score"));
        ServiceFolder.Settle(second);

        Assert.Equal(["sign-in: False", "score: False"], folder.Completions);
        Assert.False(second.IsSignedIn);
        Assert.Contains(folder.Folder.Lines, l => l.Contains("is locked by another program", StringComparison.Ordinal)
            && l.EndsWith("signing in is not possible this session", StringComparison.Ordinal));
    }

    private static BoardPage ReadBoard(TempDataFolder folder, string board, string player) => ReadBoard(folder.Path, board, player);

    private static BoardPage ReadBoard(ServiceFolder folder, string board, string player) => ReadBoard(folder.Folder.Path, board, player);

    // As the leaderboards screen reads it; the service that wrote it must be closed.
    private static BoardPage ReadBoard(string path, string board, string player)
    {
        var stored = new StoredProfile();
        // Checked here so that a file that will not open fails with its reason, not with a null
        // database further on.
        Assert.Equal(Arena.Engine.Storage.OpenFailure.None, GamesDatabase.TryOpen(Path.Combine(path, LocalGamesService.FileName), stored, out var database, out _));
        using (database)
        {
            return database!.ReadBoard(board, player, 100);
        }
    }

    private static byte[] Damage(ServiceFolder folder, string damage)
    {
        string path = folder.Folder.In(LocalGamesService.FileName);
        switch (damage)
        {
            case "garbage":
                // The cast keeps the low byte, so 37 * 7 = 259 is stored as 3. The first byte is
                // 0, which no SQLite file starts with.
                folder.Folder.Plant(LocalGamesService.FileName, [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 7))]);
                break;
            case "foreign tables":
                // There is no file yet, so this creates a sound SQLite database that lacks the
                // service's tables.
                Sql(path, "CREATE TABLE notes (text TEXT)");
                break;
            default:
                // A real profile is made first, and the service closed before the update, since it
                // would hold the file locked.
                using (var service = folder.Open())
                {
                    ServiceFolder.SignIn(service);
                }
                Sql(path, "UPDATE profile SET created = 'yesterday'");
                break;
        }
        return File.ReadAllBytes(path);
    }

    private static void Sql(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // Leaving write-ahead mode moves pending rows into the main file and removes the "-wal"
        // file, so the bytes read afterwards are the whole database.
        command.CommandText = sql + "; PRAGMA journal_mode = DELETE;";
        command.ExecuteNonQuery();
    }
}
