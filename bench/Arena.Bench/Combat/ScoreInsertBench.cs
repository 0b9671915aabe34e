using System.Diagnostics;
using Arena.Game.Scores;
using Arena.TestKit;

namespace Arena.Bench.Combat;

/// <summary>A best-scores table of the large arena already holding a number of rows, in the SQLite store, and the writer that inserts a round into it.</summary>
public sealed class FilledScoreTable
{
    public FilledScoreTable(GameHarness game, int rows)
    {
        Game = game;
        game.Load(scene => Writer = scene.CreateEntity("Scores").AddComponent<LeaderboardUpdate2>());
        var prefs = game.Prefs;
        for (int r = 1; r <= rows; r++)
        {
            prefs.SetString(ScoreTable.Large.NameKey(r), "Player" + r);
            prefs.SetInt(ScoreTable.Large.ScoreKey(r), 2 * (rows - r));
        }
        prefs.SetInt(ScoreTable.Large.CountKey, rows);
        prefs.Commit();
    }

    public GameHarness Game { get; }
    public LeaderboardUpdate2 Writer { get; private set; } = null!;

    /// <summary>One round into the table, and the store's commit of what it changed.</summary>
    public void InsertAndCommit(int score)
    {
        Writer.UpdateLeaderboard(score, "Bench", 2);
        Game.Prefs.Commit();
    }
}

/// <summary>Inserting one round into a best-scores table that already holds 100,000 rows, in the SQLite store.</summary>
public sealed class ScoreInsertBench : IBenchmark
{
    public string Name => "score-insert";

    public void Run(string[] args)
    {
        int rows = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 100_000;
        using var game = new GameHarness();
        var table = new FilledScoreTable(game, rows);
        var prefs = game.Prefs;

        // Worst case: a new best score shifts every row; best case: appended at the end.
        foreach (var (label, score) in new[] { ("new best (shifts all rows)", int.MaxValue), ("middle", rows), ("last (append)", -1) })
        {
            var clock = Stopwatch.StartNew();
            table.Writer.UpdateLeaderboard(score, "Bench", 2);
            double insert = clock.Elapsed.TotalMilliseconds;
            prefs.Commit();
            double total = clock.Elapsed.TotalMilliseconds;
            Console.Out.WriteLine($"{label}: insert {insert:F1} ms, with commit {total:F1} ms, rows now {prefs.GetInt(ScoreTable.Large.CountKey)}");
        }
    }
}
