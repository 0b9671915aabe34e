/*
 * Runs whole games on a GameHarness and hands the host to an InvariantChecker after each step, to
 * show which states it accepts and which it reports. One checker instance follows one game,
 * because rules such as "the score never falls" compare a frame with the one before. Two tests
 * play legal games and expect Broken to stay null. The theory starts a clean round, applies one
 * entry of Breaches and expects its text both in Broken and in a single log line.
 */
using System.Numerics;
using Arena.Game.Match;
using Arena.Game.Player;
using Arena.Game.Scenes;
using Arena.Game.Scores;
using Arena.Game.Tools;
using Arena.TestKit;

namespace Arena.Game.Tests.Tools;

public class InvariantCheckerTests
{
    [Fact]
    public void A_bot_playing_rounds_to_their_deaths_and_restarting_breaks_no_rule()
    {
        using var game = new GameHarness();
        game.Host.Files.WriteAllText(ArenaRound.SettingsPath(game), ArenaRound.SettingsWithScale(0));
        GameScenes.Register(game.Host.Scenes);
        game.Host.Start(game.Host.Scenes.IndexOf(SceneNames.Arena));
        var bot = new AutoPilot(7);
        var checker = new InvariantChecker();

        // The loop ends at the second stored row or after 60 * 60 * 10 = 36,000 frames, which is
        // ten minutes at 60 steps a second, so a bot that gets stuck fails the test instead of
        // hanging it.
        for (int frame = 0; frame < 60 * 60 * 10 && game.Prefs.GetInt(ScoreTable.Small.CountKey) < 2; frame++)
        {
            bot.Drive(game.Host);
            game.Step();
            checker.Check(game.Host);
            // Asserted inside the loop so that a breach stops the run on the frame where it
            // appears, with its message as the failure text.
            Assert.Null(checker.Broken);
        }

        Assert.True(game.Prefs.GetInt(ScoreTable.Small.CountKey) >= 2, "the bot should finish two rounds in ten minutes");
        Assert.DoesNotContain(game.Log, l => l.StartsWith("Invariant broken:", StringComparison.Ordinal));
    }

    [Fact]
    public void On_the_practice_range_its_own_crates_and_a_death_without_a_row_break_no_rule()
    {
        using var game = new GameHarness();
        GameScenes.Register(game.Host.Scenes);
        game.Host.Start(game.Host.Scenes.IndexOf(SceneNames.Range));
        var checker = new InvariantChecker();
        game.Step();
        checker.Check(game.Host);

        // One check runs before the death and one after it, so the checker sees the score tables
        // on both sides of a death that adds no row.
        game.Scene.FindWithTag(Tag.Player)!.GetComponent<PlayerHealth>()!.TakeDamage(1000f);
        game.Step();
        checker.Check(game.Host);

        Assert.Null(checker.Broken);
    }

    /// <summary>
    /// Holds a label, the change that breaks a rule and a fragment of the expected message. The
    /// numbers depend on the setup in the theory below: 10 points on the score, and rows of 30 and
    /// 20 already in the small table.
    /// </summary>
    public static TheoryData<string, Action<ArenaRound>, string> Breaches => new()
    {
        { "score falls", round => round.Controller.points -= 5, "the score fell from 10 to 5" },
        { "health above maximum", round => round.Player.Health.health = round.Player.Health.maxHealth + 1f, "above its maximum of 100" },
        { "health NaN", round => round.Player.Health.health = float.NaN, "the player's health is not a number" },
        {
            "enemies above their cap",
            round =>
            {
                // The bound is inclusive, so with a cap of 5 this spawns 6 enemies and exceeds it
                // even if the arena was empty.
                for (int i = 0; i <= round.Spawner.maxEnemies; i++)
                {
                    round.Controller.Scene.Spawn(round.Spawner.enemy1!, new Vector3(i, 3f, 8f), Quaternion.Identity);
                }
            },
            "tagged \"Enemy\" in the arena, above the cap of 5"
        },
        { "a row without a death", round => Insert(round, 40), "added 1 row(s) to the score tables where none was due" },
        {
            "two rows at one death",
            round =>
            {
                round.Player.Health.TakeDamage(1000f);
                // The death has already stored its own row, so this one makes two where one is
                // due.
                Insert(round, 40);
            },
            "added 2 row(s) to the score tables where one was due, at its player's death"
        },
        {
            "rows out of order",
            round =>
            {
                round.Player.Health.TakeDamage(1000f);
                // Rows are numbered from 1. After the death the table reads 30, 20, 10, so the 99
                // replaces the 20 and stands beneath the 30.
                Prefs(round).SetInt(ScoreTable.Small.ScoreKey(2), 99);
            },
            "\"Score302\" = 99 stands below a lower score (30)"
        },
        {
            "count above the rows",
            round =>
            {
                round.Player.Health.TakeDamage(1000f);
                // Three rows are stored after the death, so the first one missing under the huge
                // count is row 4.
                Prefs(round).SetInt(ScoreTable.Small.CountKey, int.MaxValue);
            },
            "\"People30\" is 2147483647 but row 4 is not stored"
        },
        {
            "a row past the count",
            round => Prefs(round).SetInt(ScoreTable.Small.CountKey, 1),
            "\"People30\" is 1 but row 2 is stored too"
        },
    };

    [Theory]
    [MemberData(nameof(Breaches))]
    public void The_first_broken_rule_is_logged_once_and_kept(string what, Action<ArenaRound> breach, string expected)
    {
        using var game = new GameHarness();
        var table = ScoreTable.Small;
        int count = 0;
        // Both rows go in before the checker exists, so they belong to its starting state and are
        // not taken for rows added during play.
        table.Insert(game.Prefs, game.Host.Log, ref count, 30, "Ann");
        table.Insert(game.Prefs, game.Host.Log, ref count, 20, "Bob");
        var round = ArenaRound.Start(game, ArenaRound.SettingsWithScale(0));
        var checker = new InvariantChecker();
        void Frame()
        {
            game.Step();
            checker.Check(game.Host);
        }
        Frame();
        round.Controller.points = 10;
        Frame();
        Assert.Null(checker.Broken);

        // Broken at the end of a frame, as if a rule had failed inside it.
        breach(round);
        // Checked without a step in between, so the game gets no chance to react to the change
        // first. The full frame that follows must not log a second line.
        checker.Check(game.Host);
        Frame();

        // A null Broken makes the condition null, which fails the assertion just as a wrong
        // message does.
        Assert.True(checker.Broken?.Contains(expected, StringComparison.Ordinal), $"{what}: {checker.Broken}");
        var line = Assert.Single(game.Log, l => l.StartsWith("Invariant broken:", StringComparison.Ordinal));
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.Contains("(frame 3, round 1)", line, StringComparison.Ordinal);
    }

    private static Arena.Engine.Storage.IPreferenceStore Prefs(ArenaRound round) => round.Controller.Scene.Host.Prefs;

    /// <summary>
    /// Adds a row behind the round's back: the count is a local that starts at 0 and is dropped
    /// afterwards, so the controller learns nothing of it.
    /// </summary>
    private static void Insert(ArenaRound round, int score)
    {
        int count = 0;
        ScoreTable.Small.Insert(Prefs(round), round.Controller.Scene.Host.Log, ref count, score, "Cat");
    }
}
