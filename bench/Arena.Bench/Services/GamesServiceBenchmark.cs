using System.Diagnostics;
using Arena.Engine.Services.Local;
using Arena.Game.Scores;
using Arena.TestKit;

namespace Arena.Bench.Services;

/// <summary>
/// The local games service as the game's frame sees it, with 100,000 scores already on one board:
/// what a score report and the completion that follows cost on the frames that make and receive
/// them (the write itself is on the service's thread, measured apart), what a repeated report of
/// an unlocked achievement costs and allocates, and a minute of the arena's game-over panel with
/// the reporter on and off: frame time and the size of the service's files.
/// </summary>
public sealed class GamesServiceBenchmark : IBenchmark
{
    private const int StoredScores = 100_000;
    private const int ScoreReports = 200;
    private const int RepeatedReports = 200_000;

    public string Name => "games-service";

    public void Run(string[] args)
    {
        using var game = new GameHarness();
        var service = game.Games;
        game.SignIn();
        var fill = Stopwatch.StartNew();
        for (int i = 0; i < StoredScores; i++)
        {
            service.ReportScore(i * 7 % 5000, GPGSIds.leaderboard_30x30_map, static _ => { });
        }
        service.WaitUntilIdle();
        service.Pump(null);
        Console.Out.WriteLine($"fill {StoredScores:N0} scores on one board: {fill.Elapsed.TotalMilliseconds:F0} ms, {Size(service) / 1024} KiB on disk");

        ScoreReport(service);
        RepeatedReport(service);
        GameOverMinute(game);
    }

    private static void ScoreReport(LocalGamesService service)
    {
        var onFrame = new List<double>();
        var written = new List<double>();
        long allocated = 0;
        bool done = false;
        Action<bool> completion = success => done = success;
        // The first rounds warm the code paths up; only the rest are counted.
        const int warmUp = 20;
        for (int i = 0; i < warmUp + ScoreReports; i++)
        {
            done = false;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            service.ReportScore(2500 + i, GPGSIds.leaderboard_30x30_map, completion);
            double report = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            long reportBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            start = Stopwatch.GetTimestamp();
            service.WaitUntilIdle();
            double write = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            before = GC.GetAllocatedBytesForCurrentThread();
            start = Stopwatch.GetTimestamp();
            service.Pump(null);
            double pump = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            long pumpBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (!done)
            {
                throw new InvalidOperationException("a score report did not complete with True");
            }
            if (i >= warmUp)
            {
                onFrame.Add(report + pump);
                written.Add(write);
                allocated += reportBytes + pumpBytes;
            }
        }
        Console.Out.WriteLine($"score report + its completion, on the game's frames: median {Median(onFrame) * 1000:F1} µs, worst {onFrame.Max() * 1000:F1} µs, "
            + $"{allocated / ScoreReports} B a report (over {ScoreReports})");
        Console.Out.WriteLine($"  its write on the service's thread (report to outcome ready): median {Median(written):F3} ms, worst {written.Max():F3} ms");
    }

    private static void RepeatedReport(LocalGamesService service)
    {
        int completed = 0;
        Action<bool> completion = _ => completed++;
        service.ReportProgress(GPGSIds.achievement_pacifist, 100.0, completion);
        service.WaitUntilIdle();
        service.Pump(null);
        for (int i = 0; i < 1000; i++)
        {
            service.ReportProgress(GPGSIds.achievement_pacifist, 100.0, completion);
            service.Pump(null);
        }
        completed = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < RepeatedReports; i++)
        {
            // Five reports a frame, as the reporter makes after a good round.
            service.ReportProgress(GPGSIds.achievement_pacifist, 100.0, completion);
            if (i % 5 == 4)
            {
                service.Pump(null);
            }
        }
        service.Pump(null);
        double ns = Stopwatch.GetElapsedTime(start).TotalNanoseconds / RepeatedReports;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.Out.WriteLine($"repeated report of an unlocked achievement + its completion: {ns:F0} ns, {(double)bytes / RepeatedReports:F2} B a report "
            + $"({bytes} B over {RepeatedReports:N0}; {completed:N0} completed)");
    }

    // The whole arena, signed in, after a round of 160 points on the 30×30 arena: four score achievements each frame.
    private static void GameOverMinute(GameHarness game)
    {
        var arena = ArenaRound.Start(game, ArenaRound.SettingsWithScale(0));
        game.Step();
        var health = arena.Player.Health;
        arena.Player.Gun.Shoots = 1;
        arena.Controller.points = 160;
        health.TakeDamage(health.maxHealth * 10f);
        game.Step(120);
        var reporter = arena.Controller.Entity.GetComponent<GooglePlayManagerGame>()!;
        long filesBefore = Size(game.Games);
        int linesBefore = game.Log.Count;
        // Six ten-second stretches with the reporter on and six with it off, taken in turns, so
        // that whatever else slows the machine meanwhile weighs on both alike.
        var on = new List<double>();
        var off = new List<double>();
        for (int stretch = 0; stretch < 12; stretch++)
        {
            reporter.Enabled = stretch % 2 == 0;
            (reporter.Enabled ? on : off).Add(Frames(game, 600));
        }
        int lines = game.Log.Count - linesBefore;
        long filesAfter = Size(game.Games);
        Console.Out.WriteLine($"a minute on the game-over panel: {Median(on):F4} ms a frame with the reports, {Median(off):F4} ms without (medians of 10 s stretches); "
            + $"{lines / 3600.0:F0} reports and log lines a frame; service files {filesBefore} B before, {filesAfter} B after");
        if (health.end is false)
        {
            throw new InvalidOperationException("the round did not end");
        }
        LogFileMinute(game.DataDir, lines / 3600);
    }

    // The program writes each of those lines to its log file (flushed at once, rotated at 1 MiB) and to standard error.
    private static void LogFileMinute(string folder, int linesPerFrame)
    {
        using var sink = new Arena.Engine.Diagnostics.FileLogSink(Path.Combine(folder, "bench-log"));
        Directory.CreateDirectory(Path.Combine(folder, "bench-log"));
        var watch = Stopwatch.StartNew();
        for (int frame = 0; frame < 3600; frame++)
        {
            for (int line = 0; line < linesPerFrame; line++)
            {
                sink.Write("You got 25 points on 30x30: True");
            }
        }
        Console.Out.WriteLine($"  the same lines through the program's log file: {watch.Elapsed.TotalMilliseconds / 3600 * 1000:F1} µs a frame");
    }

    private static double Frames(GameHarness game, int frames)
    {
        var watch = Stopwatch.StartNew();
        game.Step(frames);
        return watch.Elapsed.TotalMilliseconds / frames;
    }

    private static long Size(LocalGamesService service) =>
        new[] { "", "-wal", "-shm" }.Select(s => new FileInfo(service.DatabasePath + s)).Where(f => f.Exists).Sum(f => f.Length);

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
