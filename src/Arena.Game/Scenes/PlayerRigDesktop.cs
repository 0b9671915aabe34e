using Arena.Engine;
using Arena.Engine.UI;
using Arena.Game.Content;
using Arena.Game.Player;

namespace Arena.Game.Scenes;

public static partial class PlayerRig
{
    /// <summary>
    /// The layer that holds the on-screen touch controls (stick, jump, sprint and fire buttons and
    /// their shades); the player's touch-controls component shows it only while touch is in use.
    /// </summary>
    private static Entity TouchLayer(Entity player, Entity canvas)
    {
        var layer = Ui.Group(canvas, "Touch Controls", UiPlace.Fill());
        player.AddComponent(new TouchControls { Group = layer.AddComponent<CanvasGroup>() });
        return layer;
    }

    /// <summary>The darkness of a fall: under the round's own canvas, so the score stays readable and the game-over panel shows on top.</summary>
    private static Image FallDarkness(Scene scene)
    {
        var canvas = Ui.Canvas(scene, "Fall Canvas", sortOrder: -1);
        var darkness = Ui.Image(canvas, "Fall Darkness", UiPlace.Fill(), Color.Clear);
        darkness.RaycastTarget = false;
        return darkness;
    }
}
