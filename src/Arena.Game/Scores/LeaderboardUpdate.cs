using Arena.Engine;

namespace Arena.Game.Scores;

/// <summary>Enters a round into the single best-scores table that is not split by arena size.</summary>
public sealed class LeaderboardUpdate : Component
{
    public int NumberPeople;

    public void UpdateLeaderboard(int currentScore, string currentName) =>
        ScoreTable.Single.Insert(Prefs, Log, ref NumberPeople, currentScore, currentName);
}
