/*
 * Holds three public integer counts on a component, each zero until set from outside.
 */
namespace Arena.Game.Scores;

public sealed class LeaderboardUpdate2 : Arena.Engine.Component
{
    public int NumberPeople30;
    public int NumberPeople60;
    public int NumberPeople100;

    public void UpdateLeaderboard(int currentScore, string currentName, int currentMap) { }
}
