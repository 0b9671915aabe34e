using Arena.Game.Match;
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
        Writer.UpdateLeaderboard(score, "Bench", ArenaSize.Large);
        Game.Prefs.Commit();
    }
}
