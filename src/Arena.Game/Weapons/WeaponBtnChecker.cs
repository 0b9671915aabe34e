/*
 * Polls the stored weapon index on each update and switches the matching controls on and the
 * others off, so code that writes PrefKey.Weapon need not call this component. Within a pair, only
 * the button for the chosen hand is touched, and the other hand's button keeps its state.
 */
using Arena.Engine;
using Arena.Game.Match;
using Arena.Game.Settings;

namespace Arena.Game.Weapons;

/// <summary>Shows the fire button, ammunition label and sprint button of the current weapon in the chosen hand's layout.</summary>
public sealed class WeaponBtnChecker : Component
{
    public Entity? AK47Btn;
    public Entity? AK47LeftBtn;
    public Entity? AK47Txt;
    public Entity? BazookBtn;
    public Entity? BazookLeftBtn;
    public Entity? BazookTxt;
    public Entity? GunBtn;
    public Entity? GunLeftBtn;
    public Entity? GunTxt;
    public Entity? SprintBtn;
    public Entity? SprintLeftBtn;
    public OptionsLoaderAndroid? osa;

    protected override void OnUpdate()
    {
        int weapon = Prefs.GetInt(PrefKey.Weapon);
        // An index outside pistol to launcher leaves the display as it was.
        if (weapon is < WeaponIndex.Pistol or > WeaponIndex.Launcher)
        {
            return;
        }
        // Without a settings loader the layout falls back to the buttons not marked Left.
        bool left = osa?.Left ?? false;
        (left ? AK47LeftBtn : AK47Btn)?.SetActive(weapon == WeaponIndex.Rifle);
        AK47Txt?.SetActive(weapon == WeaponIndex.Rifle);
        (left ? BazookLeftBtn : BazookBtn)?.SetActive(weapon == WeaponIndex.Launcher);
        BazookTxt?.SetActive(weapon == WeaponIndex.Launcher);
        (left ? GunLeftBtn : GunBtn)?.SetActive(weapon == WeaponIndex.Pistol);
        GunTxt?.SetActive(weapon == WeaponIndex.Pistol);
        (left ? SprintLeftBtn : SprintBtn)?.SetActive(weapon != WeaponIndex.Launcher);
    }
}
