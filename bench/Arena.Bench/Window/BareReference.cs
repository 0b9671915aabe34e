using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Arena.Bench.Window;

/// <summary>
/// bench/BareArena over a frame recording in a process of its own, on an X display of its own (a
/// window on top would cover the one measured against it, and a covered window costs less to show),
/// drawing spans of frames when asked, so the two can take turns on a machine whose speed drifts.
/// </summary>
internal sealed partial class BareReference : IDisposable
{
    private readonly Process _process;

    private BareReference(Process process) => _process = process;

    /// <summary>Starts the reference over <paramref name="recording"/>; null (with the reason printed) when it cannot run.</summary>
    public static BareReference? Start(string recording, int screenWidth, int screenHeight)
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
        string[] command = [dll, recording, "--serve"];
        var start = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (FindOnPath("xvfb-run") is { } xvfbRun)
        {
            start.FileName = xvfbRun;
            command = ["-a", "-s", $"-screen 0 {screenWidth}x{screenHeight}x24", "dotnet", .. command];
        }
        else
        {
            Console.Out.WriteLine("xvfb-run not found: the reference shares the display, over the window measured");
        }
        foreach (string arg in command)
        {
            start.ArgumentList.Add(arg);
        }
        return new BareReference(Process.Start(start)!);
    }

    /// <summary>
    /// Has the reference draw <paramref name="frames"/> frames, of <paramref name="sequel"/> when
    /// given (a recording continuing the one it has); null (with the reason printed) when it failed.
    /// </summary>
    public (TimeSpan Draw, TimeSpan Present)? Draw(int frames, string? sequel = null)
    {
        string request = frames.ToString(CultureInfo.InvariantCulture);
        _process.StandardInput.WriteLine(sequel is null ? request : $"{request} {sequel}");
        _process.StandardInput.Flush();
        // Whatever else it prints (a warning of raylib's) comes before its answer.
        while (_process.StandardOutput.ReadLine() is { } line)
        {
            if (Span().Match(line) is { Success: true } match)
            {
                static TimeSpan Ms(Group g) => TimeSpan.FromMilliseconds(double.Parse(g.Value, CultureInfo.InvariantCulture));
                return (Ms(match.Groups[1]), Ms(match.Groups[2]));
            }
            Console.Out.WriteLine(line);
        }
        _process.WaitForExit();
        Console.Out.WriteLine($"bare reference failed (exit {_process.ExitCode})");
        return null;
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(folder => Path.Combine(folder, name)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.StandardInput.WriteLine();
            _process.StandardInput.Close();
            _process.WaitForExit();
        }
        _process.Dispose();
    }

    [GeneratedRegex(@"^span: \d+ frames: draw ([0-9.]+) ms, present ([0-9.]+) ms")]
    private static partial Regex Span();
}
