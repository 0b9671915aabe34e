using System.Numerics;
using Arena.Engine.Input;
using Arena.Engine.UI;
using Arena.TestKit;

namespace Arena.Engine.Tests.UI;

/// <summary>Screen canvases and widgets placed by their lower-left corner, for the UI tests.</summary>
internal static class UiFixture
{
    public static Entity Canvas(Scene scene)
    {
        var canvas = scene.CreateEntity("Canvas");
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    public static Entity Widget<T>(Entity parent, string name, Vector2 position, Vector2 size) where T : Widget, new()
    {
        var entity = parent.Scene.CreateEntity(name, parent: parent);
        var rect = entity.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        entity.AddComponent<T>();
        return entity;
    }

    /// <summary>A finger pressed and lifted at <paramref name="at"/> (window pixels), a frame each.</summary>
    public static void Click(GameHarness game, Vector2 at)
    {
        game.Input.SetTouches([new Touch(0, at, TouchPhase.Began)]);
        game.Step();
        game.Input.SetTouches([new Touch(0, at, TouchPhase.Ended)]);
        game.Step();
        game.Input.ClearTouches();
    }
}
