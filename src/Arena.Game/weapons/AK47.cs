/*
 * Holds integer counters and a flag, all starting at zero or false.
 */
namespace Arena.Game.Weapons;

public sealed class AK47 : Arena.Engine.Component
{
    public int MaxAmmo;
    public int ammo;
    public int Shoots;
    public bool Sprint;

    public void Fire() { }
}
