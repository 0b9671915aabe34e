/*
 * Turns the state of UI widgets into pen calls, for canvases on the screen and in the world alike.
 * Paint converts the element's rectangle to drawing space once through its CanvasSpace, then runs
 * the enabled widgets through the private draw methods in a fixed back-to-front order. Shapes go
 * through DrawSprite or straight to the pen, while text ends in DrawLine, by way of DrawText when
 * it has to be wrapped. PaintOpenList is a separate entry point, so a caller can run it after the
 * elements that the list must cover. The clip stack outlives a single call: PushClip and PopClip
 * must be paired, or a leftover cut also trims whatever is drawn later.
 */
using System.Numerics;
using Arena.Engine.UI;
using Raylib_cs;
using EngineColor = Arena.Engine.Color;
using RlColor = Raylib_cs.Color;
using UiImage = Arena.Engine.UI.Image;

namespace Arena.Desktop.Rendering;

/// <summary>
/// Maps canvas rectangles (y up) to drawing rectangles (y down): the window for screen canvases, a
/// billboard for world ones. <see cref="Alpha"/> fades a whole canvas (a world label near the display).
/// </summary>
internal readonly record struct CanvasSpace(float Scale, float Height, bool IsScreen, float Alpha = 1f)
{
    /// <summary>
    /// The canvas rectangle's Y is its lower edge, so the top edge, Y + Height, is what gets
    /// flipped. Height of the space is in drawing units and is not scaled again. With Scale 2 and
    /// Height 1080, a rectangle at Y 100 that is 50 high gets its top at 1080 - 150 * 2 = 780 and
    /// is 100 high.
    /// </summary>
    public Rectangle ToDrawing(UiRect r) => new(r.X * Scale, Height - (r.Y + r.Height) * Scale, r.Width * Scale, r.Height * Scale);

    /// <summary>
    /// Only the alpha is faded, and the cast drops the fraction: 255 at an Alpha of 0.5 becomes
    /// 127. Alpha is expected in 0..1, as a larger product would not fit the byte.
    /// </summary>
    public RlColor Tint(EngineColor c) => new(c.R, c.G, c.B, (byte)(c.A * Alpha));
}

/// <summary>
/// Draws the widgets of one canvas element; it reads their state and changes none of it. Elements
/// inside a scroll view are cut to its window; the widget under the mouse is lightened, a pressed
/// button darkened, and the keyboard's focus ringed.
/// </summary>
internal sealed class WidgetPainter(FontSet fonts, TextLayout layout, Pen pen)
{
    /// <summary>
    /// These translucent colours are laid over a widget already drawn, so its own colour shows
    /// through. They are used as they stand, without the canvas's fade.
    /// </summary>
    private static readonly RlColor Shade = new(0, 0, 0, 80);
    private static readonly RlColor Hover = new(255, 255, 255, 40);
    private static readonly RlColor Disabled = new(90, 90, 90, 110);
    private static readonly RlColor FocusRing = new(255, 206, 84, 255);

    // The scissor rectangles in force, innermost last; raylib has only one, so nesting is ours.
    private readonly List<Rectangle> _clips = [];
    /// <summary>
    /// The same object lays out a field for drawing and answers as CaretLocator, which is what ties
    /// a press to the letters on display.
    /// </summary>
    private readonly TextFieldLine _line = new(layout);

    /// <summary>Maps a press in a text field onto its letters as this painter last drew them.</summary>
    public ICaretLocator CaretLocator => _line;

