using System.Numerics;
using System.Runtime.CompilerServices;
using Arena.Engine.UI;
using Raylib_cs;

namespace Arena.Desktop.Rendering;

/// <summary>
/// The one line of a text field as it is drawn: the size of its letters, the box they sit in, and
/// which letters of an entry longer than the box show. The shown part keeps still while the caret
/// moves inside it and scrolls just far enough to bring the caret back into view; a press is
/// mapped onto the letters as they were last drawn.
/// </summary>
internal sealed class TextFieldLine(TextLayout layout) : ICaretLocator
{
    public const FontStyle Style = FontStyle.Normal;

    private readonly ConditionalWeakTable<TextField, FirstShown> _scrolled = [];

    /// <summary>Lays <paramref name="field"/> out in <paramref name="rect"/> (drawing pixels), scrolled so that the caret shows.</summary>
    public Shown Lay(TextField field, Rectangle rect)
    {
        var shown = Place(field, rect);
        var text = field.Text;
        int caret = field.CaretIndex;
        int start = Math.Min(shown.Start, caret);
        while (start < caret && Width(text, start, caret, shown.Size) > shown.Room)
        {
            start = TextElements.Next(text, start);
        }
        // Letters scrolled out to the left come back once the rest leaves room for them.
        while (start > 0 && Width(text, TextElements.Previous(text, start), text.Length, shown.Size) <= shown.Room)
        {
            start = TextElements.Previous(text, start);
        }
        _scrolled.GetOrCreateValue(field).Index = start;
        return ToEnd(shown with { Start = start }, text);
    }

    /// <summary>Where the caret stands on the line, drawing pixels.</summary>
    public float CaretX(in Shown shown, TextField field) =>
        shown.Box.X + Width(field.Text, shown.Start, Math.Clamp(field.CaretIndex, shown.Start, shown.End), shown.Size) + 1f;

    public int CaretAt(TextField field, UiRect rect, Vector2 point, float scale)
    {
        var text = field.Text;
        var shown = ToEnd(Place(field, new Rectangle(rect.X * scale, 0f, rect.Width * scale, rect.Height * scale)), text);
        float x = point.X * scale;
        int nearest = shown.Start;
        float bestDistance = float.MaxValue;
        for (int at = shown.Start; ; at = TextElements.Next(text, at))
        {
            float distance = MathF.Abs(shown.Box.X + Width(text, shown.Start, at, shown.Size) - x);
            if (distance < bestDistance)
            {
                (nearest, bestDistance) = (at, distance);
            }
            if (at >= shown.End)
            {
                return nearest;
            }
        }
    }

    public float Width(string text, int from, int to, float size) => layout.Measure(text.AsSpan(from, to - from), Style, size);

    // The box and the letters' size, with the part shown when the field was last drawn.
    private Shown Place(TextField field, Rectangle rect)
    {
        float size = rect.Height * 0.5f;
        float inset = rect.Height * 0.2f;
        var box = new Rectangle(rect.X + inset, rect.Y, MathF.Max(0f, rect.Width - 2f * inset), rect.Height);
        int start = _scrolled.TryGetValue(field, out var first) ? TextElements.Snap(field.Text, first.Index) : 0;
        // Room for the caret after the last letter.
        return new Shown(box, size, box.Width - size * 0.3f, start, start);
    }

    // As many letters after the first shown as fit.
    private Shown ToEnd(Shown shown, string text)
    {
        int end = shown.Start;
        while (end < text.Length && Width(text, shown.Start, TextElements.Next(text, end), shown.Size) <= shown.Room)
        {
            end = TextElements.Next(text, end);
        }
        return shown with { End = end };
    }

    /// <summary>The letters from <paramref name="Start"/> to <paramref name="End"/> fit in <paramref name="Room"/> inside <paramref name="Box"/>.</summary>
    public readonly record struct Shown(Rectangle Box, float Size, float Room, int Start, int End);

    private sealed class FirstShown
    {
        public int Index;
    }
}
