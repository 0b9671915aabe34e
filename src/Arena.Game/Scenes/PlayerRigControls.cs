using System.Numerics;
using Arena.Engine;
using Arena.Engine.Input;
using Arena.Engine.UI;
using Arena.Game.Content;
using Arena.Game.Match;
using Arena.Game.Player;
using Arena.Game.Weapons;

namespace Arena.Game.Scenes;

public static partial class PlayerRig
{
    private sealed record RigControls(
        Entity Crosshair,
        Image HealthBar,
        Label HealthText,
        Entity GunPanel,
        Entity RiflePanel,
        Entity LauncherPanel,
        Label Nickname,
        Label NicknameAK,
        Label NicknameBazook,
        Label NicknameGameOver,
        Label GunAmmo,
        Label RifleAmmo,
        Label LauncherAmmo,
        Entity Loading,
        Entity Warning,
        FireButton Shoot,
        FireButton ShootLeft,
        FireButton ShootAK,
        FireButton ShootAKLeft,
        FireButton ShootBazook,
        FireButton ShootBazookLeft,
        Entity Sprint,
        Entity SprintLeft,
        Entity Dpad,
        Entity DpadLeft,
        TouchPad2 LookPad,
        TouchPad2 LookPadLeft,
        Image ControlsBackground,
        Image ControlsBackgroundLeft,
        Image JoystickBackground,
        Image JoystickBackgroundLeft);

    private static readonly Color PanelShade = new(0, 0, 0, 120);
    private static readonly Color ControlShade = new(255, 255, 255, 60);

    private static RigControls Controls(ArenaContext context, Gun2 gun, AK47 rifle, Bazooka launcher)
    {
        var canvas = context.GameCanvas;

        var lookPad = LookPad(canvas, "Look Pad", new Vector2(0.5f, 0f), new Vector2(1f, 1f));
        var lookPadLeft = LookPad(canvas, "Look Pad Left", new Vector2(0f, 0f), new Vector2(0.5f, 1f));
        SendToBack(canvas, lookPad.Entity, lookPadLeft.Entity);

        var crosshair = Ui.Image(canvas, "Crosshair", UiPlace.At(UiPlace.Center, 0, 0, 40, 40), new Color(255, 255, 255, 210), Sprite.Cross);
        crosshair.RaycastTarget = false;

        var barBack = Ui.Image(canvas, "Health Bar Back", UiPlace.At(UiPlace.TopLeft, 20, -80, 320, 30), PanelShade);
        barBack.RaycastTarget = false;
        var bar = Ui.Image(barBack.Entity, "Health Bar", UiPlace.Fill(3), new Color(210, 45, 45, 230));
        bar.RaycastTarget = false;
        var healthText = Ui.Label(barBack.Entity, "Health Text", UiPlace.Fill(), "", 22f);

        var (gunPanel, nickname, gunAmmo) = WeaponPanel(canvas, "Pistol Panel");
        var (riflePanel, nicknameAK, rifleAmmo) = WeaponPanel(canvas, "Rifle Panel");
        var (launcherPanel, nicknameBazook, launcherAmmo) = WeaponPanel(canvas, "Launcher Panel");
        var loading = Ui.Label(launcherPanel, "Loading", UiPlace.At(UiPlace.Bottom, 0, -34, 300, 30), "Loading...", 22f,
            color: new Color(255, 200, 90)).Entity;
        loading.SetActive(false);

        var warning = Ui.Label(canvas, "No Ammo Warning", UiPlace.At(UiPlace.Center, 0, -90, 560, 40),
            "NO AMMO - find an ammo crate", 28f, color: new Color(255, 80, 60)).Entity;
        warning.SetActive(false);
        var nicknameGameOver = Ui.Label(context.GameOver, "Nickname", UiPlace.At(UiPlace.Center, 0, 130, 700, 56), "", 38f);
        nicknameGameOver.FontStyle = FontStyle.Bold;

        // The arena's score, level bar and pause control hold the top edge; ours sit below them.
        // Right hand: fire and sprint on the right, the stick on the left. The left hand mirrors it.
        var background = Shade(canvas, "Controls Background", UiPlace.At(UiPlace.BottomRight, -10, 10, 460, 420));
        var backgroundLeft = Shade(canvas, "Controls Background Left", UiPlace.At(UiPlace.BottomLeft, 10, 10, 460, 420));
        var shoot = Fire(canvas, "Shoot", UiPlace.BottomRight, 1, gun.Fire);
        var shootLeft = Fire(canvas, "Shoot Left", UiPlace.BottomLeft, -1, gun.Fire);
        var shootAK = Fire(canvas, "Shoot AK", UiPlace.BottomRight, 1, rifle.Fire);
        var shootAKLeft = Fire(canvas, "Shoot AK Left", UiPlace.BottomLeft, -1, rifle.Fire);
        var shootBazook = Fire(canvas, "Shoot Bazook", UiPlace.BottomRight, 1, launcher.Fire);
        var shootBazookLeft = Fire(canvas, "Shoot Bazook Left", UiPlace.BottomLeft, -1, launcher.Fire);
        var sprint = HoldButton(canvas, "Sprint", UiPlace.At(UiPlace.BottomRight, -270, 50, 110, 110), "RUN", InputNames.LeftShift);
        var sprintLeft = HoldButton(canvas, "Sprint Left", UiPlace.At(UiPlace.BottomLeft, 270, 50, 110, 110), "RUN", InputNames.LeftShift);
        sprint.SetActive(false);
        sprintLeft.SetActive(false);
        var (dpad, stick) = MovementPad(canvas, "Dpad", UiPlace.BottomLeft, UiPlace.BottomRight, 1);
        var (dpadLeft, stickLeft) = MovementPad(canvas, "DpadLeft", UiPlace.BottomRight, UiPlace.BottomLeft, -1);

        return new RigControls(crosshair.Entity, bar, healthText, gunPanel, riflePanel, launcherPanel,
            nickname, nicknameAK, nicknameBazook, nicknameGameOver, gunAmmo, rifleAmmo, launcherAmmo, loading, warning,
            shoot, shootLeft, shootAK, shootAKLeft, shootBazook, shootBazookLeft, sprint, sprintLeft,
            dpad, dpadLeft, lookPad, lookPadLeft, background, backgroundLeft, stick, stickLeft);
    }

