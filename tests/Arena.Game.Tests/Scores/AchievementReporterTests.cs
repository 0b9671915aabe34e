/*
 * Checks which achievements and scores are reported to the games service when a round ends, and
 * what the service stores. Round() loads a combat scene with the reporter attached, sets the map
 * scale and runs the first frame; EndRound() sets the points, kills the player and returns the log
 * of the first completed reports. Reports repeat on every frame until the scene is left, so tests
 * clear the log to isolate the frames they count. The last test runs two harnesses one after the
 * other on one data folder and then reads the database directly.
 */
using Arena.Engine;
using Arena.Engine.Services.Local;
using Arena.Game.Scenes;
using Arena.Game.Scores;
using Arena.TestKit;
using Microsoft.Data.Sqlite;

namespace Arena.Game.Tests.Scores;

public class AchievementReporterTests
{
    /// <summary>A round on <paramref name="mapScale"/> with the reporter and its indicator wired as the arena does, its first frame run.</summary>
    private static CombatScene Round(GameHarness game, int mapScale, bool signedIn = true)
    {
        if (signedIn)
        {
            game.SignIn();
        }
        var arena = CombatScene.Load(game, a => ArenaGamesService.Build(a.GameCanvas, a.Controller, a.Rig.Player));
        // The scale is written before the first step so that the scene's first frame already runs
        // with it.
        game.Prefs.SetInt("MapScale", mapScale);
        game.Step();
        // Drops what start-up logged, leaving the tests only the lines of the round itself.
        game.ClearLog();
        return arena;
    }

    private static GooglePlayManagerGame Reporter(CombatScene arena) => arena.Controller.Entity.GetComponent<GooglePlayManagerGame>()!;

    /// <summary>Ends the round with <paramref name="points"/> and returns what the first frame of reports logs when it completes.</summary>
    private static List<string> EndRound(GameHarness game, CombatScene arena, int points)
    {
        // The points have to be in place before the fatal damage, which ends the round they are
        // judged by.
        arena.Controller.points = points;
        arena.Rig.Health.TakeDamage(1000f);
        // Drops whatever the death itself logged. Of the two frames that follow, the first sends
        // the reports and the second sees them complete.
        game.ClearLog();
        game.Step(2);
        // A copy, so that a later ClearLog cannot empty the result.
        return [.. game.Log];
    }

    /// <summary>
    /// Scales 0, 1 and 2 select the 30x30, 60x60 and 100x100 achievements, and thresholds of 25,
    /// 50, 100 and 150 points add up: 120 points on scale 1 give three lines. "The World With You
    /// Is Better" needs at least 75 points and no shot from any weapon, so 74 points miss it, and
    /// so do 200 points with one pistol shot. It does not depend on a known map: scale 3 still
    /// earns it, while the shot in the last row leaves scale -1 with nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 74, 0, 0, 0, new string[] { "You got 25 points on 30x30: True", "You got 50 points on 30x30: True" })]
    [InlineData(0, 75, 0, 0, 0, new[] { "The World With You Is Better: True", "You got 25 points on 30x30: True", "You got 50 points on 30x30: True" })]
    [InlineData(0, 200, 1, 0, 0, new[] { "You got 25 points on 30x30: True", "You got 50 points on 30x30: True", "You got 100 points on 30x30: True", "You got 150 points on 30x30: True" })]
    [InlineData(1, 24, 1, 0, 0, new string[0])]
    [InlineData(1, 25, 1, 0, 0, new[] { "You got 25 points on 60x60: True" })]
    [InlineData(1, 120, 0, 2, 0, new[] { "You got 25 points on 60x60: True", "You got 50 points on 60x60: True", "You got 100 points on 60x60: True" })]
    [InlineData(2, 25, 0, 0, 1, new[] { "You got 25 points on 100x100: True" })]
    [InlineData(2, 150, 3, 0, 0, new[] { "You got 25 points on 100x100: True", "You got 50 points on 100x100: True", "You got 100 points on 100x100: True", "You got 150 points on 100x100: True" })]
    [InlineData(3, 80, 0, 0, 0, new[] { "The World With You Is Better: True" })]
    [InlineData(-1, 200, 0, 1, 0, new string[0])]
    public void The_end_of_round_achievements(int mapScale, int points, int pistol, int rifle, int launcher, string[] lines)
    {
        using var game = new GameHarness();
        var arena = Round(game, mapScale);
        (arena.Rig.Gun.Shoots, arena.Rig.Rifle.Shoots, arena.Rig.Launcher.Shoots) = (pistol, rifle, launcher);

        Assert.Equal(lines, EndRound(game, arena, points).Where(l => l != "DIED"));
        // The count of unlocks must match too, so nothing is unlocked without a log line.
        Assert.Equal(lines.Length, game.Games.Unlocks.Count);
    }

    [Fact]
    public void One_real_pistol_shot_is_enough_to_lose_the_pacifist()
    {
        using var game = new GameHarness();
        var arena = Round(game, 0);
        arena.Rig.Controler.Enabled = false; // nothing blocks the trigger
        var gun = arena.Rig.Gun;
        (gun.Sprint, gun.countingCooldown, gun.ammo) = (false, 0f, 5);
        gun.Fire();
        game.Step();

        // Eighty points without a shot would earn the achievement, so only the shot can be the
        // reason it is missing.
        var lines = EndRound(game, arena, 80);

        Assert.Equal(1, Reporter(arena).shootsG);
        Assert.DoesNotContain("The World With You Is Better: True", lines);
        Assert.Contains("You got 50 points on 30x30: True", lines);
    }

