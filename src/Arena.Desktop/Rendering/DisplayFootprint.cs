using System.Numerics;
using Arena.Engine;
using Arena.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Arena.Desktop.Rendering;

/// <summary>
/// Where the screen's display (panels, buttons, labels) lies this frame, so that labels and bars
/// floating in the world fade where they would show through it instead of mixing with its text.
/// </summary>
internal sealed class DisplayFootprint
{
    /// <summary>How much of a world label is left where it meets the display.</summary>
    private const float Faded = 0.15f;

    /// <summary>A world label begins to fade this many pixels before it reaches a display widget.</summary>
    private const float Margin = 40f;

    private readonly List<Rectangle> _rects = [];

    /// <summary>Widgets smaller than this each way (the crosshair, the hit marker, the level stars) let the world show round them.</summary>
    private const float Small = 70f;

    /// <summary>
    /// Collects the drawn rectangles of the shown screen widgets, leaving out backdrops that fill
    /// the screen and marks too small to hide behind.
    /// </summary>
    public void Gather(Scene scene, int width, int height)
    {
        _rects.Clear();
        var ui = scene.Ui;
        float screen = (float)width * height;
        foreach (var element in ui.Elements)
        {
            if (element.Canvas.Mode != CanvasMode.Screen)
            {
                continue;
            }
            // Shown, or the layout would have left it out: only whether the widget is enabled is left to ask.
            bool shows = element.Widgets.Image is { Enabled: true, Color.A: > 0 }
                || element.Widgets.Label is { Enabled: true, Shown.Length: > 0 };
            var r = element.Rect;
            var drawn = new Rectangle(r.X * ui.Scale, height - (r.Y + r.Height) * ui.Scale, r.Width * ui.Scale, r.Height * ui.Scale);
            if (shows && drawn.Width * drawn.Height < screen * 0.5f && (drawn.Width >= Small || drawn.Height >= Small))
            {
                _rects.Add(drawn);
            }
        }
    }

    /// <summary>1 away from the display, down to <see cref="Faded"/> for a point that projects onto it.</summary>
    public float Fade(Vector3 world, Camera3D view)
    {
        var at = GetWorldToScreen(Mirror.Point(world), view);
        float nearest = float.MaxValue;
        foreach (var r in _rects)
        {
            float dx = MathF.Max(0f, MathF.Max(r.X - at.X, at.X - (r.X + r.Width)));
            float dy = MathF.Max(0f, MathF.Max(r.Y - at.Y, at.Y - (r.Y + r.Height)));
            nearest = MathF.Min(nearest, MathF.Sqrt(dx * dx + dy * dy));
        }
        return nearest >= Margin ? 1f : Faded + (1f - Faded) * nearest / Margin;
    }
}
