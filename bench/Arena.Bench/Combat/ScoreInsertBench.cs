using System.Diagnostics;
using Arena.Engine.Diagnostics;
using Arena.Engine.Storage;
using Arena.Game.Match;
using Arena.Game.Scores;
using Arena.TestKit;

namespace Arena.Bench.Combat;

/// <summary>
/// A best-scores table of 100,000 rows (or as many as asked: <c>score-insert [rows]</c>) in the
/// SQLite store: entering a round as a new best, in the middle and at the end, each with the commit
/// that makes it durable; reopening the store; and the whole frame on which a round of the arena ends.
/// </summary>
public sealed class ScoreInsertBench : IBenchmark
{
    private const int Repeats = 5;

    public string Name => "score-insert";

    public void Run(string[] args)
    {
        int rows = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 100_000;
        string folder = Path.Combine(Path.GetTempPath(), "arena-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            Inserts(folder, rows);
            Reopen(folder);
            GameOverFrame(folder);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Inserts(string folder, int rows)
    {
        using var game = new GameHarness(dataDir: folder);
        LeaderboardUpdate2? writer = null;
        game.Load(scene => writer = scene.CreateEntity("Scores").AddComponent<LeaderboardUpdate2>());
        var prefs = game.Prefs;
        for (int r = 1; r <= rows; r++)
        {
            prefs.SetString(ScoreTable.Large.NameKey(r), "Player" + r);
            prefs.SetInt(ScoreTable.Large.ScoreKey(r), 2 * (rows - r));
        }
        prefs.SetInt(ScoreTable.Large.CountKey, rows);
        prefs.Commit();

        // Worst case: a new best score shifts every row; best case: appended at the end.
        foreach (var (label, score) in new[] { ("new best (shifts all rows)", int.MaxValue), ("middle", rows), ("last (append)", -1) })
        {
            var insert = new List<double>();
            var total = new List<double>();
            for (int i = 0; i < Repeats; i++)
            {
                var clock = Stopwatch.StartNew();
                writer!.UpdateLeaderboard(score, "Bench", ArenaSize.Large);
                insert.Add(clock.Elapsed.TotalMilliseconds);
                prefs.Commit();
                total.Add(clock.Elapsed.TotalMilliseconds);
            }
            Console.Out.WriteLine($"{label}: insert {Median(insert):0.000} ms, with commit {Median(total):0.000} ms "
                + $"(median of {Repeats}, worst {total.Max():0.000} ms), rows now {prefs.GetInt(ScoreTable.Large.CountKey)}");
        }
    }

    private static void Reopen(string folder)
    {
        var log = new Log(new ListLogSink());
        var open = new List<double>();
        for (int i = 0; i < Repeats; i++)
        {
            var clock = Stopwatch.StartNew();
            using var store = Open(folder, log);
            open.Add(clock.Elapsed.TotalMilliseconds);
            if (store.GetInt(ScoreTable.Large.CountKey) == 0)
            {
                throw new InvalidOperationException("the reopened store lost its rows");
            }
        }
        Console.Out.WriteLine($"reopen the store: {Median(open):0.0} ms (median of {Repeats}, worst {open.Max():0.0} ms)");
    }

    private static SqlitePreferenceStore Open(string folder, Log log) => new(folder, log, ScoreTable.RowPrefixes);

    /// <summary>The frame on which the player dies with a new best: the game-over panel, the insertion and the commit.</summary>
    private static void GameOverFrame(string folder)
    {
        using var game = new GameHarness(dataDir: folder);
        var round = ArenaRound.Start(game, ArenaRound.SettingsWithScale(ArenaSize.Large));
        game.Step(120);
        var frames = new List<double>();
        for (int i = 0; i < 60; i++)
        {
            var frame = Stopwatch.StartNew();
            game.Step();
            frames.Add(frame.Elapsed.TotalMilliseconds);
        }
        round.Controller.points = int.MaxValue;
        var clock = Stopwatch.StartNew();
        round.Player.Health.TakeDamage(float.MaxValue);
        game.Step();
        double over = clock.Elapsed.TotalMilliseconds;
        Console.Out.WriteLine($"game-over frame with a new best into {game.Prefs.GetInt(ScoreTable.Large.CountKey) - 1} rows: {over:0.00} ms "
            + $"(a frame before it: {Median(frames):0.00} ms)");
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
