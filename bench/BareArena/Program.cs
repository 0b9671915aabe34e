using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Arena.Desktop.Rendering;

/// <summary>
/// The reference the window is measured against: plain Raylib-cs drawing a recorded arena frame
/// (same meshes, shader, batches, sky and map inset) over and over, uncapped, with nothing else
/// running. Usage: <c>BareArena RECORDING [frames [warm-up frames [last-frame.png]]]</c>; prints ms per frame.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: BareArena RECORDING [frames [warm-up frames [last-frame.png]]]");
            return 2;
        }
        var recording = FrameRecording.Read(args[0]);
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
        int warmUp = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 60;
        NativeHeap.KeepFreedMemory();
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(recording.ScreenWidth, recording.ScreenHeight, "Arena reference");
        SetTargetFPS(0);
        using (var replay = new Replay(recording))
        {
            replay.Run(warmUp);
            var (draw, present) = replay.Run(frames);
            if (args.Length > 3)
            {
                replay.Run(1, Path.GetFullPath(args[3]));
            }
            double drawMs = draw.TotalMilliseconds / frames, presentMs = present.TotalMilliseconds / frames;
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bare: {frames} frames: {drawMs + presentMs:0.00} ms/frame = draw {drawMs:0.00} + present {presentMs:0.00}"));
        }
        CloseWindow();
        return 0;
    }
}

/// <summary>Draws a recording the way the window's renderer issues it: inset views to their textures now and then, then the screen.</summary>
internal sealed class Replay : IDisposable
{
    private static readonly Color InsetBorder = new(20, 20, 30, 220);

    private readonly FrameRecording _recording;
    private readonly LightingShader _shader = new();
    private readonly MeshLibrary _meshes;
    private readonly Dictionary<RecordedView, InsetTexture> _insets = [];
    private long _frame;

    public Replay(FrameRecording recording)
    {
        _recording = recording;
        _meshes = new MeshLibrary(_shader);
        foreach (var view in recording.Views.Where(v => v.Inset))
        {
            _insets[view] = new InsetTexture((int)view.Rect.Width, (int)view.Rect.Height);
        }
    }

    public (TimeSpan Draw, TimeSpan Present) Run(int frames, string? screenshot = null)
    {
        TimeSpan draw = TimeSpan.Zero, present = TimeSpan.Zero;
        for (int f = 0; f < frames; f++)
        {
            long started = Stopwatch.GetTimestamp();
            DrawFrame();
            if (screenshot is not null)
            {
                Rlgl.DrawRenderBatchActive();
                var image = LoadImageFromScreen();
                ExportImage(image, screenshot);
                UnloadImage(image);
            }
            long drawn = Stopwatch.GetTimestamp();
            EndDrawing();
            draw += Stopwatch.GetElapsedTime(started, drawn);
            present += Stopwatch.GetElapsedTime(drawn);
        }
        return (draw, present);
    }

    private void DrawFrame()
    {
        if (_frame++ % Math.Max(1, _recording.InsetRefreshFrames) == 0)
        {
            foreach (var (view, target) in _insets)
            {
                target.BeginDrawing();
                ClearBackground(view.Clear);
                DrawView(view);
                target.EndDrawing();
            }
        }
        BeginDrawing();
        ClearBackground(_recording.SkyHorizon);
        foreach (var view in _recording.Views.Where(v => !v.Inset))
        {
            DrawView(view);
        }
        foreach (var (view, target) in _insets)
        {
            var at = new System.Numerics.Vector2(view.Rect.X, view.Rect.Y);
            DrawTextureRec(target.Shown, new Rectangle(0, 0, target.Width, -target.Height), at, Color.White);
            DrawRectangleLinesEx(new Rectangle(at.X - 2, at.Y - 2, target.Width + 4, target.Height + 4), 2f, InsetBorder);
        }
        foreach (var target in _insets.Values)
        {
            target.ShowLatest();
        }
    }

    private void DrawView(RecordedView view)
    {
        Rlgl.SetClipPlanes(view.Near, view.Far);
        BeginMode3D(view.Camera);
        _shader.SetScene(view.Lighting, view.Camera.Position);
        for (int b = 0; b <= view.Batches.Count; b++)
        {
            if (b == view.SkyAfter)
            {
                SkyBackdrop.Draw(_recording.SkyTop, _recording.SkyHorizon);
            }
            if (b < view.Batches.Count)
            {
                _meshes.DrawInstanced(view.Batches[b].Shape, view.Batches[b].Level, view.Batches[b].Models);
            }
        }
        Rlgl.DrawRenderBatchActive();
        EndMode3D();
    }

    public void Dispose()
    {
        foreach (var target in _insets.Values)
        {
            target.Dispose();
        }
        _meshes.Dispose();
        _shader.Dispose();
    }
}
