using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Arena.Bench.Window;

/// <summary>Runs bench/BareArena over a frame recording in its own process and reads its ms per frame.</summary>
internal static partial class BareReference
{
    /// <returns>Milliseconds per frame, or null (with the reason printed) when it could not run.</returns>
    public static double? Run(string recording, int frames)
    {
        // Built beside this benchmark: bench/BareArena/bin/CONFIG/TFM next to bench/Arena.Bench/bin/CONFIG/TFM.
        var tfm = new DirectoryInfo(AppContext.BaseDirectory);
        var config = tfm.Parent!;
        string dll = Path.Combine(config.Parent!.Parent!.Parent!.FullName, "BareArena", "bin", config.Name, tfm.Name, "BareArena.dll");
        if (!File.Exists(dll))
        {
            Console.Out.WriteLine($"bare reference not built: {dll}");
            return null;
        }
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string arg in new[] { dll, recording, frames.ToString(CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Console.Out.Write(output);
        var match = MsPerFrame().Match(output);
        if (process.ExitCode != 0 || !match.Success)
        {
            Console.Out.WriteLine($"bare reference failed (exit {process.ExitCode})");
            return null;
        }
        return double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"bare: \d+ frames: ([0-9.]+) ms/frame")]
    private static partial Regex MsPerFrame();
}
