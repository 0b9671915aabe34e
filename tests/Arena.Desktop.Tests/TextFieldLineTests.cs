using System.Numerics;
using Arena.Desktop.Rendering;
using Arena.Engine.UI;
using Raylib_cs;

namespace Arena.Desktop.Tests;

public class TextFieldLineTests
{
    // 48 pixels high: letters 24 pixels, 10 apart, inset 9.6 pixels on each side, and 7.2 pixels
    // kept for the caret, so a field 71.4 pixels wide has room for 45: four letters.
    private static readonly Rectangle Box = new(0f, 0f, 71.4f, 48f);
    private const float FirstLetterX = 9.6f;

    private static TextFieldLine Line() => new(new TextLayout(new TextLayoutTests.EvenAdvances()));

    private static string Shown(TextFieldLine line, TextField field)
    {
        var shown = line.Lay(field, Box);
        return field.Text[shown.Start..shown.End];
    }

    [Theory]
    [InlineData("abc", "abc")]
    [InlineData("abcdefghij", "ghij")]
    [InlineData("abcd😀", "bcd😀")]
    public void A_long_entry_shows_its_end_while_the_caret_is_there(string text, string shown)
    {
        Assert.Equal(shown, Shown(Line(), new TextField { Text = text }));
    }

    [Fact]
    public void The_shown_letters_keep_still_while_the_caret_moves_inside_them_and_follow_it_out()
    {
        var line = Line();
        var field = new TextField { Text = "abcdefghij" };
        Assert.Equal("ghij", Shown(line, field));

        field.CaretIndex = 7;
        Assert.Equal("ghij", Shown(line, field));
        field.CaretIndex = 5;
        Assert.Equal("fghi", Shown(line, field));
        field.CaretIndex = 0;
        Assert.Equal("abcd", Shown(line, field));
        field.CaretIndex = 4;
        Assert.Equal("abcd", Shown(line, field));
        field.CaretIndex = 6;
        Assert.Equal("cdef", Shown(line, field));

        // A shorter entry brings back what was scrolled out.
        field.Text = "abcde";
        Assert.Equal("bcde", Shown(line, field));
        field.Text = "ab";
        Assert.Equal("ab", Shown(line, field));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(FirstLetterX + 4f, 0)]
    [InlineData(FirstLetterX + 6f, 1)]
    [InlineData(FirstLetterX + 21f, 3)]
    [InlineData(FirstLetterX + 36f, 4)]
    // Past the letters that fit ("c" does not): the last boundary shown.
    [InlineData(500f, 4)]
    public void A_press_puts_the_caret_at_the_nearest_letter_boundary_of_what_was_drawn(float x, int caret)
    {
        var line = Line();
        // "e" with a combining mark is one letter, drawn in two advances: boundaries 9, 29 and 39 pixels in.
        var field = new TextField { Text = "ae\u0301bc" };
        field.CaretIndex = 0;
        line.Lay(field, Box);

        int at = line.CaretAt(field, new UiRect(0f, 0f, Box.Width / 2f, Box.Height / 2f), new Vector2(x / 2f, 12f), scale: 2f);

        Assert.Equal(caret, at);
    }
}
