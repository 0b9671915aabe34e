using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Arena.Desktop.Rendering;

/// <summary>
/// The reference the window is measured against: plain Raylib-cs drawing recorded arena frames in
/// turn (same meshes, shader, batches, sky and map inset, then the same particles, glyphs and 2D
/// shapes from the same fonts and textures), uncapped, with nothing else running. Usage:
/// <c>BareArena RECORDING [frames [warm-up frames [last-frame.png]]]</c>; prints ms per frame; the
/// picture is of the last recorded frame. <c>BareArena RECORDING --serve</c> draws frames in spans
/// on demand instead, so a benchmark can take turns with it: each line read on standard input is a
/// number of frames to draw, optionally followed by the path of a recording that continues the one
/// before (its frames are drawn from then on), each answered by a line with what they took; an
/// empty line or the end of the input closes the window. <c>BareArena RECORDING --for SECONDS</c>
/// draws them at 60 a second, as the game's window paces its frames, for that long: the memory
/// benchmark's reference.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: BareArena RECORDING [frames [warm-up frames [last-frame.png]]] | RECORDING --serve | RECORDING --for SECONDS");
            return 2;
        }
        var recording = FrameRecording.Read(args[0]);
        if (args is [_, "--for", var span])
        {
            return Paced(recording, double.Parse(span, CultureInfo.InvariantCulture));
        }
        bool serve = args is [_, "--serve"];
        int frames = args.Length > 1 && !serve ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
        int warmUp = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 60;
        OpenWindow(recording, fps: 0);
        using (var replay = new Replay(recording))
        {
            if (serve)
            {
                Serve(replay);
            }
            else
            {
                Measure(replay, recording, frames, warmUp, args.Length > 3 ? Path.GetFullPath(args[3]) : null);
            }
        }
        CloseWindow();
        return 0;
    }

    private static void Measure(Replay replay, FrameRecording recording, int frames, int warmUp, string? screenshot)
    {
        replay.Run(warmUp);
        var (draw, present) = replay.Run(frames);
        if (screenshot is not null)
        {
            replay.Run((int)(recording.Frames.Count - replay.Next % recording.Frames.Count));
            replay.Run(1, screenshot);
        }
        double drawMs = draw.TotalMilliseconds / frames, presentMs = present.TotalMilliseconds / frames;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bare: {frames} frames: {drawMs + presentMs:0.00} ms/frame = draw {drawMs:0.00} + present {presentMs:0.00}"));
    }

    private static void Serve(Replay replay)
    {
        while (Console.In.ReadLine() is { Length: > 0 } line)
        {
            string[] request = line.Split(' ', 2);
            int frames = int.Parse(request[0], CultureInfo.InvariantCulture);
            if (request.Length > 1)
            {
                replay.Continue(FrameRecording.Read(request[1]));
            }
            var (draw, present) = replay.Run(frames);
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"span: {frames} frames: draw {draw.TotalMilliseconds:0.000} ms, present {present.TotalMilliseconds:0.000} ms"));
            Console.Out.Flush();
        }
    }

    private static int Paced(FrameRecording recording, double seconds)
    {
        OpenWindow(recording, fps: 60);
        using (var replay = new Replay(recording))
        {
            while (GetTime() < seconds && !WindowShouldClose())
            {
                replay.Run(1);
            }
        }
        CloseWindow();
        return 0;
    }

    private static void OpenWindow(FrameRecording recording, int fps)
    {
        NativeHeap.KeepFreedMemory();
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(recording.ScreenWidth, recording.ScreenHeight, "Arena reference");
        SetTargetFPS(fps);
    }
}

/// <summary>Draws a recording's frames in turn the way the window's renderer issues them: inset views to their textures now and then, then the screen.</summary>
internal sealed class Replay : IDisposable
{
    private static readonly Color InsetBorder = new(20, 20, 30, 220);

    private readonly LightingShader _shader = new();
    private readonly MeshLibrary _meshes;
    private readonly List<InsetTexture> _insets = [];
    private readonly List<Font> _fonts = [];
    private readonly List<Texture2D> _textures = [];
    private FrameRecording _recording = new();
    private long _frame;

    public Replay(FrameRecording recording)
    {
        _meshes = new MeshLibrary(_shader);
        Continue(recording);
    }

    /// <summary>Adds the fonts and textures of <paramref name="next"/> after those loaded so far, and draws its frames from now on (if it has any).</summary>
    public void Continue(FrameRecording next)
    {
        _fonts.AddRange(next.Fonts.Select(f => f.Load()));
        _textures.AddRange(next.Textures.Select(t => t.Load()));
        if (next.Frames.Count > 0)
        {
            _recording = next;
        }
    }

    /// <summary>The number of frames drawn so far: frame n shows recorded frame n modulo their count.</summary>
    public long Next => _frame;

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
        var frame = _recording.Frames[(int)(_frame % _recording.Frames.Count)];
        var insets = frame.Views.Where(v => v.Inset).ToList();
        if (_frame++ % Math.Max(1, _recording.InsetRefreshFrames) == 0)
        {
            for (int i = 0; i < insets.Count; i++)
            {
                var target = Inset(i, insets[i].Rect);
                target.BeginDrawing();
                ClearBackground(insets[i].Clear);
                DrawView(insets[i]);
                target.EndDrawing();
            }
        }
        BeginDrawing();
        ClearBackground(_recording.SkyHorizon);
        foreach (var view in frame.Views.Where(v => !v.Inset))
        {
            DrawView(view);
        }
        for (int i = 0; i < insets.Count && i < _insets.Count; i++)
        {
            var target = _insets[i];
            var at = new System.Numerics.Vector2(insets[i].Rect.X, insets[i].Rect.Y);
            DrawTextureRec(target.Shown, new Rectangle(0, 0, target.Width, -target.Height), at, Color.White);
            DrawRectangleLinesEx(new Rectangle(at.X - 2, at.Y - 2, target.Width + 4, target.Height + 4), 2f, InsetBorder);
        }
        Perform(frame.Screen, default);
        foreach (var target in _insets)
        {
            target.ShowLatest();
        }
    }

    // The texture of the n-th inset view, made when first needed and shown at once, as the window does.
    private InsetTexture Inset(int n, Rectangle rect)
    {
        if (n == _insets.Count)
        {
            _insets.Add(new InsetTexture((int)rect.Width, (int)rect.Height));
        }
        return _insets[n];
    }

    private void Perform(List<RecordedDraw> draws, Camera3D camera)
    {
        foreach (var draw in draws)
        {
            switch (draw.Kind)
            {
                case DrawKind.Glyph:
                    draw.Perform(_fonts[draw.Ref], default, camera);
                    break;
                case DrawKind.Billboard:
                    draw.Perform(default, _textures[draw.Ref], camera);
                    break;
                default:
                    draw.Perform(default, default, camera);
                    break;
            }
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
        Perform(view.Overlay, view.Camera);
        EndMode3D();
    }

    public void Dispose()
    {
        foreach (var target in _insets)
        {
            target.Dispose();
        }
        foreach (var font in _fonts)
        {
            RecordedFont.Unload(font);
        }
        foreach (var texture in _textures)
        {
            UnloadTexture(texture);
        }
        _meshes.Dispose();
        _shader.Dispose();
    }
}
