using System.Diagnostics;

namespace Arena.Bench.Startup;

/// <summary>
/// The X display to draw on: DISPLAY if set, else a private Xvfb for as long as this lives. An
/// Xvfb ended by a kill leaves its lock and socket files behind, which would keep its number taken
/// for every later run: the display removes its own when the server has gone, and takes over a
/// number whose files a server no longer running left, as X servers themselves do.
/// </summary>
internal sealed class XDisplay : IDisposable
{
    private readonly Process? _server;
    private readonly int _number;

    private XDisplay(string name, Process? server, int number = 0)
    {
        Name = name;
        _server = server;
        _number = number;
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
            if (!ClearedForUse(n))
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
                server.WaitForExit();
                RemoveFiles(n);
                throw new InvalidOperationException($"Xvfb on :{n} did not come up");
            }
            return new XDisplay($":{n}", server, n);
        }
        throw new InvalidOperationException("no free X display number between :91 and :159");
    }

    private static string LockFile(int n) => $"/tmp/.X{n}-lock";

    private static string SocketFile(int n) => $"/tmp/.X11-unix/X{n}";

    /// <summary>Whether display <paramref name="n"/> is free: no files, or only those of a server that is gone, which are removed.</summary>
    private static bool ClearedForUse(int n)
    {
        if (!File.Exists(LockFile(n)))
        {
            return !File.Exists(SocketFile(n));
        }
        string owner;
        try
        {
            owner = File.ReadAllText(LockFile(n)).Trim();
        }
        catch (IOException)
        {
            return false;
        }
        // A lock being written, or one naming a live process, belongs to a server.
        if (!int.TryParse(owner, out int pid) || Directory.Exists($"/proc/{pid}"))
        {
            return false;
        }
        try
        {
            RemoveFiles(n);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        return true;
    }

    private static void RemoveFiles(int n)
    {
        File.Delete(LockFile(n));
        File.Delete(SocketFile(n));
    }

    public void Dispose()
    {
        if (_server is null)
        {
            return;
        }
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }
        _server.Dispose();
        RemoveFiles(_number);
    }
}
