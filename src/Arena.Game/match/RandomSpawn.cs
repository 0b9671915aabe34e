/*
 * Carries the level that player bullets read each frame for damage.
 */
namespace Arena.Game.Match;

public sealed class RandomSpawn : Arena.Engine.Component
{
    public int Level;
}
