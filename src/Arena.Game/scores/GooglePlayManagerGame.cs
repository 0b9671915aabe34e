/*
 * Holds one public flag on a component; it starts false.
 */
namespace Arena.Game.Scores;

public sealed class GooglePlayManagerGame : Arena.Engine.Component
{
    public bool Connected;
}
