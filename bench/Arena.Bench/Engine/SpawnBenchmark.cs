/*
 * Measures what it costs to spawn and destroy one copy of a template in each frame. BulletScene
 * builds the template while the scene loads and offers one spawn-destroy-step cycle;
 * SpawnBenchmark warms that cycle up, measures frames without spawns as a baseline, then times a
 * long run of cycles. The baseline is taken off the bytes but not off the time.
 */
using System.Diagnostics;
using System.Numerics;
using Arena.Engine;
using Arena.Engine.Physics;
using Arena.Engine.Rendering;
using Arena.TestKit;

namespace Arena.Bench.Engine;

/// <summary>A scene holding a small bullet-like template: a body, a trigger sphere, a payload of fields and a look.</summary>
public sealed class BulletScene
{
    private sealed class Payload : Component
    {
        public float damage = 10f;
        public float impactForce = 50f;
        public float TimeToDie = 7f;
        public Vector3 hitNormal = Vector3.UnitY;
        public Entity? impactEffect = null;
        public int Level = 1;
    }

    private int _spawned;

    public BulletScene(GameHarness game)
    {
        Game = game;
        game.Load(scene =>
        {
            Template = scene.CreateTemplate("Bullet", "Bullet");
            var body = Template.AddComponent<RigidBody>();
            body.UseGravity = false;
            var sphere = Template.AddComponent<SphereCollider>();
            sphere.Radius = 0.08f;
            sphere.IsTrigger = true;
            Template.AddComponent<Payload>();
            scene.CreateEntity("Look", parent: Template).AddComponent<MeshRenderer>().Mesh = MeshShape.Sphere;
        });
    }

    public GameHarness Game { get; }
    public Entity Template { get; private set; } = null!;

    /// <summary>One bullet spawned and destroyed, and the frame that removes it.</summary>
    public void SpawnDestroyFrame()
    {
        // The counter wraps the x position through 0 to 49, so the 51st copy starts at x = 0
        // again.
        var copy = Game.Scene.Spawn(Template, new Vector3(_spawned++ % 50, 1, 0), Quaternion.Identity);
        Game.Scene.Destroy(copy);
        Game.Step();
    }
}

/// <summary>What one spawn and destroy of a small bullet-like template costs: time and managed bytes.</summary>
public sealed class SpawnBenchmark : IBenchmark
{
    public string Name => "spawn";

    public void Run(string[] args)
    {
        using var game = new GameHarness();
        var bullets = new BulletScene(game);
        void Cycle(int count)
        {
            for (int i = 0; i < count; i++)
            {
                bullets.SpawnDestroyFrame();
            }
        }
        // Warms up before the baseline too, so that first-use costs in these cycles enter neither
        // figure.
        Cycle(500);
        long idleBefore = GC.GetAllocatedBytesForCurrentThread();
        game.Step(1000);
        long idle = GC.GetAllocatedBytesForCurrentThread() - idleBefore;
        const int spawns = 5000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        Cycle(spawns);
        watch.Stop();
        // Idle bytes cover 1000 frames and the run has 5000, so five times the baseline is
        // subtracted: 2000 idle bytes take off 10000. Multiplying before dividing keeps the
        // integer division from dropping the remainder early.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before - idle * spawns / 1000;
        // The time still includes the whole frame. The clamp prints 0 when the scaled baseline
        // exceeds the bytes measured.
        Console.Out.WriteLine($"spawn + destroy of a 2-entity bullet with a body: {watch.Elapsed.TotalMilliseconds * 1000 / spawns:0.0} µs a frame, {Math.Max(0, bytes) / (double)spawns:0} bytes a spawn (idle frames: {idle / 1000.0:0.0} bytes)");
    }
}
