/*
 * Holds the sprint flag on the entity that PlayerRig builds.
 */
namespace Arena.Game.Player;

public sealed class PlayerControler : Arena.Engine.Component
{
    public bool Sprint;
}
