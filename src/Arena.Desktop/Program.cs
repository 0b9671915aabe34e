using Arena.Desktop.Native;
using Arena.Engine;
using Arena.Engine.Input;
using Arena.Engine.Storage;
using Arena.Game.Scenes;
using Arena.Game.Tools;

namespace Arena.Desktop;

/// <summary>The program's entry point: reads the command line, builds the host and runs the loop.</summary>
public static class Program
{
    private const string CrowdScene = "Sandbox Crowd";

    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine("Arena: " + error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.CheckImage is not null)
        {
            return ImageCheck.Run(options, Console.Out);
        }
        if (!options.Headless && DisplayProbe.Problem() is { } problem)
        {
            Console.Error.WriteLine($"Arena: no display: {problem}; run under xvfb-run, or pass --headless");
            return 3;
        }

        string dataPath;
        try
        {
            dataPath = DataFolder.Resolve(options.DataDir);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine("Arena: " + e.Message);
            return 1;
        }
        // Opening the window and opening the data folder's databases each take a good share of the
        // start and need nothing of each other: the host is built on a worker meanwhile, and this
        // thread, which must own the window, opens it.
        var building = Task.Run(() => HostFactory.Create(options, dataPath));
        using var window = options.Headless ? null : GameWindow.Open(options, Path.Combine(dataPath, "screenshots"));
        DesktopHost desktop;
        try
        {
            desktop = building.GetAwaiter().GetResult();
        }
        catch (IOException e)
        {
            Console.Error.WriteLine("Arena: " + e.Message);
            return 1;
        }
        using var owner = desktop;
        var host = desktop.Host;
        if (options.Quality >= host.QualityNames.Count)
        {
            Console.Error.WriteLine($"Arena: no quality level {options.Quality} (0 to {host.QualityNames.Count - 1})");
            return 2;
        }
        host.QualityLevel = options.Quality ?? host.QualityLevel;
        GameScenes.Register(host.Scenes);
        // The frame-cost yardstick: registered last so the game's build indices stay as they are.
        host.Scenes.Register(CrowdScene, SandboxScene.BuildCrowd);
        int start = 0;
        if (options.Scene is { } wanted && !SceneChoice.TryFind(host.Scenes, wanted, out start))
        {
            Console.Error.WriteLine($"Arena: no scene named '{wanted}'; the scenes are {string.Join(", ", host.Scenes.Names)}");
            return 2;
        }

        // The program is played at a desktop until a finger touches the screen, unless asked to
        // show the touch layout throughout.
        host.Input.LastDevice = options.TouchControls ? InputDevice.Touch : InputDevice.KeyboardMouse;
        using IFrontEnd frontEnd = window is null ? new HeadlessFrontEnd() : new WindowFrontEnd(window, options, host.Log);
        host.Start(start);
        var autopilot = options.Autoplay ? new AutoPilot(options.Seed) : null;
        var invariants = options.CheckInvariants ? new InvariantChecker() : null;
        var stats = FrameLoop.Run(host, frontEnd, options.Frames, autopilot, options.WatchdogMinutes * 60, invariants, options.Seconds);
        host.Log.Info($"Arena: {stats.Frames} frames ({stats.Drawn} drawn) in {stats.Seconds:F2} s ({stats.MeanDrawnMs:F2} ms a drawn frame, {stats.DrawnFps:F1} FPS)");
        if (stats.Stalled)
        {
            // A failed run: shown on the terminal without --verbose.
            host.Log.Error($"Watchdog: no round ended in {options.WatchdogMinutes:0.##} minutes of game time, at frame {stats.Frames} after {autopilot!.RoundsEnded} rounds; the bot is stuck");
            host.Log.Error($"Watchdog: the bot was last {autopilot.LastChoice}");
            return 4;
        }
        return invariants?.Broken is null ? 0 : 5;
    }
}

/// <summary>Finds a scene by the name a player typed: the exact name first, else the one that differs only in case.</summary>
internal static class SceneChoice
{
    public static bool TryFind(SceneManager scenes, string name, out int index)
    {
        index = scenes.IndexOf(name);
        if (index >= 0)
        {
            return true;
        }
        var match = scenes.Names.FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
        index = match is null ? -1 : scenes.IndexOf(match);
        return index >= 0;
    }
}
