using System.Diagnostics;

namespace Arena.Bench.Startup;

/// <summary>The X display to draw on: DISPLAY if set, else a private Xvfb for as long as this lives.</summary>
internal sealed class XDisplay : IDisposable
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
            if (server.HasExited)
            {
                // Another run took the number between the check and the start: try the next one.
                server.Dispose();
                continue;
            }
            if (!File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                server.Kill();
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
