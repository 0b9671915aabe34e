using System.Text;
using Arena.Engine.UI;

namespace Arena.Desktop.Rendering;

/// <summary>How far one character moves the pen at a size in pixels, spacing after it included.</summary>
internal interface IGlyphAdvances
{
    float Advance(FontStyle style, int codepoint, float size);
}

/// <summary>
/// Breaks text into lines that fit a width: at spaces where it can, inside a word where it must,
/// and never more lines than the height holds (the last one kept ends in an ellipsis). Text is
/// drawn every frame and seldom changes, so what was laid out is kept and handed back as long as
/// the text and the box stay the same.
/// </summary>
internal sealed class TextLayout(IGlyphAdvances fonts)
{
    private const string Ellipsis = "…";
    private readonly BoundedCache<(string, FontStyle, float, float, int), string[]> _lines = new();
    private readonly List<string> _broken = [];
    private readonly StringBuilder _line = new();

    /// <summary>The lines of <paramref name="text"/> at <paramref name="size"/> pixels inside <paramref name="width"/> × <paramref name="maxLines"/>.</summary>
    public string[] Lines(string text, FontStyle style, float size, float width, int maxLines)
    {
        var key = (text, style, size, width, maxLines);
        return _lines.TryGet(key, out var cached) ? cached : _lines.Add(key, Break(text, style, size, width, Math.Max(1, maxLines)));
    }

    /// <summary>The width of one line at <paramref name="size"/> pixels.</summary>
    public float Measure(ReadOnlySpan<char> line, FontStyle style, float size)
    {
        float advances = Advances(line, style, size);
        // The spacing goes between letters, not after the last.
        return advances > 0f ? advances - FontSet.Spacing(size) : 0f;
    }

    private float Advances(ReadOnlySpan<char> text, FontStyle style, float size)
    {
        float width = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            width += fonts.Advance(style, rune.Value, size);
        }
        return width;
    }

    private string[] Break(string text, FontStyle style, float size, float width, int maxLines)
    {
        _broken.Clear();
        bool truncated = false;
        foreach (var paragraph in text.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            if (!BreakParagraph(paragraph, style, size, width, maxLines))
            {
                truncated = true;
                break;
            }
        }
        if (_broken.Count > maxLines)
        {
            _broken.RemoveRange(maxLines, _broken.Count - maxLines);
            truncated = true;
        }
        if (truncated && _broken.Count > 0)
        {
            _broken[^1] = WithEllipsis(_broken[^1], style, size, width);
        }
        return [.. _broken];
    }

    // Returns false once more lines than fit have been made.
    private bool BreakParagraph(string paragraph, FontStyle style, float size, float width, int maxLines)
    {
        float spacing = FontSet.Spacing(size);
        Span<char> utf16 = stackalloc char[2];
        _line.Clear();
        float lineWidth = 0f;
        int lastSpace = -1;
        foreach (var rune in paragraph.EnumerateRunes())
        {
            float advance = fonts.Advance(style, rune.Value, size);
            if (lineWidth + advance - spacing > width && _line.Length > 0)
            {
                if (_broken.Count + 1 > maxLines)
                {
                    _broken.Add(_line.ToString());
                    return false;
                }
                if (lastSpace > 0 && !Rune.IsWhiteSpace(rune))
                {
                    string carried = _line.ToString(lastSpace + 1, _line.Length - lastSpace - 1);
                    _broken.Add(_line.ToString(0, lastSpace));
                    _line.Clear().Append(carried);
                    lineWidth = Measure(carried, style, size) + (carried.Length > 0 ? spacing : 0f);
                }
                else
                {
                    _broken.Add(_line.ToString().TrimEnd());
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
            _line.Append(utf16[..rune.EncodeToUtf16(utf16)]);
            lineWidth += advance;
        }
        _broken.Add(_line.ToString());
        return _broken.Count <= maxLines;
    }

    // Drops characters from the end until the line and the ellipsis fit together.
    private string WithEllipsis(string line, FontStyle style, float size, float width)
    {
        float ellipsis = Advances(Ellipsis, style, size), spacing = FontSet.Spacing(size);
        int end = line.Length;
        while (end > 0)
        {
            float advances = Advances(line.AsSpan(0, end), style, size) + ellipsis;
            if ((advances > 0f ? advances - spacing : 0f) <= width)
            {
                break;
            }
            Rune.DecodeLastFromUtf16(line.AsSpan(0, end), out _, out int last);
            end -= last;
        }
        return string.Concat(line.AsSpan(0, end).TrimEnd(), Ellipsis);
    }

    /// <summary>Results kept while their inputs recur; all forgotten at once when too many pile up (text that changes every frame).</summary>
    private sealed class BoundedCache<TKey, TValue>
        where TKey : notnull
    {
        private const int Limit = 1024;
        private readonly Dictionary<TKey, TValue> _entries = [];

        public bool TryGet(TKey key, out TValue value) => _entries.TryGetValue(key, out value!);

        public TValue Add(TKey key, TValue value)
        {
            if (_entries.Count >= Limit)
            {
                _entries.Clear();
            }
            _entries[key] = value;
            return value;
        }
    }
}