    private static TouchPad2 LookPad(Entity canvas, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var area = Ui.Image(canvas, name, new UiPlace(anchorMin, anchorMax, new Vector2(0.5f), Vector2.Zero, Vector2.Zero), Color.Clear);
        return area.Entity.AddComponent<TouchPad2>();
    }

    /// <summary>
    /// Moves the look pads behind every control already on the layer (the arena's own, built before
    /// the rig) by attaching those again after them; controls made later lie on top anyway.
    /// </summary>
    private static void SendToBack(Entity layer, params Entity[] backmost)
    {
        var others = layer.Transform.Children.Where(c => Array.IndexOf(backmost, c.Entity) < 0).ToList();
        foreach (var child in others)
        {
            child.SetParent(null, keepWorld: false);
            child.SetParent(layer.Transform, keepWorld: false);
        }
    }

    /// <summary>The current weapon's panel at the top: the nickname over the ammunition.</summary>
    private static (Entity Panel, Label Nickname, Label Ammo) WeaponPanel(Entity canvas, string name)
    {
        var panel = Ui.Image(canvas, name, UiPlace.At(UiPlace.Top, 0, -96, 420, 84), PanelShade, Sprite.Rounded);
        panel.RaycastTarget = false;
        var nickname = Ui.Label(panel.Entity, "Nickname", UiPlace.At(UiPlace.Top, 0, -4, 400, 36), "", 26f);
        var ammo = Ui.Label(panel.Entity, "Ammo", UiPlace.At(UiPlace.Bottom, 0, 6, 400, 36), "", 30f);
        ammo.FontStyle = FontStyle.Bold;
        panel.Entity.SetActive(false);
        return (panel.Entity, nickname, ammo);
    }

    private static Image Shade(Entity canvas, string name, UiPlace place)
    {
        var image = Ui.Image(canvas, name, place, Color.Clear, Sprite.Rounded);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A round fire button in a bottom corner; <paramref name="side"/> is 1 on the right, -1 on the left.</summary>
    private static FireButton Fire(Entity canvas, string name, Vector2 corner, int side, Action pull)
    {
        var image = Ui.Image(canvas, name, UiPlace.At(corner, -70 * side, 70, 180, 180), FireButtonColors.Ready, Sprite.Circle);
        Ui.Label(image.Entity, name + " Text", UiPlace.Fill(), "FIRE", 30f, color: new Color(40, 40, 40));
        var button = image.Entity.AddComponent<FireButton>();
        button.Pull = pull;
        image.Entity.SetActive(false);
        return button;
    }

    private static Entity HoldButton(Entity parent, string name, UiPlace place, string caption, string buttonName)
    {
        var image = Ui.Image(parent, name, place, ControlShade, Sprite.Circle);
        Ui.Label(image.Entity, name + " Text", UiPlace.Fill(), caption, 24f);
        image.Entity.AddComponent<VirtualButton>().ButtonName = buttonName;
        return image.Entity;
    }

    /// <summary>The movement stick in one bottom corner and the jump button above the fire button in the other.</summary>
    private static (Entity Pad, Image Stick) MovementPad(Entity canvas, string name, Vector2 stickCorner, Vector2 jumpCorner, int side)
    {
        var pad = Ui.Group(canvas, name, UiPlace.Fill());
        var stick = Ui.Image(pad, name + " Stick", UiPlace.At(stickCorner, 70 * side, 70, 240, 240), ControlShade, Sprite.Circle);
        var joystick = stick.Entity.AddComponent<VirtualJoystick>();
        joystick.Range = 100f;
        HoldButton(pad, name + " Jump", UiPlace.At(jumpCorner, -90 * side, 290, 120, 120), "JUMP", InputNames.Jump);
        return (pad, stick);
    }
}
