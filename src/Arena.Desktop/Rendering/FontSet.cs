using Arena.Engine.Diagnostics;
using Arena.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Arena.Desktop.Rendering;

/// <summary>
/// DejaVu Sans in three styles with the scripts players are likely to type (Latin, Greek,
/// Cyrillic, Hebrew, Arabic, common symbols), or raylib's own font when the files are missing.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    private const string Folder = "/usr/share/fonts/truetype/dejavu";
    private const int BaseSize = 48;

    // Big bold headings (titles) get a face rasterised at their own size, or they come out soft;
    // Latin only, to keep the atlas small.
    private const int TitleSize = 112;
    private const float TitleFrom = 56f;
    private const int TitleLast = 0x24F;

    private static readonly (int First, int Last)[] Ranges =
    [
        (0x20, 0x7E), (0xA0, 0x24F), (0x370, 0x3FF), (0x400, 0x4FF), (0x590, 0x5FF), (0x600, 0x6FF),
        (0x2010, 0x2044), (0x20AC, 0x20AC), (0x2190, 0x21FF), (0x2212, 0x2212),
        (0x25A0, 0x25FF), (0x2600, 0x266F), (0x2713, 0x2718), (0xFFFD, 0xFFFD),
    ];

    private readonly Font[] _fonts = new Font[3];
    private readonly Dictionary<int, float>[] _advances = [new(), new(), new()];
    private readonly bool[] _owned = new bool[3];
    private readonly Font _title;
    private readonly bool _hasTitle;

    public FontSet(Log log)
    {
        var codepoints = Ranges.SelectMany(r => Enumerable.Range(r.First, r.Last - r.First + 1)).ToArray();
        string regular = Path.Combine(Folder, "DejaVuSans.ttf");
        _owned[0] = TryLoad(regular, codepoints, out _fonts[0]);
        if (!_owned[0])
        {
            log.Debug($"Font '{regular}' is missing; using the built-in font (install fonts-dejavu-core)");
            _fonts[0] = GetFontDefault();
        }
        _owned[1] = TryLoad(Path.Combine(Folder, "DejaVuSans-Bold.ttf"), codepoints, out _fonts[1]);
        _owned[2] = TryLoad(Path.Combine(Folder, "DejaVuSans-Oblique.ttf"), codepoints, out _fonts[2]);
        for (int i = 1; i < 3; i++)
        {
            if (!_owned[i])
            {
                _fonts[i] = _fonts[0];
            }
        }
        HasBold = _owned[1];
        var latin = codepoints.Where(c => c <= TitleLast).ToArray();
        _hasTitle = TryLoad(Path.Combine(Folder, "DejaVuSans-Bold.ttf"), latin, out _title, TitleSize);
    }

    /// <summary>A real bold face was found (otherwise bold is faked by drawing twice).</summary>
    public bool HasBold { get; }

    public Font Get(FontStyle style) => _fonts[(int)style];

    /// <summary>The face to draw <paramref name="text"/> with at <paramref name="size"/> pixels.</summary>
    public Font Get(FontStyle style, float size, string text)
    {
        if (style != FontStyle.Bold || size < TitleFrom || !_hasTitle)
        {
            return Get(style);
        }
        foreach (char c in text)
        {
            if (c > TitleLast)
            {
                return Get(style);
            }
        }
        return _title;
    }

    /// <summary>The spacing between letters at <paramref name="size"/> pixels.</summary>
    public static float Spacing(float size) => size / 24f;

    /// <summary>How far one codepoint moves the pen at <paramref name="size"/> pixels.</summary>
    public float Advance(FontStyle style, int codepoint, float size)
    {
        var cache = _advances[(int)style];
        var font = _fonts[(int)style];
        if (!cache.TryGetValue(codepoint, out float advance))
        {
            int index = GetGlyphIndex(font, codepoint);
            var glyph = font.Glyphs[index];
            advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width + glyph.OffsetX;
            cache[codepoint] = advance;
        }
        return advance * size / font.BaseSize;
    }

    private static bool TryLoad(string path, int[] codepoints, out Font font, int size = BaseSize)
    {
        font = default;
        if (!File.Exists(path))
        {
            return false;
        }
        // A few wide glyphs (Arabic ligatures and the like) trip raylib's atlas size check; they
        // still load, so its per-glyph warnings are only noise on the console.
        SetTraceLogLevel(TraceLogLevel.Error);
        font = LoadFontEx(path, size, codepoints, codepoints.Length);
        SetTraceLogLevel(TraceLogLevel.Warning);
        if (!IsFontValid(font))
        {
            return false;
        }
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return true;
    }

    public void Dispose()
    {
        for (int i = 0; i < 3; i++)
        {
            if (_owned[i])
            {
                UnloadFont(_fonts[i]);
            }
        }
        if (_hasTitle)
        {
            UnloadFont(_title);
        }
    }
}
