using System.Diagnostics;
using Arena.Engine.Storage;
using static System.FormattableString;

namespace Arena.Bench.Startup;

/// <summary>
/// Resident memory of the built game in its window while the bot plays on the 100 × 100 arena,
/// beside two yardsticks presenting frames at the same 60 a second: bench/BareWindow, which draws
/// nothing, and bench/BareArena replaying frames of the same arena recorded just before (what the
/// software GL driver holds for such a picture: compiled shaders, textures, vertex buffers, its
/// per-frame buffers). All three run at once on an X display (DISPLAY, or a private Xvfb started
/// for the run) and are sampled every few seconds. Prints the samples, the growth after the first
/// minute (when the arena has filled up) and over the second half of that, and both ratios at the end. Build first:
/// <c>dotnet build Arena.sln -c Release</c>. Run with <c>memory [seconds [seconds between samples]]</c>
/// (180 and 5 by default).
/// </summary>
public sealed class MemoryBench : IBenchmark
{
    private const double SettledSeconds = 60;

    /// <summary>The argument that has the bench, started again on the display, write the arena's recording.</summary>
    private const string RecordArgument = "--record";

    public string Name => "memory";

    public void Run(string[] args)
    {
        if (args is [RecordArgument, var path])
        {
            ArenaRecorder.Record(path);
            return;
        }
        int seconds = args.Length > 0 && int.TryParse(args[0], out var s) && s > 0 ? s : 180;
        int interval = args.Length > 1 && int.TryParse(args[1], out var i) && i > 0 ? i : 5;
        if (BuiltPrograms.Find(Name) is not { } built)
        {
            return;
        }
        string data = Directory.CreateTempSubdirectory("arena-memory-").FullName;
        using var display = XDisplay.Open();
        try
        {
            string recording = Path.Combine(data, "arena.bin");
            using (var recorder = BuiltPrograms.Start(display.Name, typeof(MemoryBench).Assembly.Location, Name, RecordArgument, recording))
            {
                recorder.WaitForSuccess();
            }
            LargeArena.AskFor(new DataFileStore(data));
            // All are given a minute more than the sampling takes, and ended when it is over.
            string runFor = Invariant($"{seconds + 60}");
            using var game = BuiltPrograms.Start(display.Name, built.Game,
                "--autoplay", "--scene", "Arena", "--watchdog", "0", "--seconds", runFor, "--data-dir", data);
            using var bare = BuiltPrograms.Start(display.Name, built.Bare, runFor);
            using var arena = BuiltPrograms.Start(display.Name, built.BareArena, recording, "--for", runFor);
            var samples = Sample([game, bare, arena], seconds, interval);
            Report(samples, seconds);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static List<Reading> Sample(BuiltPrograms.Run[] runs, int seconds, int interval)
    {
        var samples = new List<Reading>();
        Console.Out.WriteLine("     s   game MB   bare MB  arena MB   game/bare  game/arena");
        var clock = Stopwatch.StartNew();
        for (int at = interval; at <= seconds; at += interval)
        {
            var wait = TimeSpan.FromSeconds(at) - clock.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                Task.Delay(wait).Wait();
            }
            if (runs.FirstOrDefault(r => r.HasExited) is { } ended)
            {
                // A program that stopped early is a failure worth its own message.
                ended.WaitForSuccess();
                throw new InvalidOperationException("a program ended before the sampling did");
            }
            var x = new Reading(at, runs[0].ResidentMegabytes, runs[1].ResidentMegabytes, runs[2].ResidentMegabytes);
            samples.Add(x);
            Console.Out.WriteLine($"{at,6} {x.Game,9:0.0} {x.Bare,9:0.0} {x.Arena,9:0.0} {x.Game / x.Bare,10:0.00}× {x.Game / x.Arena,10:0.00}×");
        }
        return samples;
    }

    private static void Report(List<Reading> samples, int seconds)
    {
        var last = samples[^1];
        Console.Out.WriteLine($"at {last.Seconds:0} s: game {last.Game:0.0} MB; bare window {last.Bare:0.0} MB, {last.Game / last.Bare:0.00}×; "
            + $"bare arena {last.Arena:0.0} MB, {last.Game / last.Arena:0.00}×");
        var settled = samples.Where(x => x.Seconds >= SettledSeconds).ToList();
        if (settled.Count >= 2)
        {
            var first = settled[0];
            double minutes = (last.Seconds - first.Seconds) / 60;
            var peak = settled.MaxBy(x => x.Game);
            Console.Out.WriteLine($"from {first.Seconds:0} s to {last.Seconds:0} s: game {Growth(first.Game, last.Game, minutes)}, peak {peak.Game:0.0} MB at {peak.Seconds:0} s; "
                + $"bare arena {Growth(first.Arena, last.Arena, minutes)}");
            // A run long enough to settle shows whether the game still grows at its end or has levelled off.
            var middle = settled[settled.Count / 2];
            double lateMinutes = (last.Seconds - middle.Seconds) / 60;
            if (lateMinutes > 0)
            {
                Console.Out.WriteLine($"from {middle.Seconds:0} s to {last.Seconds:0} s: game {Growth(middle.Game, last.Game, lateMinutes)}; "
                    + $"bare arena {Growth(middle.Arena, last.Arena, lateMinutes)}");
            }
        }
        else
        {
            Console.Out.WriteLine($"run longer than {SettledSeconds:0} s to see the growth after the arena has filled ({seconds} s sampled)");
        }
    }

    private static string Growth(double from, double to, double minutes) =>
        $"{to - from:+0.0;-0.0} MB ({(to - from) / minutes:+0.00;-0.00} MB a minute)";

    private readonly record struct Reading(double Seconds, double Game, double Bare, double Arena);
}
