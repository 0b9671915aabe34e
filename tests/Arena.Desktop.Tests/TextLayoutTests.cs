using Arena.Desktop.Rendering;
using Arena.Engine.UI;

namespace Arena.Desktop.Tests;

public class TextLayoutTests
{
    // At 24 px the spacing between letters is 1, so n characters measure 10n - 1: six fit in 59.5.
    private const float Size = 24f;
    private const float SixCharacters = 59.5f;
    private const float Wide = 500f;

    /// <summary>Every character, emoji included, moves the pen 10 pixels.</summary>
    internal sealed class EvenAdvances : IGlyphAdvances
    {
        public float Advance(FontStyle style, int codepoint, float size) => 10f;
    }

    private static TextLayout Layout() => new(new EvenAdvances());

    [Theory]
    [InlineData("ab cd ef", 3, new[] { "ab cd", "ef" })]
    [InlineData("abcdefghij", 3, new[] { "abcdef", "ghij" })]
    [InlineData("one\ntwo", 3, new[] { "one", "two" })]
    [InlineData("aaa bbb ccc ddd", 2, new[] { "aaa", "bbb…" })]
    [InlineData("abcdefghijkl", 1, new[] { "abcde…" })]
    // An emoji is two UTF-16 units; the ellipsis takes whole ones away.
    [InlineData("😀😀😀😀😀😀😀", 1, new[] { "😀😀😀😀😀…" })]
    public void Text_breaks_at_spaces_then_inside_words_and_the_last_line_that_fits_ends_in_an_ellipsis(string text, int maxLines, string[] lines)
    {
        Assert.Equal(lines, Layout().Lines(text, FontStyle.Normal, Size, SixCharacters, maxLines));
    }

    [Fact]
    public void Unchanged_text_gets_the_lines_laid_out_before_and_changed_text_or_box_gets_fresh_ones()
    {
        var layout = Layout();
        var first = layout.Lines("Score 10", FontStyle.Normal, Size, Wide, 1);

        // Equal text in another string, as a label writing the same number again makes.
        Assert.Same(first, layout.Lines(string.Concat("Score ", "10"), FontStyle.Normal, Size, Wide, 1));
        Assert.Equal(["Score 11"], layout.Lines("Score 11", FontStyle.Normal, Size, Wide, 1));
        Assert.Equal(["Score", "10"], layout.Lines("Score 10", FontStyle.Normal, Size, SixCharacters, 2));
        Assert.Equal(["Score…"], layout.Lines("Score 10", FontStyle.Normal, Size, SixCharacters, 1));
        Assert.Equal(["Score 10"], layout.Lines("Score 10", FontStyle.Bold, Size, Wide, 1));
    }

    [Fact]
    public void Text_that_changes_every_frame_keeps_being_laid_out_right_past_the_cache_limit()
    {
        var layout = Layout();

        for (int frame = 0; frame < 3000; frame++)
        {
            string text = $"Time {frame}";
            Assert.Equal([text], layout.Lines(text, FontStyle.Normal, Size, Wide, 1));
        }
        Assert.Equal(["Time 7"], layout.Lines("Time 7", FontStyle.Normal, Size, Wide, 1));
    }
}
