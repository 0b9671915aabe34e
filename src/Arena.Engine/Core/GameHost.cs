using System.Diagnostics;
using Arena.Engine.Diagnostics;
using Arena.Engine.Input;
using Arena.Engine.Physics;
using Arena.Engine.Rendering;
using Arena.Engine.Services;
using Arena.Engine.Storage;
using Arena.Engine.Time;

namespace Arena.Engine;

/// <summary>Everything a host is made of; the program and the test kit fill it in.</summary>
public sealed class HostServices
{
    public required Log Log { get; init; }
    public required IPreferenceStore Prefs { get; init; }
    public required IFileStore Files { get; init; }
    public IClock Clock { get; init; } = new SystemClock();
    public IRandom Random { get; init; } = new SeededRandom(1);
    public IPhysicsBackend? Physics { get; init; }
    public IGamesService Games { get; init; } = new OfflineGamesService();
}

/// <summary>
/// Runs the frame loop on one thread. Only the preference store, the files and the games-service
/// client live longer than a scene.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly DisplaySettingsFile _displayFile;
    private float _physicsAccumulator;
    private long _physicsTicks;

    public GameHost(HostServices services)
    {
        Log = services.Log;
        Prefs = services.Prefs;
        Files = services.Files;
        Clock = services.Clock;
        Random = services.Random;
        PhysicsBackend = services.Physics;
        Games = services.Games;
        Scenes = new SceneManager(this);
        _displayFile = new DisplaySettingsFile(Files, Log);
        Display = _displayFile.Read();
    }

    public Log Log { get; }
    public IPreferenceStore Prefs { get; }
    public IFileStore Files { get; }
    public IClock Clock { get; }
    public IRandom Random { get; }
    public IGamesService Games { get; }
    public SceneManager Scenes { get; }
    public FrameTime Time { get; } = new();
    public InputState Input { get; } = new();
    internal IPhysicsBackend? PhysicsBackend { get; }

    /// <summary>The most physics steps one frame may run; a longer frame drops the rest of its time.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 4;

    /// <summary>The graphics quality level chosen by the player (an index into <see cref="QualityNames"/>).</summary>
    public int QualityLevel { get; set; } = 2;

    public static IReadOnlyList<string> QualityNames { get; } = ["Low", "Medium", "High", "Ultra"];

    /// <summary>Window mode, vertical sync and resolution scale of this computer, from their own file.</summary>
    public DisplaySettings Display { get; }

    /// <summary>Writes <see cref="Display"/> to its file; false, with a log line, when that fails.</summary>
    public bool SaveDisplay() => _displayFile.Write(Display);

    /// <summary>Wall time spent in physics steps since the host was made, for frame-cost reports.</summary>
    public TimeSpan PhysicsTime => Stopwatch.GetElapsedTime(0, _physicsTicks);

    /// <summary>Set when the game asked to quit; the front end closes the window.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Counts requests to release unused assets; the front end drops its caches when it grows.</summary>
    public int ReleaseRequests { get; private set; }

    public Scene? ActiveScene => Scenes.Active;

    public void Quit() => QuitRequested = true;

    public void ReleaseUnusedAssets() => ReleaseRequests++;

    /// <summary>Loads the first scene (or the one asked for) so that a frame can run.</summary>
    public void Start(int buildIndex = 0)
    {
        Scenes.Load(buildIndex);
        Scenes.ApplyPendingLoad();
    }

    /// <summary>
    /// Runs one frame. The order is fixed:
    /// 1. time advances and the input written since the last frame becomes this frame's input;
    /// 2. pointer events reach widgets, and games-service completions that are due run;
    /// 3. first-frame hooks of components that have not started;
    /// 4. frame ticks, in creation order;
    /// 5. timed sequences;
    /// 6. physics in fixed steps, each followed by the contact callbacks of the pairs that began in it;
    /// 7. animators;
    /// 8. deferred destroys;
    /// 9. a scene load, if one was asked for;
    /// 10. preference writes are committed.
    /// The front end draws after this returns.
    /// </summary>
    public void RunFrame(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime < 0f)
        {
            deltaTime = 0f;
        }
        Time.Advance(deltaTime);
        Input.BeginFrame();
        var scene = Scenes.Active;
        if (scene is not null)
        {
            scene.Ui.Process(Input);
            Games.Pump(scene);
            scene.RunStarts();
            scene.RunTicks();
            scene.Sequences.Advance();
            StepPhysics(scene, deltaTime);
            scene.RunAnimators(deltaTime);
            scene.ApplyDestroys();
            scene.BuildStock();
            scene.FramesRun++;
        }
        else
        {
            Games.Pump(null);
        }
        if (Scenes.ApplyPendingLoad())
        {
            _physicsAccumulator = 0f;
        }
        Prefs.Commit();
    }

    private void StepPhysics(Scene scene, float deltaTime)
    {
        long started = Stopwatch.GetTimestamp();
        float step = Time.FixedDeltaTime;
        _physicsAccumulator += deltaTime;
        int steps = 0;
        while (_physicsAccumulator >= step - 1e-6f && steps < MaxPhysicsStepsPerFrame)
        {
            ContactDispatcher.Deliver(scene.StepPhysics(step));
            _physicsAccumulator -= step;
            steps++;
        }
        if (steps == MaxPhysicsStepsPerFrame && _physicsAccumulator > step)
        {
            _physicsAccumulator = 0f;
        }
        _physicsTicks += Stopwatch.GetTimestamp() - started;
    }

    public void Dispose()
    {
        Scenes.Unload();
        Prefs.Commit();
        (Prefs as IDisposable)?.Dispose();
        (Games as IDisposable)?.Dispose();
    }
}
