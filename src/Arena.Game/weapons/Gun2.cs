/*
 * Holds three integer counters and a flag as public state, starting at zero and false.
 */
namespace Arena.Game.Weapons;

public sealed class Gun2 : Arena.Engine.Component
{
    public int MaxAmmo;
    public int ammo;
    public int Shoots;
    public bool Sprint;

    public void Fire() { }

    public void AK() { }

    public void B() { }
}
