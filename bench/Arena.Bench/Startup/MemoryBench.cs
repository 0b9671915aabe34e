using System.Diagnostics;
using Arena.Engine.Storage;
using Arena.Game.Match;
using Arena.Game.Settings;
using static System.FormattableString;

namespace Arena.Bench.Startup;

/// <summary>
/// Resident memory of the built game in its window while the bot plays on the 100 × 100 arena,
/// beside bench/BareWindow presenting empty frames at the same 60 a second, both running at once
/// on an X display (DISPLAY, or a private Xvfb started for the run) and sampled every few seconds.
/// Prints the samples, the game's growth after the first minute (when the arena has filled up) and
/// the ratio of the two at the end. Build first: <c>dotnet build Arena.sln -c Release</c>.
/// Run with <c>memory [seconds [seconds between samples]]</c> (180 and 5 by default).
/// </summary>
public sealed class MemoryBench : IBenchmark
{
    private const double SettledSeconds = 60;

    public string Name => "memory";

    public void Run(string[] args)
    {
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
            var files = new DataFileStore(data);
            files.WriteAllText(files.DataPath + SettingsFile.FileName, JsonRecord.Write(new GameSettingsAndroid { scale = ArenaSize.Large }));
            // Both are given a minute more than the sampling takes, and ended when it is over.
            int runFor = seconds + 60;
            using var game = BuiltPrograms.Start(display.Name, built.Game,
                "--autoplay", "--scene", "Arena", "--watchdog", "0", "--seconds", Invariant($"{runFor}"), "--data-dir", data);
            using var bare = BuiltPrograms.Start(display.Name, built.Bare, Invariant($"{runFor}"));
            var samples = Sample(game, bare, seconds, interval);
            Report(samples, seconds);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static List<(double Seconds, double Game, double Bare)> Sample(BuiltPrograms.Run game, BuiltPrograms.Run bare, int seconds, int interval)
    {
        var samples = new List<(double, double, double)>();
        Console.Out.WriteLine("     s   game MB   bare MB   game/bare");
        var clock = Stopwatch.StartNew();
        for (int at = interval; at <= seconds; at += interval)
        {
            var wait = TimeSpan.FromSeconds(at) - clock.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                Task.Delay(wait).Wait();
            }
            if (game.HasExited || bare.HasExited)
            {
                // A program that stopped early is a failure worth its own message.
                (game.HasExited ? game : bare).WaitForSuccess();
                throw new InvalidOperationException("a program ended before the sampling did");
            }
            double g = game.ResidentMegabytes, b = bare.ResidentMegabytes;
            samples.Add((at, g, b));
            Console.Out.WriteLine($"{at,6} {g,9:0.0} {b,9:0.0} {g / b,10:0.00}×");
        }
        return samples;
    }

    private static void Report(List<(double Seconds, double Game, double Bare)> samples, int seconds)
    {
        var last = samples[^1];
        Console.Out.WriteLine($"at {last.Seconds:0} s: game {last.Game:0.0} MB, bare {last.Bare:0.0} MB, {last.Game / last.Bare:0.00}×");
        var settled = samples.Where(x => x.Seconds >= SettledSeconds).ToList();
        if (settled.Count >= 2)
        {
            var first = settled[0];
            double rate = (last.Game - first.Game) / (last.Seconds - first.Seconds);
            Console.Out.WriteLine($"game from {first.Seconds:0} s to {last.Seconds:0} s: {last.Game - first.Game:+0.0;-0.0} MB ({rate * 60:+0.00;-0.00} MB a minute), peak {settled.Max(x => x.Game):0.0} MB");
        }
        else
        {
            Console.Out.WriteLine($"run longer than {SettledSeconds:0} s to see the growth after the arena has filled ({seconds} s sampled)");
        }
    }
}
