using System.Numerics;
using Arena.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Arena.Desktop.Rendering;

/// <summary>
/// Drawn frames as the GPU saw them, for the bare reference program to replay: per frame every view
/// (the main one, then any inset map) with its camera, light, instanced batches and the overlay
/// drawn over them (particles, world labels), then the screen's 2D calls; and once for all frames
/// the fonts and textures those calls use, pixels included, so both programs draw the same calls
/// from the same images. A recording can be written in parts while it goes on (see
/// <see cref="Write(string)"/>), so a replay can follow what is being drawn.
/// </summary>
internal sealed class FrameRecording
{
    private const int FormatVersion = 4;

    private readonly Dictionary<(uint, nint, int), int> _fontIndex = [];
    private readonly Dictionary<uint, int> _textureIndex = [];
    private int _fontsWritten, _texturesWritten;

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    /// <summary>Inset views are redrawn once in this many frames.</summary>
    public int InsetRefreshFrames { get; set; } = 1;

    public Color SkyTop { get; set; }
    public Color SkyHorizon { get; set; }
    public List<RecordedFont> Fonts { get; } = [];
    public List<RecordedTexture> Textures { get; } = [];
    public List<RecordedFrame> Frames { get; } = [];

    /// <summary>The index of <paramref name="font"/> in <see cref="Fonts"/>, copied in (atlas read back from GL) when first seen.</summary>
    public int FontIndex(in Font font)
    {
        nint glyphs;
        unsafe
        {
            glyphs = (nint)font.Glyphs;
        }
        var key = (font.Texture.Id, glyphs, font.GlyphCount);
        if (!_fontIndex.TryGetValue(key, out int index))
        {
            index = Fonts.Count;
            Fonts.Add(RecordedFont.Capture(font));
            _fontIndex[key] = index;
        }
        return index;
    }

    /// <summary>The index of <paramref name="texture"/> in <see cref="Textures"/>, read back from GL when first seen.</summary>
    public int TextureIndex(Texture2D texture)
    {
        if (!_textureIndex.TryGetValue(texture.Id, out int index))
        {
            index = Textures.Count;
            Textures.Add(RecordedTexture.Capture(texture));
            _textureIndex[texture.Id] = index;
        }
        return index;
    }

    /// <summary>
    /// Writes the frames recorded since the last write, with the fonts and textures first seen since
    /// then, and lets go of those frames. The first file is a whole recording; each later one
    /// continues the one before: its fonts and textures come after those already written, so the
    /// frames' references to them hold once a reader adds them to what it has.
    /// </summary>
    public void Write(string path)
    {
        using var writer = new BinaryWriter(File.Create(path));
        writer.Write(FormatVersion);
        writer.Write(ScreenWidth);
        writer.Write(ScreenHeight);
        writer.Write(InsetRefreshFrames);
        Write(writer, SkyTop);
        Write(writer, SkyHorizon);
        writer.Write(Fonts.Count - _fontsWritten);
        foreach (var font in Fonts.Skip(_fontsWritten))
        {
            font.Write(writer);
        }
        writer.Write(Textures.Count - _texturesWritten);
        foreach (var texture in Textures.Skip(_texturesWritten))
        {
            texture.Write(writer);
        }
        writer.Write(Frames.Count);
        foreach (var frame in Frames)
        {
            frame.Write(writer);
        }
        (_fontsWritten, _texturesWritten) = (Fonts.Count, Textures.Count);
        Frames.Clear();
    }

    public static FrameRecording Read(string path)
    {
        using var reader = new BinaryReader(File.OpenRead(path));
        int version = reader.ReadInt32();
        if (version != FormatVersion)
        {
            throw new InvalidDataException($"{path}: frame recording version {version}, expected {FormatVersion}");
        }
        var recording = new FrameRecording
        {
            ScreenWidth = reader.ReadInt32(),
            ScreenHeight = reader.ReadInt32(),
            InsetRefreshFrames = reader.ReadInt32(),
            SkyTop = ReadColor(reader),
            SkyHorizon = ReadColor(reader),
        };
        for (int n = reader.ReadInt32(), i = 0; i < n; i++)
        {
            recording.Fonts.Add(RecordedFont.Read(reader));
        }
        for (int n = reader.ReadInt32(), i = 0; i < n; i++)
        {
            recording.Textures.Add(RecordedTexture.Read(reader));
        }
        for (int n = reader.ReadInt32(), i = 0; i < n; i++)
        {
            recording.Frames.Add(RecordedFrame.Read(reader));
        }
        return recording;
    }

    internal static void Write(BinaryWriter writer, List<RecordedDraw> draws)
    {
        writer.Write(draws.Count);
        foreach (var draw in draws)
        {
            draw.Write(writer);
        }
    }

    internal static void Read(BinaryReader reader, List<RecordedDraw> draws)
    {
        for (int n = reader.ReadInt32(), i = 0; i < n; i++)
        {
            draws.Add(RecordedDraw.Read(reader));
        }
    }

