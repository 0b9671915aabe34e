using Arena.Engine;
using Arena.Engine.Diagnostics;
using Arena.Engine.Input;
using Arena.Engine.Storage;
using Arena.Engine.Time;
using Arena.Game.Content;
using Arena.Game.Scores;
using Arena.Physics;

namespace Arena.Desktop;

/// <summary>The host and the log file behind it, closed together.</summary>
internal sealed class DesktopHost(GameHost host, FileLogSink logFile) : IDisposable
{
    public GameHost Host { get; } = host;

    public void Dispose() => DisposeBeside(null);

    /// <summary>
    /// Closes the host on a worker while <paramref name="other"/> (the window, which must close on
    /// the thread that owns it) closes here: neither needs the other, and each is a few
    /// milliseconds of the exit. The log file, which both may write to, closes last.
    /// </summary>
    public void DisposeBeside(IDisposable? other)
    {
        var closing = Beside.Run(Host.Dispose);
        try
        {
            other?.Dispose();
        }
        finally
        {
            closing.GetAwaiter().GetResult();
            logFile.Dispose();
        }
    }
}

/// <summary>
/// Wires the game's host from the real services: the data folder's SQLite store and files, the
/// system clock, Jitter2, and the local games service with the identifiers shipped beside the program.
/// </summary>
internal static class HostFactory
{
    /// <exception cref="IOException">The data folder cannot be made.</exception>
    public static DesktopHost Create(Options options) => Create(options, DataFolder.Resolve(options.DataDir));

    /// <summary>The host on the data folder <paramref name="dataPath"/>, which exists (see <see cref="DataFolder.Resolve(string?)"/>).</summary>
    public static DesktopHost Create(Options options, string dataPath)
    {
        var logFile = new FileLogSink(dataPath);
        // Every line goes to the log file; the terminal gets the debug lines only when asked.
        var terminal = new LevelFilterSink(new StderrLogSink(), options.Verbose ? LogLevel.Debug : LogLevel.Info);
        var log = new Log(terminal, logFile);
        GPGSIds.Load(Path.Combine(AppContext.BaseDirectory, GPGSIds.FileName), log);
        var prefs = new SqlitePreferenceStore(dataPath, log, ScoreTable.RowPrefixes);
        IClock clock = options.Date is { } date ? new ShiftedClock(date, new SystemClock()) : new SystemClock();
        var host = new GameHost(new HostServices
        {
            Log = log,
            Prefs = prefs,
            Files = new DataFileStore(dataPath),
            Clock = clock,
            Random = new SeededRandom(options.Seed),
            Physics = new JitterPhysics(),
            Games = ServiceCatalogue.LocalService(dataPath, log, clock, prefs),
        });
        // The program is played at a desktop until a finger touches the screen, unless asked to
        // show the touch layout throughout.
        host.Input.LastDevice = options.TouchControls ? InputDevice.Touch : InputDevice.KeyboardMouse;
        return new DesktopHost(host, logFile);
    }
}
