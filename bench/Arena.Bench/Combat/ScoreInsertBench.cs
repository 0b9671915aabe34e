using System.Diagnostics;
using Arena.Game.Scores;
using Arena.TestKit;

namespace Arena.Bench.Combat;

/// <summary>Inserting one round into a best-scores table that already holds 100,000 rows, in the SQLite store.</summary>
public sealed class ScoreInsertBench : IBenchmark
{
    public string Name => "score-insert";

    public void Run(string[] args)
    {
        int rows = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 100_000;
        using var game = new GameHarness();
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
            var clock = Stopwatch.StartNew();
            writer!.UpdateLeaderboard(score, "Bench", 2);
            double insert = clock.Elapsed.TotalMilliseconds;
            prefs.Commit();
            double total = clock.Elapsed.TotalMilliseconds;
            Console.Out.WriteLine($"{label}: insert {insert:F1} ms, with commit {total:F1} ms, rows now {prefs.GetInt(ScoreTable.Large.CountKey)}");
        }
    }
}
