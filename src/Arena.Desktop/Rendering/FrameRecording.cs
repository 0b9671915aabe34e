using System.Numerics;
using Arena.Engine.Rendering;
using Raylib_cs;

namespace Arena.Desktop.Rendering;

/// <summary>
/// One drawn frame as the GPU saw it: the sky's colours, and per view (the main one, then any inset map)
/// its camera, light and every instanced batch in the order it was drawn. Written by the window
/// on request and replayed by the bare reference program, so both draw exactly the same calls.
/// </summary>
internal sealed class FrameRecording
{
    private const int FormatVersion = 3;

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    /// <summary>Inset views are redrawn once in this many frames.</summary>
    public int InsetRefreshFrames { get; set; } = 1;

    public Color SkyTop { get; set; }
    public Color SkyHorizon { get; set; }
    public List<RecordedView> Views { get; } = [];

    public RecordedView BeginView(RecordedView view)
    {
        Views.Add(view);
        return view;
    }

    public void Write(string path)
    {
        using var writer = new BinaryWriter(File.Create(path));
        writer.Write(FormatVersion);
        writer.Write(ScreenWidth);
        writer.Write(ScreenHeight);
        writer.Write(InsetRefreshFrames);
        Write(writer, SkyTop);
        Write(writer, SkyHorizon);
        writer.Write(Views.Count);
        foreach (var view in Views)
        {
            view.Write(writer);
        }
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
        int views = reader.ReadInt32();
        for (int v = 0; v < views; v++)
        {
            recording.Views.Add(RecordedView.Read(reader));
        }
        return recording;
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
        return view;
    }
}

/// <summary>One instanced draw: a shape at one detail level, once per model matrix (raylib, column-major, colour packed in).</summary>
internal readonly record struct RecordedBatch(MeshShape Shape, int Level, Matrix4x4[] Models);