    [Fact]
    public void Not_signed_in_nothing_is_reported_and_the_indicator_is_transparent()
    {
        using var game = new GameHarness();
        var arena = Round(game, 0, signedIn: false);
        var indicator = Reporter(arena).loggedIN!;
        // The indicator stays enabled and is hidden by its alpha alone.
        Assert.Equal((true, (byte)0), (indicator.Enabled, indicator.Color.A));

        // 300 points pass all the thresholds, so only the missing sign-in can explain the silence.
        EndRound(game, arena, 300);
        game.Step(30);

        Assert.Empty(game.Log);
        Assert.Empty(game.Games.Unlocks);
    }

    [Fact]
    public void Signed_in_the_indicator_is_opaque_white_and_its_text_shows_with_it()
    {
        using var game = new GameHarness();
        var arena = Round(game, 0);
        game.Step();

        var indicator = Reporter(arena).loggedIN!;
        Assert.True(Reporter(arena).Connected);
        Assert.Equal((true, Color.White), (indicator.Enabled, indicator.Color));
        Assert.Equal(255, indicator.Entity.GetComponentInChildren<Engine.UI.Label>()!.Color.A);
    }

    [Fact]
    public void After_the_round_the_reports_repeat_every_frame_until_the_arena_is_left()
    {
        using var game = new GameHarness();
        var arena = Round(game, 0);
        // Thirty points earn a single achievement, which makes one log line per frame and ten
        // lines for ten frames.
        EndRound(game, arena, 30);
        game.ClearLog();

        game.Step(10);
        Assert.Equal(Enumerable.Repeat("You got 25 points on 30x30: True", 10), game.Log);

        game.Host.Scenes.Register("Elsewhere", _ => { });
        game.Host.Scenes.Load("Elsewhere");
        // These frames let the scene change happen and reports already under way complete; the log
        // is cleared only afterwards.
        game.Step(2);
        game.ClearLog();
        game.Step(10);
        Assert.Empty(game.Log);
    }

    [Fact]
    public void A_minute_on_the_game_over_panel_leaves_the_service_database_as_it_was()
    {
        using var game = new GameHarness();
        var arena = Round(game, 1);
        // One shot rules out the no-shots achievement, which leaves exactly four reports per frame
        // at 160 points.
        arena.Rig.Gun.Shoots = 1;
        EndRound(game, arena, 160);
        // A copy to compare with, because the service's own table could change during the minute.
        var unlocked = game.Games.Unlocks.ToDictionary();
        long[] before = DatabaseFiles(game);
        game.ClearLog();

        game.StepSeconds(60f);

        // Sixty seconds at 60 frames per second are 3600 frames with four lines each, 14400 in
        // all. The reports really do repeat, so the unchanged files below show that repeats are
        // not written again.
        Assert.Equal(3600 * 4, game.Log.Count);
        Assert.Equal(before, DatabaseFiles(game));
        Assert.Equal(unlocked, game.Games.Unlocks);
    }

    [Fact]
    public void Every_round_s_score_reaches_the_service_with_the_nickname_and_unlocks_keep_their_time_across_restarts()
    {
        // Both harnesses share this folder, which stands for one installation started twice. The
        // test made the path itself and so has to delete it.
        string data = Path.Combine(Path.GetTempPath(), "arena-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = new GameHarness(dataDir: data))
            {
                var arena = Round(game, 0);
                game.Prefs.SetInt("SendToGoogle", 1);
                game.Prefs.SetString("Nickname", "Ann");
                game.Step();
                Assert.Contains("Points 30x30 Leaderboard update success: True", EndRound(game, arena, 42));
            }
            // Must equal the harness's default clock, since the first run is given no time of its
            // own.
            var firstUnlock = new DateTime(2026, 6, 15, 12, 0, 0);
            using (var game = new GameHarness(now: firstUnlock.AddDays(1), dataDir: data))
            {
                // The nickname and the switch for sending scores are not set again; the second
                // score row shows that they were kept in the data folder.
                var arena = Round(game, 0);
                Assert.Contains("You got 25 points on 30x30: True", EndRound(game, arena, 42));
                // The second run is a day later, yet the unlock keeps its first time and raises no
                // new toast, although the report is again logged as a success.
                Assert.Equal(firstUnlock, game.Games.Unlocks[GPGSIds.achievement_25_30x30]);
                Assert.Empty(game.Games.Toasts);
            }

            // Equal scores from two rounds stay two rows; the service does not merge them or keep
            // only the best.
            Assert.Equal([(GPGSIds.leaderboard_30x30_map, 42L, "Ann"), (GPGSIds.leaderboard_30x30_map, 42L, "Ann")], Scores(data));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Lengths of the SQLite database and its write-ahead log and shared-memory files, with -1 for
    /// a missing one so that it differs from an empty one. A write would normally show up as growth
    /// in the log file even before it reaches the database.
    /// </summary>
    private static long[] DatabaseFiles(GameHarness game) =>
        [.. new[] { "", "-wal", "-shm" }.Select(suffix => new FileInfo(game.Games.DatabasePath + suffix)).Select(f => f.Exists ? f.Length : -1)];

    private static List<(string, long, string)> Scores(string data)
    {
        // Without pooling the file is released on disposal, which lets the caller delete the
        // folder. Read-only mode keeps the check from altering what it inspects.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(data, LocalGamesService.FileName)};Pooling=False;Mode=ReadOnly");
        connection.Open();
        using var command = connection.CreateCommand();
        // The query sets no order, which is harmless here because the two expected rows are
        // identical.
        command.CommandText = "SELECT board, score, nickname FROM scores";
        using var reader = command.ExecuteReader();
        var rows = new List<(string, long, string)>();
        while (reader.Read())
        {
            rows.Add((reader.GetString(0), reader.GetInt64(1), reader.GetString(2)));
        }
        return rows;
    }
}
