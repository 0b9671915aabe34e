using Arena.Engine;
using Arena.Engine.UI;

namespace Arena.Game.Weapons;

/// <summary>The assault rifle. Its bursts come with the weapon crates; for now it holds what the pistol and the movement hand it.</summary>
public sealed class AK47 : Component
{
    public int MaxAmmo;
    public int ammo;
    public int Shoots;
    public bool Sprint;
    public Label? AmmoText;

    public void Fire() { }
}
