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
        string root = RepositoryRoot();
        string game = Path.Combine(root, "src", "Arena.Desktop", "bin", "Release", "net10.0", "Arena.dll");
        string bare = Path.Combine(root, "bench", "BareWindow", "bin", "Release", "net10.0", "BareWindow.dll");
        if (!File.Exists(game) || !File.Exists(bare))
        {
            Console.Error.WriteLine("startup: build first (dotnet build Arena.sln -c Release); missing " + (File.Exists(game) ? bare : game));
            return;
        }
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
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["DISPLAY"] = display;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start " + dll);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        double seconds = clock.Elapsed.TotalSeconds;
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(dll)} exited with {process.ExitCode}: {output.Result}{errors.Result}");
        }
        return seconds;
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Arena.sln")))
            {
                return dir.FullName;
            }
        }
        return Directory.GetCurrentDirectory();
    }

    /// <summary>The X display to draw on: DISPLAY if set, else a private Xvfb for as long as this lives.</summary>
    private sealed class XDisplay : IDisposable
    {
        private readonly Process? _server;

        private XDisplay(string name, Process? server)
        {
            Name = name;
            _server = server;
        }

        public string Name { get; }

        public static XDisplay Open()
        {
            string? current = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(current))
            {
                return new XDisplay(current, null);
            }
            for (int n = 91; n < 160; n++)
            {
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    continue;
                }
                var server = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 1280x720x24 -nolisten tcp")
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    UseShellExecute = false,
                }) ?? throw new InvalidOperationException("could not start Xvfb");
                var waited = Stopwatch.StartNew();
                while (!File.Exists($"/tmp/.X11-unix/X{n}") && !server.HasExited && waited.Elapsed.TotalSeconds < 10)
                {
                    Task.Delay(50).Wait();
                }
                if (server.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    throw new InvalidOperationException($"Xvfb on :{n} did not come up");
                }
                return new XDisplay($":{n}", server);
            }
            throw new InvalidOperationException("no free X display number between :91 and :159");
        }

        public void Dispose()
        {
            if (_server is { HasExited: false })
            {
                _server.Kill();
                _server.WaitForExit();
            }
            _server?.Dispose();
        }
    }
}
