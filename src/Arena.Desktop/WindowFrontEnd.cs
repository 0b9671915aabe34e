using Arena.Desktop.Audio;
using Arena.Desktop.Native;
using Arena.Desktop.Rendering;
using Arena.Engine;
using Arena.Engine.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Arena.Desktop;

/// <summary>The real window: devices in, picture and sound out. It reads the scene and decides nothing.</summary>
internal sealed class WindowFrontEnd : IFrontEnd
{
    /// <summary>The logic runs at 60 steps a second; drawing more often would only show the same step again.</summary>
    private const int MaxFps = 60;

    private readonly Options _options;
    private readonly Log _log;
    private readonly string _screenshotFolder;
    private readonly DeviceInput _input;
    private readonly SceneRenderer _renderer;
    private readonly AudioPlayer _audio;
    private readonly ScreenshotKey? _screenshotKey;
    private readonly RaylibRecorderGuard _recorderGuard = new();
    private Scene? _drawnScene;
    private int _releaseRequests;
    private bool _pointerCaptured;

    /// <param name="screenshotFolder">Where F12 screenshots go; also the working folder, so anything raylib writes by itself lands there.</param>
    public WindowFrontEnd(Options options, Log log, string screenshotFolder)
    {
        _options = options;
        _log = log;
        _screenshotFolder = screenshotFolder;
        Directory.CreateDirectory(screenshotFolder);
        Environment.CurrentDirectory = screenshotFolder;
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
        SetTargetFPS(options.MaxFps == 0 ? 0 : Math.Min(options.MaxFps, MaxFps));
        _screenshotKey = ScreenshotKey.Take(log);
        _input = new DeviceInput(log);
        _renderer = new SceneRenderer(log);
        _audio = new AudioPlayer(log);
    }

    public bool CloseRequested => WindowShouldClose();

    public double? FrameSeconds => _options.MaxFps == 0 ? null : GetFrameTime();

    public void ReadInput(GameHost host)
    {
        _input.Update(host.Input, typing: host.ActiveScene?.Ui.FocusedField is not null);
        bool captured = host.Input.PointerCaptureRequested;
        if (captured != _pointerCaptured)
        {
            _pointerCaptured = captured;
            _log.Debug(captured ? "Mouse captured for looking; Escape frees it"
                : IsWindowFocused() ? "Mouse freed" : "Mouse freed: the window lost the focus");
        }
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
        int screenshots = _screenshotKey?.TakePresses() ?? _recorderGuard.Follow(_log);
        BeginDrawing();
        if (scene is not null)
        {
            _renderer.Draw(scene);
        }
        else
        {
            ClearBackground(Raylib_cs.Color.Black);
        }
        if (screenshots > 0)
        {
            SaveScreenshot(NextScreenshotPath());
        }
        if (isLast && _options.Screenshot is { } path)
        {
            SaveScreenshot(path);
        }
        EndDrawing();
    }

    private string NextScreenshotPath()
    {
        for (int n = 1; ; n++)
        {
            string path = Path.Combine(_screenshotFolder, $"arena-{n:0000}.png");
            if (!File.Exists(path))
            {
                return path;
            }
        }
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
        if (saved)
        {
            _log.Info($"Screenshot saved to {path}");
        }
        else
        {
            _log.Warning($"Screenshot could not be saved to {path}");
        }
    }

    public void Dispose()
    {
        _input.Dispose();
        _audio.Dispose();
        _renderer.Dispose();
        _screenshotKey?.Dispose();
        CloseWindow();
    }
}
