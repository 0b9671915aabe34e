using System.Diagnostics;

namespace Arena.Bench.Startup;

/// <summary>
/// Time from process start to the first window frame: the built game with <c>--frames 1</c>
/// (it draws one frame and exits) against bench/BareWindow (a Raylib-cs program that opens the
/// same window and presents one frame), started in turns on an X display: the one in DISPLAY,
/// or a private Xvfb started for the run. Each figure is the whole process, exit included, so
/// both carry the same closing cost. Build first: <c>dotnet build Arena.sln -c Release</c>.
/// Run with <c>startup [runs]</c>.
/// </summary>
public sealed class StartupBench : IBenchmark
{
    public string Name => "startup";

    public void Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 10;
        if (BuiltPrograms.Find(Name) is not { } built)
        {
            return;
        }
        string game = built.Game, bare = built.Bare;
        string data = Path.Combine(Path.GetTempPath(), "arena-startup-" + Guid.NewGuid().ToString("N"));
        using var display = XDisplay.Open();
        try
        {
            // One start of each that is not counted: the first writes the game's settings and store.
            TimeRun(display.Name, game, "--frames", "1", "--data-dir", data);
            TimeRun(display.Name, bare);
            var gameTimes = new List<double>();
            var bareTimes = new List<double>();
            var ratios = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                double a = TimeRun(display.Name, game, "--frames", "1", "--data-dir", data);
                double b = TimeRun(display.Name, bare);
                gameTimes.Add(a);
                bareTimes.Add(b);
                ratios.Add(a / b);
            }
            Console.Out.WriteLine($"{runs} starts each, in turns, on display {display.Name}");
            Console.Out.WriteLine($"game, first frame and exit: {Summary(gameTimes)}");
            Console.Out.WriteLine($"bare Raylib-cs window:      {Summary(bareTimes)}");
            Console.Out.WriteLine($"game / bare, pair by pair:  median {FrameMeter.Median(ratios):0.00}×");
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    private static string Summary(List<double> seconds) =>
        $"median {FrameMeter.Median(seconds):0.000} s (min {seconds.Min():0.000}, max {seconds.Max():0.000})";

    /// <summary>Seconds from starting the program to its exit; a failed run stops the benchmark.</summary>
    private static double TimeRun(string display, string dll, params string[] args)
    {
        var clock = Stopwatch.StartNew();
        using var run = BuiltPrograms.Start(display, dll, args);
        run.WaitForSuccess();
        return clock.Elapsed.TotalSeconds;
    }
}
