using Arena.Engine;
using Arena.Engine.UI;
using Arena.Game.Content;
using Arena.Game.Match;
using Arena.Game.Scores;

namespace Arena.Game.Scenes;

/// <summary>The arena's side of the games service: the achievement reporter on the controller and the signed-in indicator.</summary>
public static class ArenaGamesService
{
    private static readonly Color IndicatorText = new(24, 30, 44);

    /// <summary>Wires the reporter on <paramref name="controller"/>'s entity and puts the indicator beside the pause button on <paramref name="layer"/>.</summary>
    public static GooglePlayManagerGame Build(Entity layer, GameController controller, PlayerRigParts player)
    {
        var reporter = controller.Entity.GetComponent<GooglePlayManagerGame>() ?? controller.Entity.AddComponent<GooglePlayManagerGame>();
        reporter.gc = controller;
        reporter.ph = player.Health;
        reporter.g2 = player.Gun;
        reporter.ak47 = player.Rifle;
        reporter.b = player.Launcher;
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
        var follow = tag.Entity.AddComponent<FollowAlpha>();
        follow.image = tag;
        follow.label = text;
        return tag;
    }
}
