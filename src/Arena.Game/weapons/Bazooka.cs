/*
 * Holds integer counters, a flag and an entity reference that may be null.
 */
namespace Arena.Game.Weapons;

public sealed class Bazooka : Arena.Engine.Component
{
    public int MaxAmmo;
    public int ammo;
    public int Shoots;
    public bool Jump;
    public Arena.Engine.Entity? loadingText;

    public void Fire() { }
}
