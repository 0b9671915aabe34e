using System.Globalization;

namespace Arena.Engine.UI;

/// <summary>
/// Boundaries between the letters a reader sees (text elements): a letter with its combining
/// marks, or an emoji made of a surrogate pair, is one letter, and a caret never stands inside it.
/// </summary>
public static class TextElements
{
    /// <summary>The boundary after the letter that starts at <paramref name="index"/>; the end stays the end.</summary>
    public static int Next(ReadOnlySpan<char> text, int index) =>
        index >= text.Length ? text.Length : index + StringInfo.GetNextTextElementLength(text[index..]);

    /// <summary>The last boundary before <paramref name="index"/>; the start stays the start.</summary>
    public static int Previous(ReadOnlySpan<char> text, int index)
    {
        int before = 0;
        for (int at = 0; at < index && at < text.Length; at = Next(text, at))
        {
            before = at;
        }
        return before;
    }

    /// <summary><paramref name="index"/> moved back to a boundary and into the text.</summary>
    public static int Snap(ReadOnlySpan<char> text, int index)
    {
        index = Math.Clamp(index, 0, text.Length);
        return index == text.Length ? index : Previous(text, index + 1);
    }
}
