using System.Numerics;
using Arena.Engine;
using Arena.Engine.Mathematics;
using Arena.Engine.Rendering;
using Arena.Engine.UI;
using Arena.Game.Content;
using Arena.Game.Events;

namespace Arena.Game.Scenes;

/// <summary>
/// The menu's seasonal corner: a small lit stage with the egg, the gift and the pumpkin turning on
/// it, each with its countdown underneath, and the calendar that decides which of them shows and
/// stores the event flags for the arena.
/// </summary>
public static class SeasonalMenu
{
    // Where the stage sits in the view, and the canvas point under each showpiece. The camera looks
    // along +Z from the origin with a 60° field, so 6 units ahead a unit is 1/6.93 of the height.
    private const float StageDistance = 6f, StageHeight = -1.8f, Spacing = 1.55f;
    private const float CaptionY = 56f;

    public static EndTime Build(Scene scene, Entity canvas)
    {
        var camera = scene.CreateEntity("Menu Camera");
        camera.AddComponent(new Camera { IsMain = true, FieldOfView = 60f });
        var sun = scene.CreateEntity("Menu Light");
        sun.Transform.Rotation = Rotations.FromEuler(35f, -30f, 0f);
        sun.AddComponent(new Light { Color = new Color(255, 244, 228), Intensity = 1.1f });
        scene.Environment.FogDensity = 0f;

        var egg = Showpiece(scene, -1, piece => SeasonalLooks.Egg(piece, 1.1f));
        var gift = Showpiece(scene, 0, piece => SeasonalLooks.Gift(piece, 0.95f));
        var pumpkin = Showpiece(scene, 1, piece => SeasonalLooks.Pumpkin(piece, 1.05f));

        var calendar = scene.CreateEntity("Event Calendar").AddComponent(new EndTime
        {
            EasterEgg = egg,
            ChristmasGift = gift,
            HalloweenPumpkin = pumpkin,
            EasterShowText = Caption(canvas, -1, egg),
            ChristmasShowText = Caption(canvas, 0, gift),
            HalloweenShowText = Caption(canvas, 1, pumpkin),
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

    private static Entity Showpiece(Scene scene, int slot, Func<Entity, Entity> model)
    {
        var stand = scene.CreateEntity("Showpiece " + slot);
        stand.Transform.Position = new Vector3(slot * Spacing, StageHeight, StageDistance);
        stand.AddComponent<Spin>();
        // Hidden until the calendar opens its window, so nothing flashes on the first frame.
        stand.SetActive(false);
        model(stand);
        return stand;
    }

    private static Label Caption(Entity canvas, int slot, Entity showpiece)
    {
        // A unit at the stage's distance is this many canvas units, the canvas being 720 high.
        const float unitsToCanvas = 720f / (2f * StageDistance * 0.57735f);
        var holder = Ui.Group(canvas, "Countdown " + slot, UiPlace.At(UiPlace.Bottom, slot * Spacing * unitsToCanvas, CaptionY, 190f, 30f));
        holder.AddComponent(new ShowWith { Target = showpiece });
        return Ui.Label(holder, "Countdown Text", UiPlace.Fill(), "", 20f, color: new Color(255, 244, 214));
    }
}
