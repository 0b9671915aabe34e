using Arena.Engine;
using Arena.Engine.Physics;
using Arena.Engine.UI;
using Arena.Game.Match;

namespace Arena.Game.Weapons;

/// <summary>
/// The weapon crate's contents: the rifle or the launcher, drawn when the crate appears and shown
/// on its label. A player holding the pistol takes it by walking into the crate; a player who
/// already holds the rifle or the launcher cannot, and the crate waits.
/// </summary>
public sealed class PickUpWeapon : Component
{
    private const string RifleName = "AK-47";
    private const string LauncherName = "Bazook";

    public Gun2? gun2;
    public Label? Weapon;
    public int random;

    /// <summary>Played where the crate was when the player takes it (a chime and a sparkle).</summary>
    public Entity? pickupEffect;

    protected override void OnCreate() => Hold(Random.Range(WeaponIndex.Rifle, WeaponIndex.Launcher + 1));

    /// <summary>Puts <paramref name="weapon"/> (1 rifle, 2 launcher) in the crate and names it on the label.</summary>
    public void Hold(int weapon)
    {
        random = weapon;
        Weapon?.Text = random == WeaponIndex.Rifle ? RifleName : LauncherName;
    }

    protected override void OnStart() => RefreshPistol();

    // Trigger contacts carry the player walking into the crate's reach and the crate dropping into the
    // "Deadly" zone, as for the other crates.
    protected override void OnTriggerContact(Collider other)
    {
        RefreshPistol();
        string tag = other.Entity.Tag;
        if (tag == Tag.Deadly)
        {
            Scene.Destroy(Entity);
        }
        if (tag != Tag.Player)
        {
            return;
        }
        switch (Prefs.GetInt(PrefKey.Weapon))
        {
            case WeaponIndex.Pistol:
                if (random == WeaponIndex.Launcher)
                {
                    gun2?.B();
                }
                else if (random == WeaponIndex.Rifle)
                {
                    gun2?.AK();
                }
                PickUp.Celebrate(Scene, pickupEffect, Transform);
                Scene.Destroy(Entity);
                break;
            case WeaponIndex.Rifle or WeaponIndex.Launcher:
                Log.Debug("Juz masz");
                break;
        }
    }

    // The pistol's entity is hidden while another weapon is held, so it is looked up only while it is current.
    private void RefreshPistol()
    {
        if (Prefs.GetInt(PrefKey.Weapon) == WeaponIndex.Pistol)
        {
            gun2 = FindComponentWithTag<Gun2>(Tag.Gun);
        }
    }
}
