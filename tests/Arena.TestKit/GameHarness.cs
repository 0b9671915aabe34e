using Arena.Engine;
using Arena.Engine.Diagnostics;
using Arena.Engine.Input;
using Arena.Engine.Services;
using Arena.Engine.Services.Local;
using Arena.Engine.Storage;
using Arena.Engine.Time;
using Arena.Game.Content;
using Arena.Game.Scores;
using Arena.Physics;

namespace Arena.TestKit;

/// <summary>
/// A headless host for tests and benchmarks: a fresh temporary data folder holding the real SQLite
/// preference store, the real atomic file store and the local games service, a captured log, a
/// fixed calendar date, a seeded random source, real physics, and frames of a fixed length.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly ListLogSink _log = new();
    private readonly bool _ownsDataDir;

    /// <param name="prefs">A preference store to use instead of the SQLite one in the data folder.</param>
    /// <param name="dataDir">An existing data folder to use (and keep) instead of a fresh temporary one,
    /// e.g. to start a second run on what a first run saved.</param>
    /// <param name="games">A games-service client to use instead of the local one (which is made all the same).</param>
    public GameHarness(DateTime? now = null, ulong seed = 12345, IPreferenceStore? prefs = null, string? dataDir = null, IGamesService? games = null)
    {
        _ownsDataDir = dataDir is null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "arena-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Clock = new FixedClock(now ?? new DateTime(2026, 6, 15, 12, 0, 0));
        var log = new Log(_log);
        prefs ??= new SqlitePreferenceStore(DataDir, log, ScoreTable.RowPrefixes);
        Games = ServiceCatalogue.LocalService(DataDir, log, Clock, prefs);
        Host = new GameHost(new HostServices
        {
            Log = log,
            Prefs = prefs,
            Files = new DataFileStore(DataDir),
            Clock = Clock,
            Random = new SeededRandom(seed),
            Physics = new JitterPhysics(),
            Games = games ?? Games,
        });
    }

    public GameHost Host { get; }

    /// <summary>The local games service in the data folder, signed out until something signs in.</summary>
    public LocalGamesService Games { get; }

    public string DataDir { get; }
    public FixedClock Clock { get; }
    public InputState Input => Host.Input;
    public IPreferenceStore Prefs => Host.Prefs;
    public Scene Scene => Host.ActiveScene ?? throw new InvalidOperationException("No scene is loaded.");

    /// <summary>Every log line so far.</summary>
    public IReadOnlyList<string> Log => _log.Lines;

    public void ClearLog() => _log.Clear();

    /// <summary>Registers a scene built by <paramref name="build"/> and loads it; no frame has run yet.</summary>
    public Scene Load(Action<Scene> build, string name = "Test")
    {
        int index = Host.Scenes.Register(name, build);
        Host.Start(index);
        return Scene;
    }

    /// <summary>
    /// Runs <paramref name="frames"/> frames of <see cref="FrameTime"/>. Before each, the games
    /// service finishes what it was asked, so an outcome always lands on the frame after its call.
    /// </summary>
    public void Step(int frames = 1, float frameTime = FrameTime)
    {
        for (int i = 0; i < frames; i++)
        {
            Games.WaitUntilIdle();
            Host.RunFrame(frameTime);
        }
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> have passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Holds a named button for one frame, then lets go on the next.</summary>
    public void Press(string button)
    {
        Input.SetButton(button, true);
        Step();
        Input.SetButton(button, false);
        Step();
    }

    /// <summary>Presses and lets go of the shown widget named <paramref name="widget"/>, as a finger would.</summary>
    public void Click(string widget)
    {
        Step(); // the layout is taken at the start of a frame; let it see what the last click showed
        var element = Scene.Ui.Elements.Single(e => e.Entity.Name == widget);
        var point = element.Rect.Center * Scene.Ui.Scale;
        Input.SetTouches([new Touch(0, point, TouchPhase.Began)]);
        Step();
        Input.SetTouches([new Touch(0, point, TouchPhase.Ended)]);
        Step();
        Input.ClearTouches();
    }

    /// <summary>Signs in to the local games service and runs the frame its completion lands on.</summary>
    public void SignIn()
    {
        Games.SignIn(_ => { });
        Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        if (!_ownsDataDir)
        {
            return;
        }
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
