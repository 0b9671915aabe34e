using System.Text;
using Arena.Engine.UI;

namespace Arena.Desktop.Rendering;

/// <summary>
/// Breaks text into lines that fit a width: at spaces where it can, inside a word where it must,
/// and never more lines than the height holds (the last one kept ends in an ellipsis).
/// </summary>
internal sealed class TextLayout(FontSet fonts)
{
    private const string Ellipsis = "…";
    private readonly Dictionary<(string, FontStyle, float, float, int), string[]> _cache = [];
    private readonly List<string> _lines = [];
    private readonly StringBuilder _line = new();

    /// <summary>The lines of <paramref name="text"/> at <paramref name="size"/> pixels inside <paramref name="width"/> × <paramref name="maxLines"/>.</summary>
    public string[] Lines(string text, FontStyle style, float size, float width, int maxLines)
    {
        var key = (text, style, size, width, maxLines);
        if (_cache.TryGetValue(key, out var cached))
        {
            return cached;
        }
        if (_cache.Count > 1024)
        {
            _cache.Clear();
        }
        var lines = Break(text, style, size, width, Math.Max(1, maxLines));
        _cache[key] = lines;
        return lines;
    }

    /// <summary>The width of one line at <paramref name="size"/> pixels.</summary>
    public float Measure(ReadOnlySpan<char> line, FontStyle style, float size)
    {
        float width = 0f;
        foreach (var rune in line.EnumerateRunes())
        {
            width += fonts.Advance(style, rune.Value, size);
        }
        // The spacing goes between letters, not after the last.
        return width > 0f ? width - FontSet.Spacing(size) : 0f;
    }

    private string[] Break(string text, FontStyle style, float size, float width, int maxLines)
    {
        _lines.Clear();
        bool truncated = false;
        foreach (var paragraph in text.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            if (!BreakParagraph(paragraph, style, size, width, maxLines))
            {
                truncated = true;
                break;
            }
        }
        if (_lines.Count > maxLines)
        {
            _lines.RemoveRange(maxLines, _lines.Count - maxLines);
            truncated = true;
        }
        if (truncated && _lines.Count > 0)
        {
            _lines[^1] = WithEllipsis(_lines[^1], style, size, width);
        }
        return [.. _lines];
    }

    // Returns false once more lines than fit have been made.
    private bool BreakParagraph(string paragraph, FontStyle style, float size, float width, int maxLines)
    {
        float spacing = FontSet.Spacing(size);
        _line.Clear();
        float lineWidth = 0f;
        int lastSpace = -1;
        foreach (var rune in paragraph.EnumerateRunes())
        {
            float advance = fonts.Advance(style, rune.Value, size);
            if (lineWidth + advance - spacing > width && _line.Length > 0)
            {
                if (_lines.Count + 1 > maxLines)
                {
                    _lines.Add(_line.ToString());
                    return false;
                }
                if (lastSpace > 0 && !Rune.IsWhiteSpace(rune))
                {
                    string carried = _line.ToString(lastSpace + 1, _line.Length - lastSpace - 1);
                    _lines.Add(_line.ToString(0, lastSpace));
                    _line.Clear().Append(carried);
                    lineWidth = Measure(carried, style, size) + (carried.Length > 0 ? spacing : 0f);
                }
                else
                {
                    _lines.Add(_line.ToString().TrimEnd());
                    _line.Clear();
                    lineWidth = 0f;
                }
                lastSpace = -1;
                if (Rune.IsWhiteSpace(rune) && _line.Length == 0)
                {
                    continue;
                }
            }
            if (Rune.IsWhiteSpace(rune))
            {
                lastSpace = _line.Length;
            }
            _line.Append(rune.ToString());
            lineWidth += advance;
        }
        _lines.Add(_line.ToString());
        return _lines.Count <= maxLines;
    }

    private string WithEllipsis(string line, FontStyle style, float size, float width)
    {
        var runes = line.EnumerateRunes().ToList();
        while (runes.Count > 0 && Measure(string.Concat(runes) + Ellipsis, style, size) > width)
        {
            runes.RemoveAt(runes.Count - 1);
        }
        return string.Concat(runes).TrimEnd() + Ellipsis;
    }
}
