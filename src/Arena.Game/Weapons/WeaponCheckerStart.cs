/*
 * Resets the stored weapon to the pistol at start, shows the pistol's entity and hides the other
 * two. All three weapon scripts are enabled, so a hidden weapon is held back by its inactive
 * entity alone.
 */
using Arena.Engine;
using Arena.Game.Match;

namespace Arena.Game.Weapons;

/// <summary>Puts every round on the pistol, whatever weapon the last round ended with.</summary>
public sealed class WeaponCheckerStart : Component
{
    public Entity? Gun;
    public Entity? AK47;
    public Entity? Bazooka;
    public Gun2? g2;
    public AK47? ak47;
    public Bazooka? bazooka;

    protected override void OnStart()
    {
        // PickUpWeapon and WeaponBtnChecker read the current weapon from this preference.
        Prefs.SetInt(PrefKey.Weapon, WeaponIndex.Pistol);
        Gun?.SetActive(true);
        AK47?.SetActive(false);
        Bazooka?.SetActive(false);
        if (g2 is not null)
        {
            g2.Enabled = true;
        }
        if (ak47 is not null)
        {
            ak47.Enabled = true;
        }
        if (bazooka is not null)
        {
            bazooka.Enabled = true;
        }
    }
}