    /// <summary>
    /// Keeps the alpha unchanged; CanvasSpace.Tint is the conversion that also applies the canvas's
    /// fade.
    /// </summary>
    public static RlColor ToRaylib(EngineColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>Cuts what follows to <paramref name="rect"/> (inside any cut already in force) until <see cref="PopClip"/>.</summary>
    public void PushClip(Rectangle rect)
    {
        if (_clips.Count > 0)
        {
            // The entry on top is already cut to those below it, so intersecting with this one
            // alone honours the whole stack.
            var outer = _clips[^1];
            float x = MathF.Max(rect.X, outer.X), y = MathF.Max(rect.Y, outer.Y);
            float right = MathF.Min(rect.X + rect.Width, outer.X + outer.Width), bottom = MathF.Min(rect.Y + rect.Height, outer.Y + outer.Height);
            // Rectangles that do not meet give a negative difference, which becomes an empty cut
            // instead. With an outer span of 0..100, a span of 80..150 leaves 80..100, and one of
            // 120..150 leaves a width of 0.
            rect = new Rectangle(x, y, MathF.Max(0f, right - x), MathF.Max(0f, bottom - y));
        }
        _clips.Add(rect);
        Scissor(rect);
    }

    /// <summary>
    /// Needs a matching PushClip before it: on an empty stack RemoveAt gets index -1 and throws.
    /// </summary>
    public void PopClip()
    {
        _clips.RemoveAt(_clips.Count - 1);
        if (_clips.Count > 0)
        {
            // Ending the scissor here would also free the drawing from the outer cut, so that one
            // is set again. It was stored already intersected and needs no new sums.
            Scissor(_clips[^1]);
        }
        else
        {
            pen.EndScissor();
        }
    }

    /// <summary>
    /// The scissor takes whole pixels: positions round down and sizes round up, so X 10.6 and width
    /// 20.2 become 10 and 21. A size of 0 stays 0, which keeps an empty cut empty.
    /// </summary>
    private void Scissor(Rectangle r) =>
        pen.Scissor((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    /// <summary>Draws every widget on <paramref name="element"/>'s entity, background first, text last.</summary>
    public void Paint(in UiElement element, CanvasSpace space, double time, UiEvents ui)
    {
        var entity = element.Entity;
        var rect = space.ToDrawing(element.Rect);
        var widgets = element.Widgets;
        // Null stands for both a missing and a disabled image. The tests on image below therefore
        // treat a disabled one as absent, and the widgets then draw their default look.
        var image = Shown(widgets.Image);
        if (image is not null)
        {
            DrawImage(image, rect, space);
        }
        // An invisible button (a whole screen that skips) stays invisible.
        if (Shown(widgets.Button) is { } button && image is not { Color.A: 0 })
        {
            // The overlay takes the shape of the image beneath it, so that a round button is not
            // shaded as a box. A button with no image still gets its overlay, in the rounded
            // shape.
            var sprite = image?.Sprite ?? Sprite.Rounded;
            if (button.IsPressed || !button.Interactable)
            {
                // Pressed wins over disabled, and both win over hover, so at most one overlay is
                // laid on a button.
                DrawSprite(sprite, rect, button.IsPressed ? Shade : Disabled);
            }
            else if (ui.Hovered == entity)
            {
                DrawSprite(sprite, rect, Hover);
            }
        }
        if (Shown(widgets.Toggle) is { } toggle)
        {
            DrawToggle(toggle, rect);
        }
        if (Shown(widgets.Slider) is { } slider)
        {
            DrawSlider(slider, rect, hovered: ui.Hovered == entity);
        }
        if (Shown(widgets.ScrollView) is { } view)
        {
            DrawScrollBar(view, rect, space);
        }
        if (Shown(widgets.Dropdown) is { } dropdown)
        {
            // An image on the same entity has already been painted as the backdrop, so the
            // dropdown and the text field fill their own only when there is none.
            DrawDropdown(dropdown, rect, space, background: image is null);
        }
        if (Shown(widgets.TextField) is { } field)
        {
            DrawTextField(field, rect, space, time, background: image is null);
        }
        if (Shown(widgets.Joystick) is { } stick)
        {
            DrawJoystick(stick, rect, space);
        }
        if (Shown(widgets.VirtualButton) is not null && image is null)
        {
            // Without an image the touch area would have nothing to show where it is, so it gets a
            // faint disc.
            DrawSprite(Sprite.Circle, rect, new RlColor(255, 255, 255, 90));
        }
        if (Shown(widgets.Label) is { } label)
        {
            DrawLabel(label, rect, space);
        }
        if (ui.Navigation.FocusVisible && ui.Navigation.Focused == entity && space.IsScreen && image is not { Color.A: 0 })
        {
            // The ring lies outside the widget by 4 canvas units, but by no less than 2 pixels: a
            // scale of 0.25 would give 1 and is raised to 2.
            float by = MathF.Max(2f, 4f * space.Scale);
            var ring = new Rectangle(rect.X - by, rect.Y - by, rect.Width + 2f * by, rect.Height + 2f * by);
            // Roundness is a share of the shorter side, so dividing by that side keeps the corners
            // about the same size on large and small widgets: 60 pixels give 0.4, and 24 or fewer
            // give 1. The inner Max keeps the divisor from reaching zero.
            float roundness = MathF.Min(1f, 24f / MathF.Max(1f, MathF.Min(ring.Width, ring.Height)));
            pen.RoundedLines(ring, roundness, 8, MathF.Max(2f, 3f * space.Scale), FocusRing);
        }
    }

    /// <summary>The options of an open dropdown, over everything else.</summary>
    public void PaintOpenList(Dropdown dropdown, UiRect rect, UiEvents ui, CanvasSpace space)
    {
        for (int i = 0; i < dropdown.Options.Count; i++)
        {
            var option = space.ToDrawing(ui.OptionRect(rect, i));
            // The highlighted row is tested first, so it keeps its brighter fill even when it is
            // also the chosen value.
            var fill = i == dropdown.Highlighted ? new RlColor(80, 120, 185, 250)
                : i == dropdown.Value ? new RlColor(55, 70, 100, 250) : new RlColor(35, 40, 55, 245);
            pen.Rectangle(option, fill);
            pen.RectangleLines(option, 1f, new RlColor(200, 200, 210, 200));
            // Text size and margins follow the row's height: a row 40 high gets text of 22 and a
            // margin of 10 at either side.
            DrawText(dropdown.Options[i], EngineColor.White, option.Height * 0.55f, FontStyle.Normal, TextAlign.Left, Inset(option, option.Height * 0.25f), space);
        }
    }

    /// <summary>
    /// A label's text. One that fits on one line, as numbers that change every frame do, is drawn
    /// from the label's own characters; anything longer is broken into lines as any text is.
    /// </summary>
    private void DrawLabel(Label label, Rectangle rect, CanvasSpace space)
    {
        float size = label.FontSize * space.Scale;
        // The characters are read as a span, so the one-line path needs no string; label.Text is
        // asked for only when the text must be wrapped.
        var shown = label.Shown;
        var tint = space.Tint(label.Color);
        // A faded-out label (the intro's title before it fades in) costs no glyphs.
        if (shown.Length == 0 || size < 1f || rect.Width <= 0 || rect.Height <= 0 || tint.A == 0)
        {
            return;
        }
        float lineHeight = size * 1.15f;
        // Infinity is wider than any rectangle and so forces the DrawText path without measuring.
        // It is used for text with line breaks and for a line taller than the box, which DrawText
        // can clip: size 20 needs 23, so a box 22 high goes that way.
        float width = lineHeight > rect.Height || shown.ContainsAny('\r', '\n') ? float.PositiveInfinity : layout.Measure(shown, label.FontStyle, size);
        if (width > rect.Width)
        {
            // Passes the label's own colour and not tint, because DrawText applies the canvas's
            // fade itself and would otherwise fade the text twice.
            DrawText(label.Text, label.Color, size, label.FontStyle, label.Align, rect, space);
            return;
        }
        // This is DrawText's formula for a single line, with the same 1.15 line height. The two
        // must stay equal, or a label would jump when its text moves from one path to the other.
        // In a box 40 high, size 20 starts at 8.5 + 1.5 = 10 below the top.
        float top = rect.Y + (rect.Height - lineHeight) / 2f + (lineHeight - size) / 2f;
        DrawLine(shown, width, top, tint, size, label.FontStyle, label.Align, rect);
    }

    /// <summary>Text inside <paramref name="rect"/>: wrapped, clipped to the lines that fit, aligned, centred vertically.</summary>
    public void DrawText(string text, EngineColor color, float size, FontStyle style, TextAlign align, Rectangle rect, CanvasSpace space)
    {
        if (text.Length == 0 || size < 1f || rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }
        float lineHeight = size * 1.15f;
        // At least one line is asked for even when the box is too low for it. At size 20 a line
        // takes 23, so a box 50 high holds 2 lines and one 15 high still gets 1.
        int maxLines = Math.Max(1, (int)(rect.Height / lineHeight));
        var lines = layout.Lines(text, style, size, rect.Width, maxLines);
        float top = rect.Y + (rect.Height - lines.Length * lineHeight) / 2f + (lineHeight - size) / 2f;
        var tint = space.Tint(color);
        // The line count is limited by the height, so an overflow comes from that one forced line.
        // World canvases go without the cut, as the scissor works on the window's pixels and not
        // on a billboard.
        bool clip = space.IsScreen && lines.Length * lineHeight > rect.Height;
        if (clip)
        {
            PushClip(rect);
        }
        for (int i = 0; i < lines.Length; i++)
        {
            DrawLine(lines[i], layout.Measure(lines[i], style, size), top + i * lineHeight, tint, size, style, align, rect);
        }
        if (clip)
        {
            PopClip();
        }
    }

    /// <summary>One line, <paramref name="width"/> wide as measured, aligned across <paramref name="rect"/> with its top at <paramref name="top"/>.</summary>
    private void DrawLine(ReadOnlySpan<char> line, float width, float top, RlColor tint, float size, FontStyle style, TextAlign align, Rectangle rect)
    {
        // Only right and centred text use the width, so a caller that aligns left may pass 0, as
        // DrawTextField does. Any alignment other than Left and Right is centred.
        float x = align switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.X + rect.Width - width,
            _ => rect.X + (rect.Width - width) / 2f,
        };
        // Text starts on whole drawing units. Halves go to the even neighbour, so 10.5 becomes 10
        // and 11.5 becomes 12.
        var at = new Vector2(MathF.Round(x), MathF.Round(top));
        fonts.DrawLine(pen, line, style, at, size, tint);
        if (style == FontStyle.Bold && !fonts.HasBold)
        {
            // With no bold font loaded, the line is drawn a second time slightly to the right to
            // thicken its strokes: by 2 at size 48, and by at least 1 so that small text changes
            // too.
            fonts.DrawLine(pen, line, style, at + new Vector2(MathF.Max(1f, size / 24f), 0f), size, tint);
        }
    }

    private void DrawImage(UiImage image, Rectangle rect, CanvasSpace space)
    {
        var color = space.Tint(image.Color);
        // Clamp lets NaN through, so a fill that is not finite is first turned into 0 and the
        // image is not drawn. This also makes positive infinity count as empty, not full.
        float fill = Math.Clamp(float.IsFinite(image.FillAmount) ? image.FillAmount : 0f, 0f, 1f);
        if (color.A == 0 || fill <= 0f)
        {
            return;
        }
        if (fill >= 1f)
        {
            DrawSprite(image.Sprite, rect, color);
            return;
        }
        switch (image.FillMethod)
        {
            case FillMethod.Radial:
                // A radial fill is drawn as a ring or a pie whatever the sprite's shape, and its
                // circle fits the shorter side of the rectangle. A fill of 0.25 sweeps from -90 to
                // 0 degrees, from the top to the right.
                var center = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
                float radius = MathF.Min(rect.Width, rect.Height) / 2f;
                // raylib's angles run clockwise on screen from +x; the fill starts at 12 o'clock.
                if (image.Sprite == Sprite.Ring)
                {
                    pen.Ring(center, radius * 0.7f, radius, -90f, -90f + 360f * fill, 48, color);
                }
                else
                {
                    pen.Sector(center, radius, -90f, -90f + 360f * fill, 48, color);
                }
                break;
            case FillMethod.Vertical:
                // Fills from the bottom up. As drawing runs y down, the top edge has to move: at
                // 0.3 of a height of 100, the part starts 70 down and is 30 high.
                var bottom = new Rectangle(rect.X, rect.Y + rect.Height * (1f - fill), rect.Width, rect.Height * fill);
                DrawClipped(image.Sprite, rect, bottom, color, space);
                break;
            default:
                var left = new Rectangle(rect.X, rect.Y, rect.Width * fill, rect.Height);
                DrawClipped(image.Sprite, rect, left, color, space);
                break;
        }
    }

    // A partly filled sprite: boxes shrink, other shapes are cut by a scissor where there is one.
    private void DrawClipped(Sprite sprite, Rectangle full, Rectangle part, RlColor color, CanvasSpace space)
    {
        // World canvases have no scissor to use, so there the other shapes are squeezed into the
        // part as well, instead of being cut.
        if (sprite is Sprite.Square or Sprite.Rounded || !space.IsScreen)
        {
            DrawSprite(sprite, part, color);
            return;
        }
        PushClip(part);
        // The sprite is drawn at full size and only its visible part is limited, so its outline
        // stays in place as the fill changes.
        DrawSprite(sprite, full, color);
        PopClip();
    }

    private void DrawSprite(Sprite sprite, Rectangle r, RlColor color)
    {
        var center = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        float radius = MathF.Min(r.Width, r.Height) / 2f;
        switch (sprite)
        {
            case Sprite.Rounded:
                float roundness = MathF.Min(1f, 24f / MathF.Max(1f, MathF.Min(r.Width, r.Height)));
                // The floor of 0.15 takes over from a shorter side of 160 up, so that large panels
                // keep visibly round corners.
                pen.Rounded(r, MathF.Max(roundness, 0.15f), 8, color);
                break;
            case Sprite.Circle:
                pen.Ellipse((int)center.X, (int)center.Y, r.Width / 2f, r.Height / 2f, color);
                break;
            case Sprite.Ring:
                pen.Ring(center, radius * 0.7f, radius, 0f, 360f, 48, color);
                break;
            case Sprite.Star:
                DrawStar(center, radius, color);
                break;
            case Sprite.Cross:
                // The upright is drawn in two pieces, above and below the crossbar, so that no
                // pixel is painted twice; a translucent colour would otherwise show a denser
                // square in the middle. In a 30 by 30 box the bar covers 10..20, and the pieces
                // 0..10 and 20..30.
                float arm = MathF.Min(r.Width, r.Height) / 3f;
                pen.Rectangle(new Rectangle(r.X, center.Y - arm / 2f, r.Width, arm), color);
                pen.Rectangle(new Rectangle(center.X - arm / 2f, r.Y, arm, (r.Height - arm) / 2f), color);
                pen.Rectangle(new Rectangle(center.X - arm / 2f, center.Y + arm / 2f, arm, (r.Height - arm) / 2f), color);
                break;
            case Sprite.Triangle:
                // Counter-clockwise on screen, as raylib wants.
                pen.Triangle(new Vector2(center.X, r.Y), new Vector2(r.X, r.Y + r.Height), new Vector2(r.X + r.Width, r.Y + r.Height), color);
                break;
            case Sprite.HitMark:
                DrawHitMark(center, radius, color);
                break;
            case Sprite.Vignette:
                DrawVignette(r, color);
                break;
            default:
                pen.Rectangle(r, color);
                break;
        }
    }

    private void DrawHitMark(Vector2 center, float radius, RlColor color)
    {
        float thick = MathF.Max(2f, radius * 0.16f);
        foreach (var (dx, dy) in (ReadOnlySpan<(float, float)>)[(1f, 1f), (1f, -1f), (-1f, 1f), (-1f, -1f)])
        {
            // The factor √0.5 gives the diagonal a length of exactly radius. Each stroke runs from
            // 0.4 of it outwards, leaving the middle open: with a radius of 50, from 20 to 50.
            var along = new Vector2(dx, dy) * (MathF.Sqrt(0.5f) * radius);
            pen.Line(center + along * 0.4f, center + along, thick, color);
        }
    }

    private void DrawVignette(Rectangle r, RlColor color)
    {
        int band = (int)(MathF.Min(r.Width, r.Height) * 0.2f);
        // Keeps the red, green and blue and drops only the alpha, so the bands fade out without
        // shifting towards another colour. The bands overlap in the corners, which makes those
        // denser than the edges.
        var clear = color with { A = 0 };
        int x = (int)r.X, y = (int)r.Y, w = (int)r.Width, h = (int)r.Height;
        pen.GradientVertical(x, y, w, band, color, clear);
        pen.GradientVertical(x, y + h - band, w, band, clear, color);
        pen.GradientHorizontal(x, y, band, h, color, clear);
        pen.GradientHorizontal(x + w - band, y, band, h, clear, color);
    }

    private void DrawStar(Vector2 center, float radius, RlColor color)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Ten points, 36 degrees apart, start at the top and run clockwise, as y points down.
            // Even ones are tips at the full radius and odd ones are notches at 0.45 of it.
            float angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? radius : radius * 0.45f;
            points[i] = center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        for (int i = 0; i < 10; i++)
        {
            // The next point comes before the current one to make the triangle counter-clockwise
            // on screen; the other order would be culled. The remainder joins the last point to
            // the first.
            pen.Triangle(center, points[(i + 1) % 10], points[i], color);
        }
    }

    private void DrawToggle(Toggle toggle, Rectangle rect)
    {
        float side = MathF.Min(rect.Width, rect.Height) * 0.8f;
        // Both margins come from the height, so the box sits at the left end and leaves the rest
        // of a wide toggle free. In a 200 by 40 rectangle the side is 32 and both margins are 4.
        var box = new Rectangle(rect.X + (rect.Height - side) / 2f, rect.Y + (rect.Height - side) / 2f, side, side);
        pen.Rectangle(box, new RlColor(245, 245, 245, 230));
        pen.RectangleLines(box, MathF.Max(1f, side / 12f), new RlColor(60, 60, 70, 255));
        if (toggle.IsOn)
        {
            float t = MathF.Max(2f, side / 7f);
            var a = new Vector2(box.X + side * 0.2f, box.Y + side * 0.55f);
            var b = new Vector2(box.X + side * 0.42f, box.Y + side * 0.78f);
            var c = new Vector2(box.X + side * 0.82f, box.Y + side * 0.25f);
            pen.Line(a, b, t, new RlColor(30, 140, 60, 255));
            pen.Line(b, c, t, new RlColor(30, 140, 60, 255));
        }
    }

    // The bar and its filled part; the knob too unless the slider has a handle of its own, which draws itself.
    private void DrawSlider(Slider slider, Rectangle rect, bool hovered)
    {
        float barHeight = MathF.Max(4f, rect.Height * 0.3f);
        var bar = new Rectangle(rect.X, rect.Y + (rect.Height - barHeight) / 2f, rect.Width, barHeight);
        float t = Math.Clamp(slider.NormalizedValue, 0f, 1f);
        pen.Rounded(bar, 1f, 6, new RlColor(60, 60, 70, 220));
        pen.Rounded(bar with { Width = bar.Width * t }, 1f, 6, hovered ? new RlColor(120, 185, 250, 255) : new RlColor(90, 160, 240, 255));
        if (slider.Handle is not null)
        {
            return;
        }
        // The knob's centre travels the full width, so at 0 and 1 about half of it reaches past
        // the ends of the bar.
        var handle = new Vector2(rect.X + rect.Width * t, rect.Y + rect.Height / 2f);
        pen.Circle(handle, rect.Height * 0.45f, new RlColor(240, 240, 245, 255));
        pen.CircleLines(handle, rect.Height * 0.45f, new RlColor(60, 60, 70, 255));
    }

    // A thin bar along the right edge when the list is longer than its window.
    private void DrawScrollBar(ScrollView view, Rectangle rect, CanvasSpace space)
    {
        // Nothing to scroll means no bar, and the test also keeps both divisions below away from
        // zero.
        if (view.MaxOffset <= 0f || view.ContentHeight <= 0f)
        {
            return;
        }
        float width = MathF.Max(4f, 8f * space.Scale);
        var track = new Rectangle(rect.X + rect.Width - width, rect.Y, width, rect.Height);
        // The thumb's share of the track is the viewport's share of the content: a track of 200, a
        // viewport of 200 and a content of 800 give 50. Halfway through the scroll it then lies
        // (200 - 50) * 0.5 = 75 down. The minimum keeps it visible in very long lists.
        float thumbHeight = MathF.Max(24f * space.Scale, rect.Height * view.ViewportHeight / view.ContentHeight);
        float thumbY = track.Y + (track.Height - thumbHeight) * (view.Offset / view.MaxOffset);
        pen.Rounded(track, 1f, 6, new RlColor(255, 255, 255, 30));
        pen.Rounded(new Rectangle(track.X, thumbY, width, thumbHeight), 1f, 6, new RlColor(220, 225, 235, 170));
    }

    private void DrawDropdown(Dropdown dropdown, Rectangle rect, CanvasSpace space, bool background)
    {
        if (background)
        {
            pen.Rounded(rect, 0.2f, 6, new RlColor(35, 40, 55, 230));
        }
        // The value is clamped to the options there are, so one out of range shows the nearest
        // option instead of throwing. With no options, no text is drawn.
        string current = dropdown.Options.Count > 0 ? dropdown.Options[Math.Clamp(dropdown.Value, 0, dropdown.Options.Count - 1)] : "";
        float arrow = rect.Height * 0.3f;
        // Leaves room for the arrow. In a 200 by 40 rectangle the text runs from 10 to 172, and
        // the arrow, 12 high with its tip at 182, begins at 174.
        var text = Inset(rect, rect.Height * 0.25f) with { Width = MathF.Max(0f, rect.Width - rect.Height * 0.5f - arrow * 1.5f) };
        DrawText(current, EngineColor.White, rect.Height * 0.5f, FontStyle.Normal, TextAlign.Left, text, space);
        var tip = new Vector2(rect.X + rect.Width - rect.Height * 0.45f, rect.Y + rect.Height * 0.62f);
        pen.Triangle(tip, tip + new Vector2(arrow / 1.5f, -arrow), tip + new Vector2(-arrow / 1.5f, -arrow), new RlColor(220, 220, 230, 255));
    }

    private void DrawTextField(TextField field, Rectangle rect, CanvasSpace space, double time, bool background)
    {
        if (background)
        {
            pen.Rectangle(rect, new RlColor(250, 250, 250, 230));
        }
        if (field.IsFocused)
        {
            pen.RectangleLines(rect, 2f, new RlColor(90, 160, 240, 255));
        }
        // Lay decides the text size, the box and which letters fit. The text and the caret must
        // both use this one result, or the caret would stand beside the wrong letter.
        var line = _line.Lay(field, rect);
        if (field.Text.Length == 0)
        {
            DrawText(field.Placeholder, new EngineColor(130, 130, 140), line.Size, TextFieldLine.Style, TextAlign.Left, line.Box with { Height = rect.Height - 2f }, space);
        }
        else
        {
            // A single line: a long entry shows the letters round the caret, whole ones only.
            var shown = field.Text.AsSpan(line.Start, line.End - line.Start);
            float top = rect.Y + (rect.Height - 2f - line.Size) / 2f;
            DrawLine(shown, 0f, top, space.Tint(new EngineColor(20, 20, 30)), line.Size, TextFieldLine.Style, TextAlign.Left, line.Box);
        }
        // The caret changes every 0.5 of time: 0.3 gives 0 and shows it, 0.7 gives 1 and hides it.
        // It also blinks in an empty field, over the placeholder.
        if (field.IsFocused && (long)(time * 2.0) % 2 == 0)
        {
            float x = _line.CaretX(line, field);
            pen.Line(new Vector2(x, rect.Y + rect.Height * 0.2f), new Vector2(x, rect.Y + rect.Height * 0.8f), 2f, new RlColor(20, 20, 30, 255));
        }
    }

    private void DrawJoystick(VirtualJoystick stick, Rectangle rect, CanvasSpace space)
    {
        var center = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        float radius = MathF.Min(rect.Width, rect.Height) / 2f;
        pen.Circle(center, radius, new RlColor(255, 255, 255, 50));
        pen.Ring(center, radius - 3f, radius, 0f, 360f, 48, new RlColor(255, 255, 255, 140));
        // The knob offset is y up in canvas units; drawing runs y down.
        var knob = center + new Vector2(stick.Knob.X, -stick.Knob.Y) * stick.Range * space.Scale;
        // The knob's travel comes from the stick's Range and the canvas scale, while the disc
        // comes from the rectangle. Nothing here holds the knob inside the disc when the two
        // differ.
        pen.Circle(knob, radius * 0.4f, new RlColor(255, 255, 255, 170));
    }

    /// <summary>
    /// Trims the left and right sides only. Where the margins take up the whole width it becomes 0,
    /// and DrawText then draws nothing.
    /// </summary>
    private static Rectangle Inset(Rectangle r, float by) =>
        new(r.X + by, r.Y, MathF.Max(0f, r.Width - 2f * by), r.Height);

    /// <summary>The widget when it is enabled; its entity is shown, or the layout would have left it out.</summary>
    private static T? Shown<T>(T? widget) where T : Widget => widget is { Enabled: true } ? widget : null;
}
