using Arena.Engine;

namespace Arena.Game.Scores;

/// <summary>Holds the score panel's online-leaderboards button for the scene; it does nothing with it.</summary>
public sealed class LeaderboardPCPhoneChecker : Component
{
    public Entity? GoogleLeaderboardsBtn;
}
