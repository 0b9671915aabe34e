using Arena.Engine;
using Arena.Engine.UI;

namespace Arena.Game.Weapons;

/// <summary>The rocket launcher. Its rockets come with the weapon crates; for now it holds what the pistol and the movement hand it.</summary>
public sealed class Bazooka : Component
{
    public int MaxAmmo;
    public int ammo;
    public int Shoots;
    public bool Jump;
    public Label? AmmoText;
    public Entity? loadingText;

    public void Fire() { }
}
