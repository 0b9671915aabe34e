using Arena.Bench.FullArena;
using Arena.Desktop;
using Arena.Engine.Storage;
using Arena.Game.Match;
using Arena.Game.Scenes;
using Arena.Game.Settings;
using Arena.Game.Tools;

namespace Arena.Bench.Window;

/// <summary>
/// The real window over a 100 × 100 round at every cap, the bot playing, uncapped: ms per drawn
/// frame split into logic, physics, draw (handing the frame to GL) and present (EndDrawing, where
/// the software renderer's work is waited for). Needs a display: run with
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet Arena.Bench.dll window-frame [frames [last-frame.png]]</c>.
/// </summary>
public sealed class WindowFrameBenchmark : IBenchmark
{
    /// <summary>Headless steps that fill the caps before the window opens (15 s of game time).</summary>
    private const int FillSteps = 900;
    private const int WarmUpFrames = 60;

    public string Name => "window-frame";

    public void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 600;
        string? screenshot = args.Length > 1 ? Path.GetFullPath(args[1]) : null;
        if (Environment.GetEnvironmentVariable("DISPLAY") is null)
        {
            Console.Out.WriteLine("skipped: no display (run under xvfb-run)");
            return;
        }
        string dataDir = Directory.CreateTempSubdirectory("arena-window-frame-").FullName;
        try
        {
            Measure(dataDir, frames, screenshot);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static void Measure(string dataDir, int frames, string? screenshot)
    {
        var options = new Options { DataDir = dataDir, MaxFps = 0, Autoplay = true, Screenshot = screenshot };
        using var desktop = HostFactory.Create(options);
        var host = desktop.Host;
        host.Files.WriteAllText(host.Files.DataPath + SettingsFile.FileName, JsonRecord.Write(new GameSettingsAndroid { scale = ArenaSize.Large }));
        GameScenes.Register(host.Scenes);
        host.Start(host.Scenes.IndexOf(SceneNames.Arena));
        var round = host.ActiveScene!.Entities.Select(e => e.GetComponent<GameController>()).First(c => c is not null)!;
        FastCaps.Open(round, round.Entity.GetComponent<RandomSpawn>()!);
        var bot = new AutoPilot(1);
        using var headless = new HeadlessFrontEnd();
        FrameLoop.Run(host, headless, FillSteps, bot);
        Console.Out.WriteLine($"live entities: {host.ActiveScene!.Entities.Count}, rounds ended while filling: {bot.RoundsEnded}");

        using var window = new WindowFrontEnd(options, host.Log, Path.Combine(dataDir, "screenshots"));
        FrameLoop.Run(host, window, WarmUpFrames, bot);
        var (physics, draw, present) = (host.PhysicsTime, window.DrawTime, window.PresentTime);
        int roundsBefore = bot.RoundsEnded;
        var stats = FrameLoop.Run(host, window, frames, bot);
        double Ms(TimeSpan t) => t.TotalMilliseconds / stats.Drawn;
        double physicsMs = Ms(host.PhysicsTime - physics), drawMs = Ms(window.DrawTime - draw), presentMs = Ms(window.PresentTime - present);
        Console.Out.WriteLine($"{stats.Drawn} frames: {stats.MeanDrawnMs:0.00} ms/frame = logic {stats.MeanDrawnMs - physicsMs - drawMs - presentMs:0.00}"
            + $" + physics {physicsMs:0.00} + draw {drawMs:0.00} + present {presentMs:0.00}; rounds ended while measuring: {bot.RoundsEnded - roundsBefore}");
    }
}
