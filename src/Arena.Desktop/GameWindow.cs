using Arena.Desktop.Audio;
using Arena.Desktop.Native;
using Arena.Desktop.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Arena.Desktop;

/// <summary>
/// The raylib window on its own, opened before the rest of the front end: opening it is most of
/// what the window costs at start, and it needs nothing of the host, which is built meanwhile.
/// The fonts are read and rasterised, and the sound device opened, on workers while it opens, as
/// neither needs GL.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    /// <summary>The logic runs at 60 steps a second; drawing more often would only show the same step again.</summary>
    private const int MaxFps = 60;

    private readonly Task<FontFiles> _fonts;
    private bool _open = true;

    private GameWindow(string screenshotFolder, Task<FontFiles> fonts, SoundDevice sound)
    {
        ScreenshotFolder = screenshotFolder;
        _fonts = fonts;
        Sound = sound;
    }

    /// <summary>Where F12 screenshots go; also the working folder, so anything raylib writes by itself lands there.</summary>
    public string ScreenshotFolder { get; }

    /// <summary>The game's fonts, read and rasterised, their atlases not yet on the GPU; waits for the worker if need be.</summary>
    public FontFiles Fonts => _fonts.GetAwaiter().GetResult();

    /// <summary>The sound device, closed with the window.</summary>
    public SoundDevice Sound { get; }

    /// <summary>Opens the window <paramref name="options"/> ask for; writes no log line, so it may run beside the host's set-up.</summary>
    /// <exception cref="InvalidOperationException">The window could not be opened.</exception>
    public static GameWindow Open(Options options, string screenshotFolder)
    {
        RaylibLog.Install();
        var sound = SoundDevice.OpenBeside();
        var fonts = Beside.Run(FontFiles.Read);
        Directory.CreateDirectory(screenshotFolder);
        Environment.CurrentDirectory = screenshotFolder;
        var flags = ConfigFlags.ResizableWindow;
        if (options.Msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        SetConfigFlags(flags);
        InitWindow(options.Width, options.Height, "Arena");
        if (!IsWindowReady())
        {
            sound.Dispose();
            throw new InvalidOperationException("the window could not be opened");
        }
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(options.MaxFps == 0 ? 0 : Math.Min(options.MaxFps, MaxFps));
        return new GameWindow(screenshotFolder, fonts, sound);
    }

    public void Dispose()
    {
        if (_open)
        {
            _open = false;
            Sound.Dispose();
            CloseWindow();
        }
    }
}
