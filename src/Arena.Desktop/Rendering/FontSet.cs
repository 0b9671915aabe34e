using System.Globalization;
using System.Numerics;
using System.Text;
using Arena.Desktop.Native;
using Arena.Engine.Diagnostics;
using Arena.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Arena.Desktop.Rendering;

/// <summary>
/// The fonts the game ships in its Fonts folder: DejaVu Sans in three styles for Latin, Greek,
/// Cyrillic, Hebrew, Arabic letters, combining marks and common symbols, with Symbola behind each
/// for the monochrome emoji and the symbols DejaVu lacks. Each character is drawn from the first
/// font that has it; control characters and characters no font has draw as U+FFFD, and invisible
/// format characters (direction marks, joiners, variation selectors) draw as nothing. Glyphs are
/// rasterised a block at a time as text first needs them. Without the files, raylib's own font
/// stands in.
/// </summary>
internal sealed class FontSet : IGlyphAdvances, IDisposable
{
    private const int BaseSize = FontFiles.BaseSize;
    public const int Replacement = 0xFFFD;

    /// <summary>What <see cref="Shown"/> gives for a character that draws as nothing.</summary>
    public const int Invisible = -1;
    private const int BlockSize = 128;

    private readonly Log _log;
    private readonly Face[][] _chains;
    private readonly List<Face> _faces = [];

    /// <param name="files">The font files, read and rasterised (see <see cref="FontFiles.Read"/>); the atlases go to GL here.</param>
    public FontSet(Log log, FontFiles files)
    {
        _log = log;
        var fallback = Face.FromFile(files.Fallback, log);
        var regular = Face.FromFile(files.Regular, log) ?? Face.Builtin();
        var bold = Face.FromFile(files.Bold, log);
        var oblique = Face.FromFile(files.Oblique, log);
        if (regular.IsBuiltin)
        {
            log.Warning($"Fonts missing in {files.Folder}; using raylib's built-in font, which has only Latin-1");
        }
        HasBold = bold is not null;
        _chains =
        [
            Chain(regular, fallback),
            Chain(bold ?? regular, fallback),
            Chain(oblique ?? regular, fallback),
        ];
        foreach (var face in (ReadOnlySpan<Face?>)[regular, bold, oblique, fallback])
        {
            if (face is not null)
            {
                _faces.Add(face);
            }
        }
    }

    /// <summary>A real bold face was found (otherwise bold is faked by drawing twice).</summary>
    public bool HasBold { get; }

    /// <summary>The spacing between letters at <paramref name="size"/> pixels.</summary>
    public static float Spacing(float size) => size / 24f;

    /// <summary>
    /// How far one character moves the pen at <paramref name="size"/> pixels, spacing after it
    /// included; nothing for characters drawn over the previous one or not at all.
    /// </summary>
    public float Advance(FontStyle style, int codepoint, float size)
    {
        var (face, shown) = Resolve(style, codepoint);
        if (face is null)
        {
            return 0f;
        }
        float advance = face.Advance(shown);
        return advance <= 0f ? 0f : advance * size / BaseSize + Spacing(size);
    }

    /// <summary>Draws one line of text with its top left at <paramref name="at"/>, glyph by glyph through <paramref name="pen"/>.</summary>
    public void DrawLine(Pen pen, ReadOnlySpan<char> line, FontStyle style, Vector2 at, float size, Raylib_cs.Color tint)
    {
        var cursor = at;
        foreach (var rune in line.EnumerateRunes())
        {
            var (face, shown) = Resolve(style, rune.Value);
            if (face is null)
            {
                continue;
            }
            float advance = face.Advance(shown);
            // A mark with no width of its own sits over the character before it.
            var place = advance > 0f ? cursor : cursor - new Vector2(Spacing(size), 0f);
            pen.Glyph(face.Font, shown, place, size, tint);
            if (advance > 0f)
            {
                cursor.X += advance * size / BaseSize + Spacing(size);
            }
        }
    }

    /// <summary>The face that draws <paramref name="codepoint"/> and what it draws for it; no face for invisible characters.</summary>
    private (Face? Face, int Shown) Resolve(FontStyle style, int codepoint)
    {
        codepoint = Shown(codepoint);
        if (codepoint == Invisible)
        {
            return (null, 0);
        }
        var chain = _chains[(int)style];
        foreach (var face in chain)
        {
            if (face.Has(codepoint))
            {
                face.Ensure(codepoint, _log);
                return (face, codepoint);
            }
        }
        chain[0].Ensure(Replacement, _log);
        return (chain[0], Replacement);
    }

    /// <summary>What stands for <paramref name="codepoint"/> on screen, before any font is asked: U+FFFD for a control character, <see cref="Invisible"/> for one with nothing to show.</summary>
    public static int Shown(int codepoint)
    {
        // Format characters steer layout we do not do (direction, joining); variation selectors pick a
        // look among the few the fonts have. Neither has anything to show.
        if (codepoint is (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0100 and <= 0xE01EF)
            || (Rune.IsValid(codepoint) && Rune.GetUnicodeCategory(new Rune(codepoint)) == UnicodeCategory.Format))
        {
            return Invisible;
        }
        return codepoint < 0x20 || codepoint is >= 0x7F and <= 0x9F || !Rune.IsValid(codepoint) ? Replacement : codepoint;
    }

