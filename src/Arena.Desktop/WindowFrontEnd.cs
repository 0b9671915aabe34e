using System.Diagnostics;
using Arena.Desktop.Audio;
using Arena.Desktop.Native;
using Arena.Desktop.Rendering;
using Arena.Engine;
using Arena.Engine.Diagnostics;
using Arena.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Arena.Desktop;

/// <summary>The real window: devices in, picture and sound out. It reads the scene and decides nothing.</summary>
internal sealed class WindowFrontEnd : IFrontEnd
{
    private readonly GameWindow _window;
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
    private bool _fullscreen;
    private bool _verticalSync;
    private bool _pointerCaptured;

    /// <summary>Opens the window and builds the front end in it.</summary>
    /// <param name="screenshotFolder">Where F12 screenshots go (see <see cref="GameWindow.ScreenshotFolder"/>).</param>
    public WindowFrontEnd(Options options, Log log, string screenshotFolder)
        : this(GameWindow.Open(options, screenshotFolder), options, log)
    {
    }

    /// <summary>Builds the front end in a window already open, which it then owns.</summary>
    public WindowFrontEnd(GameWindow window, Options options, Log log)
    {
        _window = window;
        _options = options;
        _log = log;
        _screenshotFolder = window.ScreenshotFolder;
        // The game's own X connections (raw mouse buttons, the F12 grab) are opened and set up on a
        // worker while the fonts go to GL here: they share nothing with raylib's connection.
        var devices = Beside.Run(() => new OwnConnections(new DeviceInput(log, followDevice: !options.TouchControls), ScreenshotKey.Take(log)));
        _renderer = new SceneRenderer(log, window.Fonts);
        _audio = new AudioPlayer(log, window.Sound);
        (_input, _screenshotKey) = devices.GetAwaiter().GetResult();
        LastFrameScreenshot = options.Screenshot;
    }

    /// <summary>Where the last frame of a run is saved as a picture (the command line's --screenshot); null saves none.</summary>
    public string? LastFrameScreenshot { get; set; }

    /// <summary>Wall time spent handing the frames to GL (inset views, world, canvases), for frame-cost reports.</summary>
    public TimeSpan DrawTime { get; private set; }

    /// <summary>Wall time spent in EndDrawing: waiting for GL to finish and swapping buffers.</summary>
    public TimeSpan PresentTime { get; private set; }

    public bool CloseRequested => WindowShouldClose();

    /// <summary>Has the draw calls of about one frame in <paramref name="frames"/> written into <paramref name="recording"/>, for a side-by-side reference; null stops it.</summary>
    public void Record(FrameRecording? recording, int frames) => _renderer.Record(recording, frames);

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
        if (_input.FullscreenToggled)
        {
            host.Display.Fullscreen = !host.Display.Fullscreen;
            host.SaveDisplay();
        }
        ApplyDisplay(host.Display);
    }

    // The window follows the display settings, whoever changed them (the settings screen, F11).
    private void ApplyDisplay(DisplaySettings display)
    {
        if (display.Fullscreen != _fullscreen)
        {
            _fullscreen = display.Fullscreen;
            ToggleBorderlessWindowed();
            _log.Debug(_fullscreen ? "Display: full screen" : "Display: window");
        }
        if (display.VerticalSync != _verticalSync)
        {
            _verticalSync = display.VerticalSync;
            if (_verticalSync)
            {
                SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                ClearWindowState(ConfigFlags.VSyncHint);
            }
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
        long started = Stopwatch.GetTimestamp();
        // A scene loaded at the end of this frame has not run its first frame: what its first-frame
        // hooks hide (captions, closed panels) still shows, so it is not drawn yet.
        bool ready = scene is { FramesRun: > 0 };
        if (ready)
        {
            _renderer.Prepare(scene!);
        }
        int screenshots = _screenshotKey?.TakePresses() ?? _recorderGuard.Follow(_log);
        BeginDrawing();
        if (ready)
        {
            _renderer.Draw(scene!);
        }
        else
        {
            ClearBackground(Raylib_cs.Color.Black);
        }
        if (screenshots > 0)
        {
            SaveScreenshot(NextScreenshotPath());
        }
        if (isLast && LastFrameScreenshot is { } path)
        {
            SaveScreenshot(path);
        }
        long drawn = Stopwatch.GetTimestamp();
        EndDrawing();
        DrawTime += Stopwatch.GetElapsedTime(started, drawn);
        PresentTime += Stopwatch.GetElapsedTime(drawn);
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
        _window.Dispose();
    }

    // A class rather than a tuple: a task of a class runs on code compiled ahead of time.
    private sealed record OwnConnections(DeviceInput Input, ScreenshotKey? Key);
}
