using Arena.Engine;
using Arena.Engine.UI;
using Arena.Game.Content;
using Arena.Game.Match;
using Arena.Game.Player;
using Arena.Game.Scores;
using Arena.Game.Weapons;

namespace Arena.Game.Scenes;

/// <summary>The arena's side of the games service: the achievement reporter on the controller and the signed-in indicator.</summary>
public static class ArenaGamesService
{
    private static readonly Color IndicatorText = new(24, 30, 44);

    /// <summary>
    /// Hands the reporter on <paramref name="controller"/>'s entity the controller, the player's
    /// health and weapons, and the indicator it makes beside the pause button on <paramref name="layer"/>.
    /// </summary>
    public static GooglePlayManagerGame Build(Entity layer, GameController controller, Entity player)
    {
        var reporter = controller.Entity.GetComponent<GooglePlayManagerGame>() ?? controller.Entity.AddComponent<GooglePlayManagerGame>();
        reporter.gc = controller;
        reporter.ph = player.GetComponent<PlayerHealth>();
        reporter.g2 = player.GetComponentInChildren<Gun2>();
        reporter.ak47 = player.GetComponentInChildren<AK47>();
        reporter.b = player.GetComponentInChildren<Bazooka>();
        reporter.loggedIN = Indicator(layer);
        return reporter;
    }

    // A white tag that the reporter shows or makes fully transparent; it starts hidden until the reporter's first frame.
    private static Image Indicator(Entity layer)
    {
        var tag = Ui.Image(layer, "Logged In", UiPlace.At(UiPlace.TopRight, -100, -37, 150, 30), Color.White.WithAlpha(0f), Sprite.Rounded);
        tag.RaycastTarget = false;
        tag.Enabled = false;
        var text = Ui.Label(tag.Entity, "Logged In Text", UiPlace.Fill(), "\u2605 Signed in", 18, color: IndicatorText.WithAlpha(0f));
        tag.Entity.AddComponent(new FollowAlpha { image = tag, label = text });
        return tag;
    }
}
