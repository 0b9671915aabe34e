using System.Diagnostics;

namespace Arena.Bench.Startup;

/// <summary>
/// The built game and its yardsticks, bench/BareWindow and bench/BareArena, as a player starts
/// them: <c>dotnet</c> on the Release build output, on a given X display, with what they print read
/// and kept aside.
/// </summary>
internal sealed class BuiltPrograms
{
    private BuiltPrograms(string game, string bare, string bareArena)
    {
        Game = game;
        Bare = bare;
        BareArena = bareArena;
    }

    /// <summary>The game's Arena.dll.</summary>
    public string Game { get; }

    /// <summary>BareWindow.dll.</summary>
    public string Bare { get; }

    /// <summary>BareArena.dll.</summary>
    public string BareArena { get; }

    /// <summary>The programs of the repository's Release build; null, after saying what is missing, when one is not built.</summary>
    public static BuiltPrograms? Find(string benchmark)
    {
        string root = RepositoryRoot();
        var programs = new BuiltPrograms(
            Path.Combine(root, "src", "Arena.Desktop", "bin", "Release", "net10.0", "Arena.dll"),
            Path.Combine(root, "bench", "BareWindow", "bin", "Release", "net10.0", "BareWindow.dll"),
            Path.Combine(root, "bench", "BareArena", "bin", "Release", "net10.0", "BareArena.dll"));
        foreach (string dll in (string[])[programs.Game, programs.Bare, programs.BareArena])
        {
            if (!File.Exists(dll))
            {
                Console.Error.WriteLine($"{benchmark}: build first (dotnet build Arena.sln -c Release); missing {dll}");
                return null;
            }
        }
        return programs;
    }

    /// <summary>Starts <paramref name="dll"/> with <paramref name="args"/> on <paramref name="display"/>; its output is read as it comes.</summary>
    public static Run Start(string display, string dll, params string[] args)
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
        var process = Process.Start(start) ?? throw new InvalidOperationException("could not start " + dll);
        return new Run(process, Path.GetFileName(dll));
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

    /// <summary>One started program; disposing it ends the program if it still runs.</summary>
    internal sealed class Run(Process process, string name) : IDisposable
    {
        private readonly Task<string> _output = process.StandardOutput.ReadToEndAsync();
        private readonly Task<string> _errors = process.StandardError.ReadToEndAsync();

        public bool HasExited => process.HasExited;

        /// <summary>Resident memory now, in MB.</summary>
        public double ResidentMegabytes
        {
            get
            {
                process.Refresh();
                return process.WorkingSet64 / (1024.0 * 1024.0);
            }
        }

        /// <summary>Waits for the exit; a failed run stops the benchmark with what it printed.</summary>
        public void WaitForSuccess()
        {
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                throw new InvalidOperationException($"{name} exited with {process.ExitCode}: {_output.Result}{_errors.Result}");
            }
        }

        public void Dispose()
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
            process.Dispose();
        }
    }
}
