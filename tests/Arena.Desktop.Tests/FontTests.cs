/*
 * Checks the way from a font file to drawn glyphs: FontCoverage.Read gives the set of codepoints a
 * font has, GlyphAtlas.Rasterise packs chosen ones into an atlas, and FontSet.Shown picks the
 * codepoint to show for a given one. The shipped fonts are read from the Fonts folder beside the
 * test binaries, so the build has to put them there. The atlas test asks Coverage first, so that
 * it requests only glyphs the font holds.
 */
using Arena.Desktop.Rendering;

namespace Arena.Desktop.Tests;

public class FontTests
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Fonts");

    private static HashSet<int> Coverage(string file) => FontCoverage.Read(File.ReadAllBytes(Path.Combine(Folder, file)));

    /// <summary>
    /// The char literals become ints because each array holds an int literal too; an array of
    /// characters alone would be a char[] and would not fit the int[] parameters.
    /// </summary>
    [Theory]
    [InlineData("DejaVuSans.ttf", new[] { 'A', 'ż', 'Ω', 'λ', 'Ж', 'ы', 0x0301, 0x0308, 0xFFFD }, new[] { 0x1F680, 0x4E2D, 0xAC00 })]
    [InlineData("DejaVuSans-Bold.ttf", new[] { 'A', 'Ω', 'Ж', 0x0301, 0xFFFD }, new[] { 0x1F680 })]
    [InlineData("DejaVuSans-Oblique.ttf", new[] { 'A', 'Ω', 'Ж', 0x0301, 0xFFFD }, new[] { 0x1F680 })]
    // Emoji up to Unicode 9; the newer ones and Hangul are not there.
    [InlineData("Symbola.ttf", new[] { 0x1F600, 0x1F680, 0x2764, 0x1F44D, 0x1F9E0, 0xFFFD }, new[] { 0xAC00, 0x1FA70 })]
    public void The_shipped_fonts_cover_the_scripts_and_emoji_they_are_shipped_for(string file, int[] covered, int[] missing)
    {
        var coverage = Coverage(file);

        Assert.All(covered, c => Assert.Contains(c, coverage));
        Assert.All(missing, c => Assert.DoesNotContain(c, coverage));
    }

    [Fact]
    public void A_damaged_font_file_covers_nothing_rather_than_failing()
    {
        var data = File.ReadAllBytes(Path.Combine(Folder, "DejaVuSans.ttf"));

        // Forty bytes hold the 12-byte header, one 16-byte table record and part of the next, so
        // the list of tables breaks off in the middle.
        Assert.Empty(FontCoverage.Read(data.AsSpan(0, 40)));
        Assert.Empty(FontCoverage.Read([]));
        Assert.Empty(FontCoverage.Read(new byte[4096]));
    }

    [Fact]
    public void A_font_file_that_is_empty_or_gone_gives_a_problem_to_log_instead_of_glyphs()
    {
        string folder = Directory.CreateTempSubdirectory("arena-fonts-").FullName;
        try
        {
            string empty = Path.Combine(folder, "Empty.ttf");
            // File.Create returns an open stream; it is closed at once so that the file can be
            // read and later deleted.
            File.Create(empty).Dispose();

            // The two calls report failure differently: Read returns a result that carries the
            // problem, while Rasterise returns null.
            Assert.Contains("has no character map", FontFile.Read(empty, [(0x20, 0x7E)]).Problem);
            Assert.Null(FontFile.Rasterise(Path.Combine(folder, "Gone.ttf"), ['A']));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    [InlineData("Symbola.ttf")]
    public void An_atlas_cut_below_its_glyphs_keeps_every_glyph_and_the_padding_under_the_last_row(string file)
    {
        var data = File.ReadAllBytes(Path.Combine(Folder, file));
        // The range keeps the atlas small, and the filter leaves one glyph rectangle per
        // codepoint, so the indexes below run from 0 to codepoints.Length - 1.
        int[] codepoints = [.. Coverage(file).Where(c => c is >= 0x20 and < 0x250)];

        var atlas = GlyphAtlas.Rasterise(data, codepoints)!;

        var (width, height) = atlas.Size;
        // The lowest edge of any glyph, taken over all of them because the tallest glyph of a row
        // need not be its last.
        float bottom = Enumerable.Range(0, codepoints.Length).Max(i => atlas.GlyphRect(i).Y + atlas.GlyphRect(i).Height);
        // Less than the padding would let the cut touch the last row; more than one spare pixel
        // row would mean the cut came too low.
        Assert.InRange(height, bottom + GlyphAtlas.Padding, bottom + GlyphAtlas.Padding + 1);
        Assert.True(height < width, $"{width}x{height} was not cut");
        Assert.All(Enumerable.Range(0, codepoints.Length), i => Assert.True(atlas.GlyphRect(i).X + atlas.GlyphRect(i).Width <= width));
    }

    /// <summary>
    /// 0xFE0F is a nonspacing mark by its Unicode category, as 0x0301 is, yet it has to vanish
    /// while the accent stays, so the category alone cannot decide what is shown.
    /// </summary>
    [Theory]
    [InlineData(0x00, FontSet.Replacement)]
    [InlineData(0x07, FontSet.Replacement)]
    [InlineData(0x1B, FontSet.Replacement)]
    [InlineData(0x7F, FontSet.Replacement)]
    [InlineData(0x85, FontSet.Replacement)]
    [InlineData(0x200F, FontSet.Invisible)]
    [InlineData(0x200D, FontSet.Invisible)]
    [InlineData(0xFEFF, FontSet.Invisible)]
    [InlineData(0xFE0F, FontSet.Invisible)]
    [InlineData('a', 'a')]
    [InlineData(0x0301, 0x0301)]
    [InlineData(0x1F600, 0x1F600)]
    public void Control_characters_show_as_a_replacement_and_format_characters_as_nothing(int codepoint, int shown)
    {
        Assert.Equal(shown, FontSet.Shown(codepoint));
    }
}