    private static Face[] Chain(Face primary, Face? fallback) => fallback is null ? [primary] : [primary, fallback];

    public void Dispose()
    {
        foreach (var face in _faces)
        {
            face.Dispose();
        }
    }

    /// <summary>One font file, the codepoints it covers, and the raylib font of those rasterised so far.</summary>
    private sealed class Face : IDisposable
    {
        private readonly HashSet<int> _coverage;
        private readonly HashSet<int> _loaded = [];
        private readonly Dictionary<int, float> _advances = [];

        private Face(string? path, HashSet<int> coverage, Font font)
        {
            Path = path;
            _coverage = coverage;
            Font = font;
        }

        public string? Path { get; }

        public Font Font { get; private set; }

        public bool IsBuiltin => Path is null;

        public static Face? FromFile(FontFile file, Log log)
        {
            if (!file.Exists)
            {
                return null;
            }
            if (file.Problem is { } problem)
            {
                log.Warning(problem);
                return null;
            }
            var face = new Face(file.Path, file.Coverage, GetFontDefault());
            face._loaded.UnionWith(file.Loaded);
            if (file.Atlas is { } atlas && !face.Take(atlas.Upload(), log))
            {
                return null;
            }
            return face;
        }

        /// <summary>raylib's own font: ASCII and Latin-1 only.</summary>
        public static Face Builtin()
        {
            var coverage = new HashSet<int>();
            foreach (var (first, last) in (ReadOnlySpan<(int, int)>)[(0x20, 0x7E), (0xA0, 0xFF)])
            {
                for (int c = first; c <= last; c++)
                {
                    coverage.Add(c);
                }
            }
            coverage.Add('?');
            var face = new Face(null, coverage, GetFontDefault());
            face._loaded.UnionWith(coverage);
            return face;
        }

        public bool Has(int codepoint) => _coverage.Contains(codepoint) || (IsBuiltin && codepoint == Replacement);

        /// <summary>Makes sure the glyph is rasterised, with the rest of its block, so the font is rebuilt rarely.</summary>
        public void Ensure(int codepoint, Log log)
        {
            if (IsBuiltin || _loaded.Contains(codepoint))
            {
                return;
            }
            int first = codepoint / BlockSize * BlockSize;
            for (int c = first; c < first + BlockSize; c++)
            {
                if (_coverage.Contains(c))
                {
                    _loaded.Add(c);
                }
            }
            _loaded.Add(codepoint);
            // Text drawn so far this frame still points at the old atlas.
            Rlgl.DrawRenderBatchActive();
            Rasterise(log);
        }

        /// <summary>The pen advance in base-size pixels; nothing for a mark that sits over the previous character.</summary>
        public float Advance(int codepoint)
        {
            if (IsBuiltin && codepoint == Replacement)
            {
                codepoint = '?';
            }
            if (!_advances.TryGetValue(codepoint, out float advance))
            {
                int index = GetGlyphIndex(Font, codepoint);
                unsafe
                {
                    var glyph = Font.Glyphs[index];
                    advance = glyph.AdvanceX * (float)BaseSize / Font.BaseSize;
                    if (glyph.AdvanceX == 0 && !IsMark(codepoint))
                    {
                        advance = (Font.Recs[index].Width + glyph.OffsetX) * (float)BaseSize / Font.BaseSize;
                    }
                }
                _advances[codepoint] = advance;
            }
            return advance;
        }

        private static bool IsMark(int codepoint) =>
            Rune.IsValid(codepoint) && Rune.GetUnicodeCategory(new Rune(codepoint)) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;

        private bool Rasterise(Log log)
        {
            // A few wide glyphs (Arabic ligatures and the like) trip raylib's atlas size check; they
            // still load, so its per-glyph warnings are only noise on the console.
            var atlas = RaylibLog.Quietly(() => FontFile.Rasterise(Path!, _loaded));
            if (atlas is null)
            {
                log.Warning(FontFile.LoadFailure(Path));
                return false;
            }
            return Take(atlas.Upload(), log);
        }

        /// <summary>Makes <paramref name="font"/> this face's font, in place of the one before.</summary>
        private bool Take(Font font, Log log)
        {
            if (!IsFontValid(font))
            {
                log.Warning(FontFile.LoadFailure(Path));
                return false;
            }
            SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            if (!IsBuiltin && Font.Texture.Id != GetFontDefault().Texture.Id)
            {
                UnloadFont(Font);
            }
            Font = font;
            _advances.Clear();
            return true;
        }

        public void Dispose()
        {
            if (!IsBuiltin && Font.Texture.Id != GetFontDefault().Texture.Id)
            {
                UnloadFont(Font);
            }
        }
    }
}
