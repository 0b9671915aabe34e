using Arena.Bench.Combat;
using Arena.Bench.Engine;
using Arena.Bench.Physics;
using Arena.Engine.Diagnostics;
using Arena.Engine.Storage;
using Arena.TestKit;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Arena.Bench.Micro;

/// <summary>
/// The micro-benchmarks, on BenchmarkDotNet with its memory diagnoser, run in this process:
/// <c>micro</c> runs them all, further arguments go to BenchmarkDotNet (<c>micro --filter *Spawn*</c>,
/// <c>micro --list flat</c>). Reports land in artifacts/benchmarks/.
/// </summary>
public sealed class MicroBenchmarkRunner : IBenchmark
{
    public string Name => "micro";

    public void Run(string[] args)
    {
        var config = DefaultConfig.Instance
            .AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).AsDefault())
            .AddDiagnoser(BenchmarkDotNet.Diagnosers.MemoryDiagnoser.Default)
            .WithArtifactsPath(Path.Combine("artifacts", "benchmarks"));
        var switcher = BenchmarkSwitcher.FromTypes([typeof(SpawnMicro), typeof(ScoreInsertMicro), typeof(PreferenceCommitMicro), typeof(PhysicsStepMicro)]);
        if (args.Length == 0)
        {
            switcher.RunAll(config);
        }
        else
        {
            switcher.Run(args, config);
        }
    }
}

/// <summary>A bullet-like copy spawned, destroyed and removed at the end of its frame.</summary>
public class SpawnMicro : IDisposable
{
    private GameHarness? _game;
    private BulletScene? _bullets;

    [GlobalSetup]
    public void Setup()
    {
        _game = new GameHarness();
        _bullets = new BulletScene(_game);
        _bullets.SpawnDestroyFrame();
    }

    [Benchmark(Description = "spawn + destroy + frame")]
    public void SpawnDestroyFrame() => _bullets!.SpawnDestroyFrame();

    [GlobalCleanup]
    public void Dispose()
    {
        _game?.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>
/// One round into a filled best-scores table, through the game's score-table writer and the
/// store's commit. Few, single runs: one insertion into a large table takes long, and every run grows it.
/// </summary>
[Config(typeof(SingleRuns))]
public class ScoreInsertMicro : IDisposable
{
    private GameHarness? _game;
    private FilledScoreTable? _table;

    [Params(1_000, 10_000)]
    public int Rows { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = new GameHarness();
        _table = new FilledScoreTable(_game, Rows);
    }

    [Benchmark(Description = "new best (every row shifts)")]
    public void NewBest() => _table!.InsertAndCommit(int.MaxValue);

    [Benchmark(Description = "last (append)")]
    public void Append() => _table!.InsertAndCommit(-1);

    [GlobalCleanup]
    public void Dispose()
    {
        _game?.Dispose();
        GC.SuppressFinalize(this);
    }

    private sealed class SingleRuns : ManualConfig
    {
        public SingleRuns() => AddJob(Job.Default
            .WithStrategy(RunStrategy.Monitoring)
            .WithWarmupCount(1)
            .WithIterationCount(5)
            .WithInvocationCount(1)
            .WithUnrollFactor(1)
            .WithToolchain(InProcessEmitToolchain.Instance));
    }
}

/// <summary>The SQLite preference store's commit at the end of a frame, holding 20,000 keys.</summary>
public class PreferenceCommitMicro : IDisposable
{
    private const int StoredKeys = 20_000;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "arena-micro-" + Guid.NewGuid().ToString("N"));
    private SqlitePreferenceStore? _store;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _store = new SqlitePreferenceStore(_folder, new Log(new ListLogSink()));
        for (int i = 0; i < StoredKeys; i++)
        {
            _store.SetInt("Key" + i, i);
        }
        _store.Commit();
    }

    [Benchmark(Description = "3 keys changed + commit")]
    public void ThreeKeys()
    {
        _frame++;
        _store!.SetInt("Easter", _frame & 1);
        _store.SetInt("Christmas", _frame & 1);
        _store.SetInt("Halloween", _frame & 1);
        _store.Commit();
    }

    [Benchmark(Description = "3 keys rewritten unchanged + commit")]
    public void Unchanged()
    {
        _store!.SetInt("Key1", 1);
        _store.SetInt("Key2", 2);
        _store.SetInt("Key3", 3);
        _store.Commit();
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _store?.Dispose();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
        GC.SuppressFinalize(this);
    }
}

/// <summary>One fixed physics step of the busy arena (the physics-frame scene), with its contact report.</summary>
public class PhysicsStepMicro : IDisposable
{
    private GameHarness? _game;

    [GlobalSetup]
    public void Setup()
    {
        _game = new GameHarness(seed: 99);
        _game.Load(BusyArena.Build);
        _game.Step(120);
    }

    [Benchmark(Description = "one physics step")]
    public int Step() => _game!.Scene.Physics.Step(1f / 60f).Length;

    [GlobalCleanup]
    public void Dispose()
    {
        _game?.Dispose();
        GC.SuppressFinalize(this);
    }
}
