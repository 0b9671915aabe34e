/*
 * Simulates the same arena two ways and prints how much slower the engine is than bare Jitter2.
 * Run alternates FacadeFrames, which steps a GameHarness loaded with BusyArena, with RawSteps,
 * which builds the layout straight on a Jitter2 World. Each call builds its own scene, warms it up
 * and only then measures, so no bodies carry over between rounds. Both sides draw from
 * SeededRandom(7) in the same order, crates before bullets, so a change to the layout must reach
 * both or the ratio compares different scenes.
 */
using System.Diagnostics;
using System.Numerics;
using Arena.Engine.Time;
using Arena.TestKit;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Arena.Bench.Physics;

/// <summary>
/// One frame of engine + physics for a busy arena built as the game builds it: enemies walked by
/// their transform with a wide detection sphere that only the player sets off, a player on a
/// character mover, bullets that are triggers. Against raw Jitter2 steps of the same bodies
/// (walked by velocity, bullets solid, no triggers: what Jitter2 does by itself), in the same run;
/// plus managed bytes allocated per steady-state frame.
/// </summary>
public sealed class PhysicsFrameBenchmark : IBenchmark
{
    /// <summary>
    /// Two simulated seconds at Dt, so the dropped crates can fall before measuring starts.
    /// </summary>
    private const int WarmUpFrames = 120;
    private const int MeasuredFrames = 900;
    private const int Rounds = 3;
    /// <summary>
    /// Used by the raw side alone; the harness steps by its own frame time, which this has to match
    /// for the comparison to hold.
    /// </summary>
    private const float Dt = 1f / 60f;

    public string Name => "physics-frame";

    public void Run(string[] args)
    {
        var facade = new List<double>();
        var raw = new List<double>();
        double bytes = 0, rawBytes = 0;
        // A first round that is thrown away lets the JIT settle both paths.
        FacadeFrames();
        RawSteps();
        for (int round = 0; round < Rounds; round++)
        {
            var (ms, perFrame) = FacadeFrames();
            facade.Add(ms);
            // Keeps the worst round rather than the median, so allocations that show up in a
            // single round still reach the report.
            bytes = Math.Max(bytes, perFrame);
            var (rawMs, rawPerStep) = RawSteps();
            raw.Add(rawMs);
            rawBytes = Math.Max(rawBytes, rawPerStep);
        }
        double f = Median(facade), r = Median(raw);
        Console.Out.WriteLine($"frames {WarmUpFrames} warm-up + {MeasuredFrames} measured, median of {Rounds} rounds");
        Console.Out.WriteLine($"engine + physics frame: {f:0.000} ms/frame (rounds: {string.Join(", ", facade.Select(x => x.ToString("0.000")))})");
        Console.Out.WriteLine($"raw Jitter2 step:       {r:0.000} ms/step  (rounds: {string.Join(", ", raw.Select(x => x.ToString("0.000")))})");
        // With f = 1.2 and r = 1.0 this prints 20.0 %; a negative figure means the engine frame
        // was the faster.
        Console.Out.WriteLine($"facade overhead:        {(f / r - 1) * 100:0.0} %");
        Console.Out.WriteLine($"allocated:              {bytes:0.0} bytes/frame (worst round); raw Jitter2 alone: {rawBytes:0.0} bytes/step");
    }

    private static (double Ms, double Bytes) FacadeFrames()
    {
        using var game = new GameHarness(seed: 99);
        game.Load(BusyArena.Build);
        game.Step(WarmUpFrames);
        // Read after the build and warm-up, so their allocations stay out. The counter covers this
        // thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        game.Step(MeasuredFrames);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (watch.Elapsed.TotalMilliseconds / MeasuredFrames, bytes / (double)MeasuredFrames);
    }

    private static (double Ms, double Bytes) RawSteps()
    {
        using var world = new World { SolveMode = SolveMode.Deterministic };
        var random = new SeededRandom(7);
        Static(world, new BoxShape(2 * ArenaLayout.Half, 1, 2 * ArenaLayout.Half), new Vector3(0, -0.5f, 0));
        foreach (var (position, size) in ArenaLayout.Walls())
        {
            Static(world, new BoxShape(size), position);
        }
        foreach (var position in ArenaLayout.DroppedCrates(random).Concat(ArenaLayout.StackedCrates()))
        {
            var crate = world.CreateRigidBody();
            crate.AddShape(new BoxShape(1f));
            crate.Position = position;
        }
        var capsules = new Jitter2.Dynamics.RigidBody[ArenaLayout.Capsules];
        for (int i = 0; i < capsules.Length; i++)
        {
            var capsule = capsules[i] = world.CreateRigidBody();
            // Radius 0.5 and a straight part of 1 make it 2 high, so a centre at y = 1 stands on
            // the floor's top at y = 0.
            capsule.AddShape(new CapsuleShape(0.5f, 1f));
            capsule.Position = ArenaLayout.CapsuleStart(i);
            // Leaves only translation free, as FreezeRotation does in BusyArena, so the capsules
            // stay upright.
            capsule.AllowedMotion = MotionAxes.Linear;
        }
        var player = world.CreateRigidBody();
        player.AddShape(new CapsuleShape(0.5f, 1f));
        player.Position = ArenaLayout.PlayerAt(0);
        player.MotionType = MotionType.Kinematic;
        var bullets = new Jitter2.Dynamics.RigidBody[ArenaLayout.Bullets];
        for (int i = 0; i < bullets.Length; i++)
        {
            var bullet = bullets[i] = world.CreateRigidBody();
            bullet.AddShape(new SphereShape(ArenaLayout.BulletRadius));
            bullet.SetMassInertia(0.05f);
            bullet.AffectedByGravity = false;
            Launch(bullet, random);
        }
        double time = 0;
        void Frame()
        {
            time += Dt;
            for (int i = 0; i < capsules.Length; i++)
            {
                var wish = ArenaLayout.CapsuleWish(i, time);
                // Y is kept so that gravity still acts; only the horizontal velocity is imposed.
                capsules[i].Velocity = new JVector(wish.X, capsules[i].Velocity.Y, wish.Z);
            }
            // Dividing the remaining gap by Dt lets one step close it, so errors do not build up
            // along the circle.
            player.Velocity = (ArenaLayout.PlayerAt(time + Dt) - player.Position) / Dt;
            foreach (var bullet in bullets)
            {
                if (ArenaLayout.NeedsRelaunch(bullet.Position, bullet.Velocity))
                {
                    Launch(bullet, random);
                }
            }
            // Single-threaded, so that the per-thread allocation counter sees the whole step.
            world.Step(Dt, multiThread: false);
        }
        for (int i = 0; i < WarmUpFrames; i++)
        {
            Frame();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            Frame();
        }
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (watch.Elapsed.TotalMilliseconds / MeasuredFrames, bytes / (double)MeasuredFrames);
    }

    private static void Static(World world, RigidBodyShape shape, Vector3 position)
    {
        var body = world.CreateRigidBody();
        body.AddShape(shape);
        body.Position = position;
        body.MotionType = MotionType.Static;
    }

    private static void Launch(Jitter2.Dynamics.RigidBody bullet, IRandom random)
    {
        var (position, velocity) = ArenaLayout.BulletLaunch(random);
        bullet.Position = position;
        bullet.Velocity = velocity;
        // Jitter2 can put slow bodies to sleep, and being slower than 5 u/s is one reason for a
        // relaunch, so the bullet is woken.
        bullet.SetActivationState(true);
    }

    /// <summary>
    /// Three rounds give index 1, the true middle; an even count would give the upper of the two
    /// middle values, and an empty list throws.
    /// </summary>
    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);
}
