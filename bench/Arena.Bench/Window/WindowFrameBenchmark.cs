using Arena.Bench.FullArena;
using Arena.Desktop;
using Arena.Desktop.Rendering;
using Arena.Engine;
using Arena.Game.Match;
using Arena.Game.Player;
using Arena.Game.Tools;

namespace Arena.Bench.Window;

/// <summary>
/// The real window over a 100 × 100 round at every cap, the bot playing, uncapped: ms per drawn
/// frame split into logic, physics, draw (handing the frame to GL) and present (EndDrawing, where
/// the software renderer's work is waited for). About one frame in 30 of the span has its draw calls
/// recorded (meshes, particles, labels, the HUD's shapes and glyphs, with the fonts and textures they
/// use). Then the window and the bare reference (bench/BareArena, in its own process) take turns in
/// short spans, so a machine shared with other work slows both alike: the window records a few
/// frames of each of its turns, and the reference replays those in its next turn, so both draw the
/// same stretch of play (what is in view changes the cost of a frame by a fifth from one stretch to
/// another). The ratio is of their sums over the same wall-clock stretch.
/// Needs a display: run with
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet Arena.Bench.dll window-frame [frames [last-frame.png [frame.bin]]]</c>;
/// the recording is kept when a path is given, for <c>dotnet BareArena.dll frame.bin [frames [warm-up [last-frame.png]]]</c>.
/// </summary>
public sealed class WindowFrameBenchmark : IBenchmark
{
    /// <summary>Headless steps that fill the caps before the window opens (15 s of game time).</summary>
    private const int FillSteps = 900;
    private const int WarmUpFrames = 60;

    /// <summary>The measured span is recorded about once in this many frames, so the reference replays the span's mix of pictures, not one of them.</summary>
    private const int RecordEvery = 30;

    /// <summary>Frames each side draws before the other takes its turn.</summary>
    private const int TurnFrames = 30;

    /// <summary>
    /// A window turn is recorded about once in this many frames, for the reference's turn after it.
    /// A recorded frame costs the window some 0.3–0.5 ms more, so this adds about 0.03 ms to its turns.
    /// </summary>
    private const int TurnRecordEvery = 15;

    public string Name => "window-frame";

