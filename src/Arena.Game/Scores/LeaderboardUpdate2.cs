using Arena.Engine;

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
        switch (currentMap)
        {
            case 0:
                ScoreTable.Small.Insert(Prefs, Log, ref NumberPeople30, currentScore, currentName);
                break;
            case 1:
                ScoreTable.Medium.Insert(Prefs, Log, ref NumberPeople60, currentScore, currentName);
                break;
            case 2:
                ScoreTable.Large.Insert(Prefs, Log, ref NumberPeople100, currentScore, currentName);
                break;
        }
    }
}
