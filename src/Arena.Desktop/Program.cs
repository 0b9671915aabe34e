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
        if (options.CheckImage is not null)
        {
            return ImageCheck.Run(options, Console.Out);
        }
        if (!options.Headless && !HasDisplay())
        {
            Console.Error.WriteLine("Arena: no display: run under xvfb-run, or pass --headless");
            return 3;
        }

        DesktopHost desktop;
        try
        {
            desktop = HostFactory.Create(options);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine("Arena: " + e.Message);
            return 1;
        }
        using var owner = desktop;
        var host = desktop.Host;
        GameScenes.Register(host.Scenes);
        // The frame-cost yardstick: registered last so the game's build indices stay as they are.
        host.Scenes.Register(CrowdScene, SandboxScene.BuildCrowd);
        int start = options.Scene is null ? 0 : host.Scenes.IndexOf(options.Scene);
        if (start < 0)
        {
            Console.Error.WriteLine($"Arena: no scene named '{options.Scene}'");
            return 2;
        }

        using IFrontEnd frontEnd = options.Headless ? new HeadlessFrontEnd() : new WindowFrontEnd(options, host.Log);
        host.Start(start);
        var autopilot = options.Autoplay ? new AutoPilot(options.Seed) : null;
        var invariants = options.CheckInvariants ? new InvariantChecker() : null;
        var stats = FrameLoop.Run(host, frontEnd, options.Frames, autopilot, options.WatchdogMinutes * 60, invariants);
        Console.Error.WriteLine($"Arena: {stats.Frames} frames in {stats.Seconds:F2} s ({stats.MeanFrameMs:F2} ms a frame, {stats.Fps:F1} FPS)");
        if (stats.Stalled)
        {
            host.Log.Debug($"Watchdog: no round ended in {options.WatchdogMinutes:0.##} minutes of game time, at frame {stats.Frames} after {autopilot!.RoundsEnded} rounds; the bot is stuck");
            return 4;
        }
        return invariants?.Broken is null ? 0 : 5;
    }

    // InitWindow crashes the process outright when there is no X or Wayland display to open.
    private static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