    internal static void Write(BinaryWriter writer, Color color)
    {
        writer.Write(color.R);
        writer.Write(color.G);
        writer.Write(color.B);
        writer.Write(color.A);
    }

    internal static Color ReadColor(BinaryReader reader) => new(reader.ReadByte(), reader.ReadByte(), reader.ReadByte(), reader.ReadByte());

    internal static void Write(BinaryWriter writer, Vector3 v)
    {
        writer.Write(v.X);
        writer.Write(v.Y);
        writer.Write(v.Z);
    }

    internal static Vector3 ReadVector3(BinaryReader reader) => new(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
}

/// <summary>One frame: its views in the order drawn, then the screen's 2D calls (after the insets are shown).</summary>
internal sealed class RecordedFrame
{
    public List<RecordedView> Views { get; } = [];
    public List<RecordedDraw> Screen { get; } = [];

    public RecordedView BeginView(RecordedView view)
    {
        Views.Add(view);
        return view;
    }

    internal void Write(BinaryWriter writer)
    {
        writer.Write(Views.Count);
        foreach (var view in Views)
        {
            view.Write(writer);
        }
        FrameRecording.Write(writer, Screen);
    }

    internal static RecordedFrame Read(BinaryReader reader)
    {
        var frame = new RecordedFrame();
        for (int n = reader.ReadInt32(), i = 0; i < n; i++)
        {
            frame.Views.Add(RecordedView.Read(reader));
        }
        FrameRecording.Read(reader, frame.Screen);
        return frame;
    }
}

/// <summary>
/// One camera's pass. <see cref="Inset"/> views go to a texture of the size of
/// <see cref="Rect"/>, which is then shown there on the screen.
/// </summary>
internal sealed class RecordedView
{
    public bool Inset { get; init; }
    public Rectangle Rect { get; init; }
    public Color Clear { get; init; }
    public Camera3D Camera { get; init; }
    public float Near { get; init; }
    public float Far { get; init; }
    public SceneLighting Lighting { get; init; }
    public List<RecordedBatch> Batches { get; } = [];

    /// <summary>What is drawn over the meshes in the same 3D pass (particles, world labels and canvases).</summary>
    public List<RecordedDraw> Overlay { get; } = [];

    /// <summary>How many of <see cref="Batches"/> come before the sky; -1 for a view without one.</summary>
    public int SkyAfter { get; private set; } = -1;

    public void MarkSky() => SkyAfter = Batches.Count;

    public void Add(MeshShape shape, int level, ReadOnlySpan<Matrix4x4> models) =>
        Batches.Add(new RecordedBatch(shape, level, models.ToArray()));

    internal void Write(BinaryWriter writer)
    {
        writer.Write(Inset);
        writer.Write(Rect.X);
        writer.Write(Rect.Y);
        writer.Write(Rect.Width);
        writer.Write(Rect.Height);
        FrameRecording.Write(writer, Clear);
        FrameRecording.Write(writer, Camera.Position);
        FrameRecording.Write(writer, Camera.Target);
        FrameRecording.Write(writer, Camera.Up);
        writer.Write(Camera.FovY);
        writer.Write(Near);
        writer.Write(Far);
        FrameRecording.Write(writer, Lighting.Direction);
        FrameRecording.Write(writer, Lighting.Color);
        FrameRecording.Write(writer, Lighting.Ambient);
        FrameRecording.Write(writer, Lighting.FogColor);
        writer.Write(Lighting.FogDensity);
        writer.Write(SkyAfter);
        writer.Write(Batches.Count);
        foreach (var batch in Batches)
        {
            writer.Write((byte)batch.Shape);
            writer.Write((byte)batch.Level);
            writer.Write(batch.Models.Length);
            foreach (var m in batch.Models)
            {
                for (int i = 0; i < 16; i++)
                {
                    writer.Write(m[i / 4, i % 4]);
                }
            }
        }
        FrameRecording.Write(writer, Overlay);
    }

