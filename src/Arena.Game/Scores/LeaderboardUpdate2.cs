using Arena.Engine;
using Arena.Game.Match;

namespace Arena.Game.Scores;

/// <summary>Enters a finished round into the best-scores table of the arena size it was played on.</summary>
public sealed class LeaderboardUpdate2 : Component
{
    public int NumberPeople30;
    public int NumberPeople60;
    public int NumberPeople100;

    /// <summary>One row into the table of arena size <paramref name="currentMap"/>; any other index writes nothing.</summary>
    public void UpdateLeaderboard(int currentScore, string currentName, int currentMap)
    {
        if (ScoreTable.ForArena(currentMap) is not { } table)
        {
            return;
        }
        // Each table's count field mirrors the count stored for it.
        ref int count = ref currentMap == ArenaSize.Small ? ref NumberPeople30
            : ref currentMap == ArenaSize.Medium ? ref NumberPeople60
            : ref NumberPeople100;
        table.Insert(Prefs, Log, ref count, currentScore, currentName);
    }
}
