/*
 * Holds the round's points and stop flag on the arena's controller entity.
 */
namespace Arena.Game.Match;

public sealed class GameController : Arena.Engine.Component
{
    public int points;
    public bool stop;

    public void OpenClosePause() { }

    public void Restart() { }

    public void Menu() { }
}
