using System.Numerics;
using Arena.Engine;
using Arena.Engine.UI;
using Arena.Game.Content;
using Arena.Game.Events;

namespace Arena.Game.Scenes;

/// <summary>
/// The menu's seasonal corner: a small stage with the egg, the gift and the pumpkin turning on it,
/// each with its countdown underneath, and the calendar that decides which of them shows and
/// stores the event flags for the arena. The stage rides on the menu's camera, so it keeps its
/// place on the right of the view however the camera moves.
/// </summary>
public static class SeasonalMenu
{
    // Where the stage sits in the camera's view (6 units ahead, right of the middle, low), and
    // how far under each showpiece its countdown hangs.
    private const float StageDistance = 6f, StageHeight = -1.8f, StageRight = 3.4f, Spacing = 1.55f;
    private const float CaptionBelow = 1.13f;

    /// <summary>Builds the stage, its countdowns and the calendar under <paramref name="camera"/>, a main camera with a 60° field.</summary>
    public static EndTime Build(Scene scene, Transform camera)
    {
        var egg = Showpiece(camera, -1, piece => SeasonalLooks.Egg(piece, 1.1f));
        var gift = Showpiece(camera, 0, piece => SeasonalLooks.Gift(piece, 0.95f));
        var pumpkin = Showpiece(camera, 1, piece => SeasonalLooks.Pumpkin(piece, 1.05f));

        var calendar = scene.CreateEntity("Event Calendar").AddComponent(new EndTime
        {
            EasterEgg = egg,
            ChristmasGift = gift,
            HalloweenPumpkin = pumpkin,
            EasterShowText = Caption(egg),
            ChristmasShowText = Caption(gift),
            HalloweenShowText = Caption(pumpkin),
        });
        // Each window runs to the end of its last day; the years are the calendar's to set.
        (calendar.StartEasterMonth, calendar.StartEasterDay) = (3, 22);
        (calendar.EndEasterMonth, calendar.EndEasterDay) = (4, 25);
        (calendar.StartChristmasMonth, calendar.StartChristmasDay) = (12, 1);
        (calendar.EndChristmasMonth, calendar.EndChristmasDay) = (12, 31);
        (calendar.StartHalloweenMonth, calendar.StartHalloweenDay) = (10, 15);
        (calendar.EndHalloweenMonth, calendar.EndHalloweenDay) = (10, 31);
        (calendar.EndEasterHour, calendar.EndEasterMinute, calendar.EndEasterSecond, calendar.EndEasterMilisecond) = (23, 59, 59, 999);
        (calendar.EndChristmasHour, calendar.EndChristmasMinute, calendar.EndChristmasSecond, calendar.EndChristmasMilisecond) = (23, 59, 59, 999);
        (calendar.EndHalloweenHour, calendar.EndHalloweenMinute, calendar.EndHalloweenSecond, calendar.EndHalloweenMilisecond) = (23, 59, 59, 999);
        return calendar;
    }

    private static Entity Showpiece(Transform camera, int slot, Func<Entity, Entity> model)
    {
        var stand = camera.Entity.Scene.CreateEntity("Showpiece " + slot, parent: camera.Entity);
        stand.Transform.LocalPosition = new Vector3(StageRight + slot * Spacing, StageHeight, StageDistance);
        stand.AddComponent<Spin>();
        // Hidden until the calendar opens its window, so nothing flashes on the first frame.
        stand.SetActive(false);
        model(stand);
        return stand;
    }

    // A small canvas in the world under the showpiece: it shows and hides with it, and stays under
    // it whatever the window's shape. On the turning stand's axis, it does not turn.
    private static Label Caption(Entity showpiece)
    {
        var holder = showpiece.Scene.CreateEntity("Countdown", parent: showpiece);
        holder.Transform.LocalPosition = new Vector3(0f, -CaptionBelow, 0f);
        holder.AddComponent(new Canvas { Mode = CanvasMode.World, UnitsPerWorldUnit = 100f });
        Ui.Place(holder, UiPlace.At(UiPlace.Center, 0, 0, 190f, 30f));
        // A dark band: the menu's sky behind it is light.
        Ui.Image(holder, "Countdown Back", UiPlace.Fill(), new Color(10, 14, 26, 170), Sprite.Rounded).RaycastTarget = false;
        return Ui.Label(holder, "Countdown Text", UiPlace.Fill(), "", 20f, color: new Color(255, 244, 214));
    }
}