    public void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 600;
        string? screenshot = args.Length > 1 ? Path.GetFullPath(args[1]) : null;
        string? keptRecording = args.Length > 2 ? Path.GetFullPath(args[2]) : null;
        if (Environment.GetEnvironmentVariable("DISPLAY") is null)
        {
            Console.Out.WriteLine("skipped: no display (run under xvfb-run)");
            return;
        }
        string dataDir = Directory.CreateTempSubdirectory("arena-window-frame-").FullName;
        try
        {
            Measure(dataDir, frames, screenshot, keptRecording ?? Path.Combine(dataDir, "frame.bin"));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static void Measure(string dataDir, int frames, string? screenshot, string recordingPath)
    {
        var options = new Options { DataDir = dataDir, MaxFps = 0, Autoplay = true, Screenshot = screenshot };
        using var desktop = LargeArena.Open(options);
        var host = desktop.Host;
        var round = host.ActiveScene!.Entities.Select(e => e.GetComponent<GameController>()).First(c => c is not null)!;
        var bot = new AutoPilot(1);
        using var headless = new HeadlessFrontEnd();
        // The round zeroes its points on its first frame; from the second on they put the level at
        // its top, so no level brings new kinds (and their copies built) while measuring.
        FrameLoop.Run(host, headless, 1, bot);
        FastCaps.Open(round, round.Entity.GetComponent<RandomSpawn>()!);
        // Kept alive, so no round ends (and none begins anew) in a span.
        var health = host.ActiveScene!.FindWithTag(Tag.Player)!.GetComponent<PlayerHealth>()!;
        (health.maxHealth, health.health) = (1e9f, 1e9f);
        FrameLoop.Run(host, headless, FillSteps - 1, bot);
        var spawner = round.Entity.GetComponent<RandomSpawn>()!;
        Console.Out.WriteLine($"live entities: {host.ActiveScene!.Entities.Count}, {spawner.LevelTxt?.Text}, rounds ended while filling: {bot.RoundsEnded}");

        using var window = new WindowFrontEnd(options, host.Log, Path.Combine(dataDir, "screenshots"));
        window.LastFrameScreenshot = null;
        FrameLoop.Run(host, window, WarmUpFrames, bot);
        window.LastFrameScreenshot = screenshot;
        var (physics, draw, present) = (host.PhysicsTime, window.DrawTime, window.PresentTime);
        int roundsBefore = bot.RoundsEnded;
        var recording = new FrameRecording();
        window.Record(recording, RecordEvery);
        var stats = FrameLoop.Run(host, window, frames, bot);
        window.Record(null, 0);
        // The picture asked for is of that span; saving one at the end of every later span would be measured.
        window.LastFrameScreenshot = null;
        Console.Out.WriteLine($"{Split(stats, host.PhysicsTime - physics, window.DrawTime - draw, window.PresentTime - present)}"
            + $"; rounds ended while measuring: {bot.RoundsEnded - roundsBefore}");
        // Garbage is counted in a span of its own: the recording above allocates by design.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var quiet = FrameLoop.Run(host, window, frames, bot);
        Console.Out.WriteLine($"then {quiet.Drawn} frames without recording: {(GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)quiet.Drawn:0.0} bytes a drawn frame");
        var views = recording.Frames.SelectMany(f => f.Views).ToList();
        Console.Out.WriteLine($"recorded: {recording.Frames.Count} frames; a frame {views.Count / (double)recording.Frames.Count:0.#} views, "
            + $"{views.Sum(v => v.Batches.Count) / (double)recording.Frames.Count:0} batches, "
            + $"{views.Sum(v => v.Batches.Sum(b => b.Models.Length)) / (double)recording.Frames.Count:0} instances, "
            + $"{(views.Sum(v => v.Overlay.Count) + recording.Frames.Sum(f => f.Screen.Count)) / (double)recording.Frames.Count:0} other calls; "
            + $"{recording.Fonts.Count} fonts, {recording.Textures.Count} textures");
        recording.Write(recordingPath);
        using var bare = BareReference.Start(recordingPath, recording.ScreenWidth, recording.ScreenHeight);
        if (bare is not null)
        {
            TakeTurns(host, window, bot, bare, frames, recording, Path.Combine(dataDir, "turn.bin"));
        }
    }

    // The window and the reference draw TurnFrames frames each in turn until each has drawn about
    // `frames`, after a turn each to warm up; each reference turn replays the frames recorded in
    // the window's turn before it, continuing `recording` through `turnPath`.
    private static void TakeTurns(GameHost host, WindowFrontEnd window, AutoPilot bot, BareReference bare, int frames,
        FrameRecording recording, string turnPath)
    {
        if (bare.Draw(WarmUpFrames) is null)
        {
            return;
        }
        FrameLoop.Run(host, window, WarmUpFrames, bot);
        var (physics, draw, present) = (host.PhysicsTime, window.DrawTime, window.PresentTime);
        var windowTurns = new FrameStats();
        TimeSpan bareDraw = TimeSpan.Zero, barePresent = TimeSpan.Zero;
        var ratios = new List<double>();
        for (int turn = 0; turn * TurnFrames < frames; turn++)
        {
            window.Record(recording, TurnRecordEvery);
            var stats = FrameLoop.Run(host, window, TurnFrames, bot);
            window.Record(null, 0);
            recording.Write(turnPath);
            if (bare.Draw(stats.Drawn, turnPath) is not var (d, p))
            {
                return;
            }
            windowTurns = new FrameStats(windowTurns.Frames + stats.Frames, windowTurns.Drawn + stats.Drawn, windowTurns.Seconds + stats.Seconds);
            (bareDraw, barePresent) = (bareDraw + d, barePresent + p);
            ratios.Add(stats.Seconds / (d + p).TotalSeconds);
        }
        double bareMs = (bareDraw + barePresent).TotalMilliseconds / windowTurns.Drawn;
        Console.Out.WriteLine($"taking turns of {TurnFrames} frames, {ratios.Count} each:");
        Console.Out.WriteLine($"  window: {Split(windowTurns, host.PhysicsTime - physics, window.DrawTime - draw, window.PresentTime - present)}");
        Console.Out.WriteLine($"  bare: {bareMs:0.00} ms/frame = draw {bareDraw.TotalMilliseconds / windowTurns.Drawn:0.00}"
            + $" + present {barePresent.TotalMilliseconds / windowTurns.Drawn:0.00}");
        Console.Out.WriteLine($"window / bare: {windowTurns.MeanDrawnMs:0.00} / {bareMs:0.00} ms = {windowTurns.MeanDrawnMs / bareMs:0.00}×"
            + $" (turn by turn: median {FrameMeter.Median(ratios):0.00}×, {ratios.Min():0.00}–{ratios.Max():0.00})");
    }

    private static string Split(FrameStats stats, TimeSpan physics, TimeSpan draw, TimeSpan present)
    {
        double Ms(TimeSpan t) => t.TotalMilliseconds / stats.Drawn;
        double physicsMs = Ms(physics), drawMs = Ms(draw), presentMs = Ms(present);
        return $"{stats.Drawn} frames: {stats.MeanDrawnMs:0.00} ms/frame = logic {stats.MeanDrawnMs - physicsMs - drawMs - presentMs:0.00}"
            + $" + physics {physicsMs:0.00} + draw {drawMs:0.00} + present {presentMs:0.00}";
    }
}
