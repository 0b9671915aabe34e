using Arena.Desktop.Audio;
using Arena.Desktop.Rendering;
using Arena.Engine;
using Arena.Engine.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Arena.Desktop;

/// <summary>The real window: devices in, picture and sound out. It reads the scene and decides nothing.</summary>
internal sealed class WindowFrontEnd : IFrontEnd
{
    private readonly Options _options;
    private readonly Log _log;
    private readonly DeviceInput _input;
    private readonly SceneRenderer _renderer;
    private readonly AudioPlayer _audio;
    private Scene? _drawnScene;
    private int _releaseRequests;

    public WindowFrontEnd(Options options, Log log)
    {
        _options = options;
        _log = log;
        // raylib prints its INFO lines on stdout; only trouble is worth reading.
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        SetConfigFlags(flags);
        InitWindow(options.Width, options.Height, "Arena");
        if (!IsWindowReady())
        {
            throw new InvalidOperationException("the window could not be opened");
        }
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(Math.Max(0, options.MaxFps));
        _input = new DeviceInput(log);
        _renderer = new SceneRenderer(log);
        _audio = new AudioPlayer(log);
    }

    public bool CloseRequested => WindowShouldClose();

    public float BeginFrame(GameHost host)
    {
        _input.Update(host.Input, typing: host.ActiveScene?.Ui.FocusedField is not null);
        return GetFrameTime();
    }

    public void EndFrame(GameHost host, bool isLast)
    {
        var scene = host.ActiveScene;
        if (scene != _drawnScene || host.ReleaseRequests != _releaseRequests)
        {
            _renderer.ReleaseInsets();
            _drawnScene = scene;
            _releaseRequests = host.ReleaseRequests;
        }
        _audio.Update(scene);
        if (scene is not null)
        {
            _renderer.Prepare(scene);
        }
        BeginDrawing();
        if (scene is not null)
        {
            _renderer.Draw(scene);
        }
        else
        {
            ClearBackground(Raylib_cs.Color.Black);
        }
        if (isLast && _options.Screenshot is { } path)
        {
            SaveScreenshot(path);
        }
        EndDrawing();
    }

    private void SaveScreenshot(string path)
    {
        // Everything queued must reach the framebuffer before it is read back.
        Rlgl.DrawRenderBatchActive();
        if (Path.GetDirectoryName(path) is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
        }
        var image = LoadImageFromScreen();
        bool saved = ExportImage(image, path);
        UnloadImage(image);
        _log.Debug(saved ? $"Screenshot saved to {path}" : $"Screenshot could not be saved to {path}");
    }

    public void Dispose()
    {
        _input.Dispose();
        _audio.Dispose();
        _renderer.Dispose();
        CloseWindow();
    }
}
