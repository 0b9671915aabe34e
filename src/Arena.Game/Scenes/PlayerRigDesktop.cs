using Arena.Engine;
using Arena.Game.Content;
using Arena.Game.Player;

namespace Arena.Game.Scenes;

public static partial class PlayerRig
{
    /// <summary>
    /// What makes the round play well at a desktop: captured mouse look, the touch controls shown only
    /// while touch is in use, and the darkening of a fall off the platform.
    /// </summary>
    private static void DesktopPlay(Entity player, RigControls hud)
    {
        var capture = player.AddComponent<MouseCapture>();
        capture.lookPads = [hud.LookPad, hud.LookPadLeft];

        var touch = player.AddComponent<TouchControls>();
        touch.controls =
        [
            hud.Dpad, hud.DpadLeft, hud.Sprint, hud.SprintLeft,
            hud.Shoot.Entity, hud.ShootLeft.Entity, hud.ShootAK.Entity, hud.ShootAKLeft.Entity,
            hud.ShootBazook.Entity, hud.ShootBazookLeft.Entity,
            hud.ControlsBackground.Entity, hud.ControlsBackgroundLeft.Entity,
        ];

        // Under the round's own canvas, so the score stays readable and the game-over panel shows on top.
        var fallCanvas = Ui.Canvas(player.Scene, "Fall Canvas", sortOrder: -1);
        var darkness = Ui.Image(fallCanvas, "Fall Darkness", UiPlace.Fill(), Color.Clear);
        darkness.RaycastTarget = false;
        player.AddComponent<FallFade>().screen = darkness;
    }
}