    internal static RecordedView Read(BinaryReader reader)
    {
        var view = new RecordedView
        {
            Inset = reader.ReadBoolean(),
            Rect = new Rectangle(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle()),
            Clear = FrameRecording.ReadColor(reader),
            Camera = new Camera3D(FrameRecording.ReadVector3(reader), FrameRecording.ReadVector3(reader), FrameRecording.ReadVector3(reader),
                reader.ReadSingle(), CameraProjection.Perspective),
            Near = reader.ReadSingle(),
            Far = reader.ReadSingle(),
            Lighting = new SceneLighting(FrameRecording.ReadVector3(reader), FrameRecording.ReadVector3(reader), FrameRecording.ReadVector3(reader),
                FrameRecording.ReadVector3(reader), reader.ReadSingle()),
        };
        view.SkyAfter = reader.ReadInt32();
        int batches = reader.ReadInt32();
        for (int b = 0; b < batches; b++)
        {
            var shape = (MeshShape)reader.ReadByte();
            int level = reader.ReadByte();
            var models = new Matrix4x4[reader.ReadInt32()];
            for (int i = 0; i < models.Length; i++)
            {
                for (int e = 0; e < 16; e++)
                {
                    models[i][e / 4, e % 4] = reader.ReadSingle();
                }
            }
            view.Batches.Add(new RecordedBatch(shape, level, models));
        }
        FrameRecording.Read(reader, view.Overlay);
        return view;
    }
}

/// <summary>One instanced draw: a shape at one detail level, once per model matrix (raylib, column-major, colour packed in).</summary>
internal readonly record struct RecordedBatch(MeshShape Shape, int Level, Matrix4x4[] Models);

/// <summary>A texture's pixels as GL holds them, to be uploaded again by the replay (filtered bilinear, as all the window's textures are).</summary>
internal sealed record RecordedTexture(int Width, int Height, PixelFormat Format, byte[] Pixels)
{
    public static unsafe RecordedTexture Capture(Texture2D texture)
    {
        var image = LoadImageFromTexture(texture);
        var pixels = new ReadOnlySpan<byte>(image.Data, GetPixelDataSize(image.Width, image.Height, image.Format)).ToArray();
        var recorded = new RecordedTexture(image.Width, image.Height, image.Format, pixels);
        UnloadImage(image);
        return recorded;
    }

    public unsafe Texture2D Load()
    {
        fixed (byte* data = Pixels)
        {
            var image = new Image { Data = data, Width = Width, Height = Height, Format = Format, Mipmaps = 1 };
            var texture = LoadTextureFromImage(image);
            SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    internal void Write(BinaryWriter writer)
    {
        writer.Write(Width);
        writer.Write(Height);
        writer.Write((int)Format);
        writer.Write(Pixels.Length);
        writer.Write(Pixels);
    }

    internal static RecordedTexture Read(BinaryReader reader) =>
        new(reader.ReadInt32(), reader.ReadInt32(), (PixelFormat)reader.ReadInt32(), reader.ReadBytes(reader.ReadInt32()));
}

/// <summary>A font's glyph metrics and atlas, enough for raylib to draw its glyphs the same way.</summary>
internal sealed record RecordedFont(int BaseSize, int Padding, RecordedTexture Atlas, (int Value, int OffsetX, int OffsetY, int AdvanceX)[] Glyphs, Rectangle[] Recs)
{
    public static unsafe RecordedFont Capture(in Font font)
    {
        var glyphs = new (int, int, int, int)[font.GlyphCount];
        var recs = new Rectangle[font.GlyphCount];
        for (int i = 0; i < glyphs.Length; i++)
        {
            var g = font.Glyphs[i];
            glyphs[i] = (g.Value, g.OffsetX, g.OffsetY, g.AdvanceX);
            recs[i] = font.Recs[i];
        }
        return new RecordedFont(font.BaseSize, font.GlyphPadding, RecordedTexture.Capture(font.Texture), glyphs, recs);
    }

    /// <summary>The font in GL; free it with <see cref="Unload"/>.</summary>
    public unsafe Font Load()
    {
        var glyphs = (GlyphInfo*)MemAlloc((uint)(sizeof(GlyphInfo) * Glyphs.Length));
        var recs = (Rectangle*)MemAlloc((uint)(sizeof(Rectangle) * Recs.Length));
        for (int i = 0; i < Glyphs.Length; i++)
        {
            var (value, x, y, advance) = Glyphs[i];
            glyphs[i] = new GlyphInfo { Value = value, OffsetX = x, OffsetY = y, AdvanceX = advance };
            recs[i] = Recs[i];
        }
        return new Font { BaseSize = BaseSize, GlyphCount = Glyphs.Length, GlyphPadding = Padding, Glyphs = glyphs, Recs = recs, Texture = Atlas.Load() };
    }

    public static unsafe void Unload(Font font)
    {
        MemFree(font.Glyphs);
        MemFree(font.Recs);
        UnloadTexture(font.Texture);
    }

    internal void Write(BinaryWriter writer)
    {
        writer.Write(BaseSize);
        writer.Write(Padding);
        Atlas.Write(writer);
        writer.Write(Glyphs.Length);
        for (int i = 0; i < Glyphs.Length; i++)
        {
            var (value, x, y, advance) = Glyphs[i];
            writer.Write(value);
            writer.Write(x);
            writer.Write(y);
            writer.Write(advance);
            writer.Write(Recs[i].X);
            writer.Write(Recs[i].Y);
            writer.Write(Recs[i].Width);
            writer.Write(Recs[i].Height);
        }
    }

    internal static RecordedFont Read(BinaryReader reader)
    {
        int baseSize = reader.ReadInt32(), padding = reader.ReadInt32();
        var atlas = RecordedTexture.Read(reader);
        int count = reader.ReadInt32();
        var glyphs = new (int, int, int, int)[count];
        var recs = new Rectangle[count];
        for (int i = 0; i < count; i++)
        {
            glyphs[i] = (reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32());
            recs[i] = new Rectangle(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
        }
        return new RecordedFont(baseSize, padding, atlas, glyphs, recs);
    }
}
