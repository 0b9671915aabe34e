using System.Numerics;
using Arena.Engine;
using Arena.Engine.Input;
using Arena.Engine.UI;
using Arena.Game.Content;
using Arena.Game.Match;
using Arena.Game.Player;
using Arena.Game.Settings;
using Arena.Game.Weapons;

namespace Arena.Game.Scenes;

/// <summary>The in-round controls: each widget goes to the components that use it as soon as it is made.</summary>
public static partial class PlayerRig
{
    private static readonly Color PanelShade = new(0, 0, 0, 120);
    private static readonly Color ControlShade = new(255, 255, 255, 60);

    /// <summary>Right hand: fire and sprint on the right, the stick on the left. The left hand mirrors it.</summary>
    private enum Hand
    {
        Left = -1,
        Right = 1,
    }

    /// <summary>A look pad over each half of the view, behind every other control.</summary>
    private static void LookPads(Entity canvas, TouchPad2Manager lookManager, MouseCapture capture)
    {
        lookManager.TP2 = LookPad(canvas, "Look Pad", new Vector2(0.5f, 0f), new Vector2(1f, 1f));
        lookManager.TP2Left = LookPad(canvas, "Look Pad Left", new Vector2(0f, 0f), new Vector2(0.5f, 1f));
        SendToBack(canvas, lookManager.TP2.Entity, lookManager.TP2Left.Entity);
        capture.LookPads = [lookManager.TP2, lookManager.TP2Left];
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

    private static Entity Crosshair(Entity canvas)
    {
        var crosshair = Ui.Image(canvas, "Crosshair", UiPlace.At(UiPlace.Center, 0, 0, 40, 40), new Color(255, 255, 255, 210), Sprite.Cross);
        crosshair.RaycastTarget = false;
        return crosshair.Entity;
    }

    /// <summary>The mark round the crosshair that tells a shot landed.</summary>
    private static Entity HitMark(Entity canvas)
    {
        var mark = Ui.Image(canvas, "Hit Marker", UiPlace.At(UiPlace.Center, 0, 0, 64, 64), new Color(255, 235, 120, 235), Sprite.HitMark);
        mark.RaycastTarget = false;
        return mark.Entity;
    }

    /// <summary>A red glow round the screen's edge, shown while the player is hurt; behind every control, so their text stays readable.</summary>
    private static Image HurtEdge(Entity canvas)
    {
        var edge = Ui.Image(canvas, "Hurt Edge", UiPlace.Fill(), Color.Clear, Sprite.Vignette);
        edge.RaycastTarget = false;
        SendToBack(canvas, edge.Entity);
        return edge;
    }

    private static void HealthBar(Entity canvas, PlayerHealth health)
    {
        var back = Ui.Image(canvas, "Health Bar Back", UiPlace.At(UiPlace.TopLeft, 20, -80, 320, 30), PanelShade);
        back.RaycastTarget = false;
        health.healthImg = Ui.Image(back.Entity, "Health Bar", UiPlace.Fill(3), new Color(210, 45, 45, 230));
        health.healthImg.RaycastTarget = false;
        health.healthText = Ui.Label(back.Entity, "Health Text", UiPlace.Fill(), "", 22f);
    }

    /// <summary>The current weapon's panel at the top, one per weapon: the nickname over the ammunition.</summary>
    private static void WeaponPanels(Entity canvas, PlayerHealth health, WeaponBtnChecker buttons, Gun2 gun, AK47 rifle, Bazooka launcher)
    {
        buttons.GunTxt = WeaponPanel(canvas, "Pistol Panel", out health.nickname, out gun.AmmoText);
        buttons.AK47Txt = WeaponPanel(canvas, "Rifle Panel", out health.nicknameAK, out rifle.AmmoText);
        buttons.BazookTxt = WeaponPanel(canvas, "Launcher Panel", out health.nicknameBazook, out launcher.AmmoText);
        launcher.loadingText = Ui.Label(buttons.BazookTxt, "Loading", UiPlace.At(UiPlace.Bottom, 0, -34, 300, 30), "Loading...", 22f,
            color: new Color(255, 200, 90)).Entity;
        launcher.loadingText.SetActive(false);
    }

    private static Entity WeaponPanel(Entity canvas, string name, out Label nickname, out Label ammo)
    {
        var panel = Ui.Image(canvas, name, UiPlace.At(UiPlace.Top, 0, -96, 420, 84), PanelShade, Sprite.Rounded);
        panel.RaycastTarget = false;
        nickname = Ui.Label(panel.Entity, "Nickname", UiPlace.At(UiPlace.Top, 0, -4, 400, 36), "", 26f);
        ammo = Ui.Label(panel.Entity, "Ammo", UiPlace.At(UiPlace.Bottom, 0, 6, 400, 36), "", 30f);
        ammo.FontStyle = FontStyle.Bold;
        panel.Entity.SetActive(false);
        return panel.Entity;
    }

    private static Entity NoAmmoWarning(Entity canvas)
    {
        var warning = Ui.Label(canvas, "No Ammo Warning", UiPlace.At(UiPlace.Center, 0, -90, 560, 40),
            "NO AMMO - find an ammo crate", 28f, color: new Color(255, 80, 60)).Entity;
        warning.SetActive(false);
        return warning;
    }

    /// <summary>Between the panel's title above and its score below.</summary>
    private static Label GameOverNickname(Entity gameOver)
    {
        var nickname = Ui.Label(gameOver, "Nickname", UiPlace.At(UiPlace.Center, 0, 130, 700, 56), "", 38f);
        nickname.FontStyle = FontStyle.Bold;
        return nickname;
    }

    /// <summary>
    /// A tint behind each hand's controls, whose opacity the settings choose. The arena's score,
    /// level bar and pause control hold the top edge; the controls sit below them.
    /// </summary>
    private static void ControlShades(Entity canvas, OptionsLoaderAndroid options)
    {
        options.UIBG = Shade(canvas, "Controls Background", UiPlace.At(UiPlace.BottomRight, -10, 10, 460, 420));
        options.UILeftBG = Shade(canvas, "Controls Background Left", UiPlace.At(UiPlace.BottomLeft, 10, 10, 460, 420));
    }

    private static Image Shade(Entity canvas, string name, UiPlace place)
    {
        var image = Ui.Image(canvas, name, place, Color.Clear, Sprite.Rounded);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Two fire buttons per weapon, one per hand; the weapon's checker shows the current weapon's,
    /// and the desktop trigger pulls the first one showing.
    /// </summary>
    private static void FireButtons(Entity canvas, PlayerControler controler, WeaponBtnChecker buttons, DesktopTrigger trigger,
        Gun2 gun, AK47 rifle, Bazooka launcher)
    {
        var shoot = Fire(canvas, "Shoot", Hand.Right, gun.Fire);
        gun.shoot = controler.Shoot = shoot.Image;
        buttons.GunBtn = shoot.Entity;
        var shootLeft = Fire(canvas, "Shoot Left", Hand.Left, gun.Fire);
        gun.shootLeft = controler.ShootLeft = shootLeft.Image;
        buttons.GunLeftBtn = shootLeft.Entity;

        var shootAK = Fire(canvas, "Shoot AK", Hand.Right, rifle.Fire);
        rifle.shoot = controler.ShootAK = shootAK.Image;
        buttons.AK47Btn = shootAK.Entity;
        var shootAKLeft = Fire(canvas, "Shoot AK Left", Hand.Left, rifle.Fire);
        rifle.shootLeft = controler.ShootAKLeft = shootAKLeft.Image;
        buttons.AK47LeftBtn = shootAKLeft.Entity;

        var shootBazook = Fire(canvas, "Shoot Bazook", Hand.Right, launcher.Fire);
        launcher.shoot = controler.ShootBazook = shootBazook.Image;
        buttons.BazookBtn = shootBazook.Entity;
        var shootBazookLeft = Fire(canvas, "Shoot Bazook Left", Hand.Left, launcher.Fire);
        launcher.shootLeft = controler.ShootBazookLeft = shootBazookLeft.Image;
        buttons.BazookLeftBtn = shootBazookLeft.Entity;

        trigger.Buttons = [shoot, shootLeft, shootAK, shootAKLeft, shootBazook, shootBazookLeft];
    }

    /// <summary>A round fire button in the hand's bottom corner; a press is one pull of <paramref name="pull"/>.</summary>
    private static FireButton Fire(Entity canvas, string name, Hand hand, Action pull)
    {
        int side = (int)hand;
        var image = Ui.Image(canvas, name, UiPlace.At(Corner(hand), -70 * side, 70, 180, 180), FireButtonColors.Ready, Sprite.Circle);
        Ui.Label(image.Entity, name + " Text", UiPlace.Fill(), "FIRE", 30f, color: new Color(40, 40, 40));
        var button = image.Entity.AddComponent(new FireButton { Pull = pull });
        image.Entity.SetActive(false);
        return button;
    }

    private static void SprintButtons(Entity canvas, WeaponBtnChecker buttons)
    {
        buttons.SprintBtn = HoldButton(canvas, "Sprint", UiPlace.At(UiPlace.BottomRight, -270, 50, 110, 110), "RUN", InputNames.LeftShift);
        buttons.SprintLeftBtn = HoldButton(canvas, "Sprint Left", UiPlace.At(UiPlace.BottomLeft, 270, 50, 110, 110), "RUN", InputNames.LeftShift);
        buttons.SprintBtn.SetActive(false);
        buttons.SprintLeftBtn.SetActive(false);
    }

    private static Entity HoldButton(Entity parent, string name, UiPlace place, string caption, string buttonName)
    {
        var image = Ui.Image(parent, name, place, ControlShade, Sprite.Circle);
        Ui.Label(image.Entity, name + " Text", UiPlace.Fill(), caption, 24f);
        image.Entity.AddComponent(new VirtualButton { ButtonName = buttonName });
        return image.Entity;
    }

    /// <summary>The movement stick and the jump button of each hand; the health component shows the hand's pad.</summary>
    private static void MovementPads(Entity canvas, PlayerHealth health, OptionsLoaderAndroid options)
    {
        health.Dpad = MovementPad(canvas, "Dpad", Hand.Right, out var stick);
        options.JoystickBG = stick;
        health.DpadLeft = MovementPad(canvas, "DpadLeft", Hand.Left, out var stickLeft);
        options.JoystickLeftBG = stickLeft;
    }

    /// <summary>The stick in the bottom corner away from the hand, the jump button above the hand's fire button.</summary>
    private static Entity MovementPad(Entity canvas, string name, Hand hand, out Image stick)
    {
        int side = (int)hand;
        var pad = Ui.Group(canvas, name, UiPlace.Fill());
        stick = Ui.Image(pad, name + " Stick", UiPlace.At(Corner(Opposite(hand)), 70 * side, 70, 240, 240), ControlShade, Sprite.Circle);
        // The stick's picture only tints; the joystick on it takes the pointers.
        stick.RaycastTarget = false;
        stick.Entity.AddComponent(new VirtualJoystick { Range = 100f });
        HoldButton(pad, name + " Jump", UiPlace.At(Corner(hand), -90 * side, 290, 120, 120), "JUMP", InputNames.Jump);
        return pad;
    }

    private static Vector2 Corner(Hand hand) => hand == Hand.Right ? UiPlace.BottomRight : UiPlace.BottomLeft;

    private static Hand Opposite(Hand hand) => hand == Hand.Right ? Hand.Left : Hand.Right;
}
