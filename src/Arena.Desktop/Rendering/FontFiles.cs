using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Arena.Desktop.Rendering;

/// <summary>
/// The font files of the Fonts folder, read, with the glyphs text needs from the first frame
/// rasterised. Nothing of it needs the window, so it is made on a worker while the window opens;
/// <see cref="FontSet"/> then only hands the atlases to GL.
/// </summary>
internal sealed class FontFiles
{
    /// <summary>The pixel size glyphs are rasterised at.</summary>
    public const int BaseSize = 48;

    // What the game's own text and most Latin names need is ready on the first frame; every glyph
    // costs start-up time and atlas memory, so other scripts wait until text first shows them.
    private static readonly (int First, int Last)[] StartRanges =
    [
        (0x20, 0x7E), (0xA0, 0x17F), (0x2010, 0x2027), (0x2212, 0x2212), (0xFFFD, 0xFFFD),
    ];

    private FontFiles(string folder)
    {
        Folder = folder;
        Fallback = FontFile.Read(System.IO.Path.Combine(folder, "Symbola.ttf"), []);
        Regular = FontFile.Read(System.IO.Path.Combine(folder, "DejaVuSans.ttf"), StartRanges);
        Bold = FontFile.Read(System.IO.Path.Combine(folder, "DejaVuSans-Bold.ttf"), StartRanges);
        Oblique = FontFile.Read(System.IO.Path.Combine(folder, "DejaVuSans-Oblique.ttf"), StartRanges);
    }

    public string Folder { get; }

    public FontFile Fallback { get; }

    public FontFile Regular { get; }

    public FontFile Bold { get; }

    public FontFile Oblique { get; }

    /// <summary>Reads the Fonts folder beside the program; safe on any thread.</summary>
    public static FontFiles Read() => new(System.IO.Path.Combine(AppContext.BaseDirectory, "Fonts"));
}

/// <summary>One font file as read: the codepoints it covers and those rasterised so far, or what went wrong.</summary>
internal sealed class FontFile
{
    private FontFile(string path) => Path = path;

    public string Path { get; }

    /// <summary>False when there is no such file, which is no fault: the face is simply not there.</summary>
    public bool Exists { get; private init; } = true;

    /// <summary>Why the file cannot be used, as a log line; null when it can.</summary>
    public string? Problem { get; private init; }

    public HashSet<int> Coverage { get; private init; } = [];

    /// <summary>The codepoints of the start ranges the file covers.</summary>
    public HashSet<int> Loaded { get; } = [];

    /// <summary>The start codepoints rasterised; null when there are none.</summary>
    public GlyphAtlas? Atlas { get; private init; }

    public static FontFile Read(string path, (int First, int Last)[] startRanges)
    {
        if (!File.Exists(path))
        {
            return new FontFile(path) { Exists = false };
        }
        FileView font;
        try
        {
            font = FileView.Open(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FontFile(path) { Problem = $"Font '{path}' could not be read ({e.Message})" };
        }
        using (font)
        {
            var coverage = FontCoverage.Read(font.Bytes);
            if (coverage.Count == 0)
            {
                return new FontFile(path) { Problem = $"Font '{path}' has no character map that can be read" };
            }
            var start = new HashSet<int>();
            foreach (var (first, last) in startRanges)
            {
                for (int c = first; c <= last; c++)
                {
                    if (coverage.Contains(c))
                    {
                        start.Add(c);
                    }
                }
            }
            var atlas = start.Count == 0 ? null : GlyphAtlas.Rasterise(font.Bytes, start);
            if (start.Count > 0 && atlas is null)
            {
                return new FontFile(path) { Problem = LoadFailure(path) };
            }
            var file = new FontFile(path) { Coverage = coverage, Atlas = atlas };
            file.Loaded.UnionWith(start);
            return file;
        }
    }

    /// <summary>Rasterises <paramref name="codepoints"/> of the font at <paramref name="path"/> again, reading the file anew; null when it cannot be read.</summary>
    public static GlyphAtlas? Rasterise(string path, IEnumerable<int> codepoints)
    {
        try
        {
            using var font = FileView.Open(path);
            return GlyphAtlas.Rasterise(font.Bytes, codepoints);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public static string LoadFailure(string? path) => $"Font '{path}' could not be loaded";
}

/// <summary>
/// Glyphs of a font file rasterised and packed into one atlas image, as raylib's font loader does
/// it, but without the texture: that part alone needs the window's thread (<see cref="Upload"/>).
/// </summary>
internal sealed unsafe class GlyphAtlas
{
    // raylib's own padding around TrueType glyphs, so bilinear filtering never bleeds between them.
    public const int Padding = 4;

    private readonly GlyphInfo* _glyphs;
    private readonly Rectangle* _recs;
    private readonly Image _image;
    private readonly int _count;

    private GlyphAtlas(GlyphInfo* glyphs, Rectangle* recs, Image image, int count)
    {
        _glyphs = glyphs;
        _recs = recs;
        _image = image;
        _count = count;
    }

    /// <summary>The atlas image's size in pixels.</summary>
    public (int Width, int Height) Size => (_image.Width, _image.Height);

    /// <summary>Where the <paramref name="index"/>-th glyph (in codepoint order) lies in the atlas, padding not included.</summary>
    public Rectangle GlyphRect(int index) => _recs[index];

    /// <summary>Rasterises <paramref name="codepoints"/> of the font in <paramref name="data"/>; null when the font cannot be read.</summary>
    public static GlyphAtlas? Rasterise(ReadOnlySpan<byte> data, IEnumerable<int> codepoints)
    {
        int[] sorted = [.. codepoints.Order()];
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        {
            fixed (int* points = sorted)
            {
                glyphs = LoadFontData(bytes, data.Length, FontFiles.BaseSize, points, sorted.Length, FontType.Default);
            }
        }
        if (glyphs == null)
        {
            return null;
        }
        Rectangle* recs = null;
        var image = GenImageFontAtlas(glyphs, &recs, sorted.Length, FontFiles.BaseSize, Padding, 0);
        CropBelowGlyphs(ref image, recs, sorted.Length);
        // The glyphs' own bitmaps are in the atlas now and never read again; UnloadFont skips them.
        for (int i = 0; i < sorted.Length; i++)
        {
            UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        return new GlyphAtlas(glyphs, recs, image, sorted.Length);
    }

    // raylib makes the atlas a square of a power of two and fills it from the top, often not much
    // more than half of it: the empty rows below are only upload time and texture memory. Rows are
    // stored one after the other, so the image ends where the glyphs do without a copy; the pixels
    // below stay allocated until the image is unloaded.
    private static void CropBelowGlyphs(ref Image image, Rectangle* recs, int count)
    {
        float bottom = 0;
        for (int i = 0; i < count; i++)
        {
            bottom = Math.Max(bottom, recs[i].Y + recs[i].Height);
        }
        image.Height = Math.Min(image.Height, (int)MathF.Ceiling(bottom) + Padding);
    }

    /// <summary>The raylib font of these glyphs, its atlas on the GPU; it owns the glyphs from then on (UnloadFont frees them).</summary>
    public Font Upload()
    {
        var font = new Font
        {
            BaseSize = FontFiles.BaseSize,
            GlyphCount = _count,
            GlyphPadding = Padding,
            Glyphs = _glyphs,
            Recs = _recs,
            Texture = LoadTextureFromImage(_image),
        };
        UnloadImage(_image);
        return font;
    }
}
