using System.Runtime;
using Arena.Desktop.Native;
using Arena.Engine;
using Arena.Engine.Storage;
using Arena.Game.Scenes;
using Arena.Game.Tools;

namespace Arena.Desktop;

/// <summary>The program's entry point: reads the command line, builds the host and runs the loop.</summary>
public static class Program
{
    /// <summary>The program's scenes in build-index order: the game's, then the frame-cost yardstick, last so the game's build indices stay as they are.</summary>
    private static readonly (string Name, Action<Scene> Build)[] Scenes = [.. GameScenes.All, ("Sandbox Crowd", SandboxScene.BuildCrowd)];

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
        if (options.Quality is int quality && quality >= GameHost.QualityNames.Count)
        {
            Console.Error.WriteLine($"Arena: no quality level {quality} (0 to {GameHost.QualityNames.Count - 1})");
            return 2;
        }
        // The scenes' table loads the game's assembly, which the host build does anyway on a worker:
        // the main thread reads it only to check a scene asked for by name.
        int start = 0;
        if (options.Scene is { } wanted && !SceneChoice.TryFind(SceneNames(), wanted, out start))
        {
            Console.Error.WriteLine($"Arena: no scene named '{wanted}'; the scenes are {string.Join(", ", SceneNames())}");
            return 2;
        }
        using var probe = options.Headless ? null : DisplayProbe.Check();
        if (probe?.Problem is { } problem)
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
        // start and need nothing of each other: the host is built and its first scene with it on a
        // worker meanwhile (after the compiler's record of the last start is under way), and this
        // thread, which must own the window, opens it.
        var profile = new StartupProfile(dataPath);
        var building = Beside.Run(() =>
        {
            profile.Start();
            return StartHost(options, dataPath, start);
        });
        using var window = options.Headless ? null : GameWindow.Open(options, Path.Combine(dataPath, "screenshots"));
        probe?.Dispose();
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
        IFrontEnd? frontEnd = null;
        try
        {
            frontEnd = window is null ? new HeadlessFrontEnd() : new WindowFrontEnd(window, options, desktop.Host.Log);
            return Play(options, desktop.Host, frontEnd, profile);
        }
        finally
        {
            desktop.DisposeBeside(frontEnd);
            profile.WaitWritten();
        }
    }

    private static string[] SceneNames() => Array.ConvertAll(Scenes, s => s.Name);

    /// <summary>Runs the frames <paramref name="options"/> ask for and says how they went; the program's exit status.</summary>
    private static int Play(Options options, GameHost host, IFrontEnd frontEnd, StartupProfile profile)
    {
        var autopilot = options.Autoplay ? new AutoPilot(options.Seed) : null;
        var invariants = options.CheckInvariants ? new InvariantChecker() : null;
        var stats = FrameLoop.Run(host, frontEnd, options.Frames, autopilot, options.WatchdogMinutes * 60, invariants, options.Seconds, profile.Finish);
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

    /// <summary>
    /// Building the host leaves some 7 MB of dead arrays on the large-object heap, most of them the
    /// working copies of the synthesised sounds, and a game that then allocates next to nothing
    /// brings no full collection for minutes: all that while they stay resident. One compacting
    /// collection as the host is ready, on the worker while the main thread opens the window,
    /// hands them back for some 3 ms.
    /// </summary>
    private static void CollectStartGarbage()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    /// <summary>The host with the program's scenes, the one at <paramref name="start"/> built.</summary>
    /// <exception cref="IOException">The data folder's files cannot be opened.</exception>
    private static DesktopHost StartHost(Options options, string dataPath, int start)
    {
        var desktop = HostFactory.Create(options, dataPath);
        try
        {
            var host = desktop.Host;
            host.QualityLevel = options.Quality ?? host.QualityLevel;
            GameScenes.Register(host.Scenes, Scenes);
            host.Start(start);
            CollectStartGarbage();
            return desktop;
        }
        catch
        {
            desktop.Dispose();
            throw;
        }
    }
}

/// <summary>Finds a scene by the name a player typed: the exact name first, else the first that differs only in case.</summary>
internal static class SceneChoice
{
    /// <summary>Whether <paramref name="name"/> is one of <paramref name="names"/>; <paramref name="index"/> is its place there, else -1.</summary>
    public static bool TryFind(IReadOnlyList<string> names, string name, out int index)
    {
        index = IndexOf(names, name, StringComparison.Ordinal);
        if (index < 0)
        {
            index = IndexOf(names, name, StringComparison.OrdinalIgnoreCase);
        }
        return index >= 0;
    }

    private static int IndexOf(IReadOnlyList<string> names, string name, StringComparison comparison)
    {
        for (int i = 0; i < names.Count; i++)
        {
            if (string.Equals(names[i], name, comparison))
            {
                return i;
            }
        }
        return -1;
    }
}
