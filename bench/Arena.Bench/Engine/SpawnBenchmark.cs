using System.Diagnostics;
using System.Numerics;
using Arena.Engine;
using Arena.Engine.Physics;
using Arena.Engine.Rendering;
using Arena.TestKit;

namespace Arena.Bench.Engine;

/// <summary>What one spawn and destroy of a small bullet-like template costs: time and managed bytes.</summary>
public sealed class SpawnBenchmark : IBenchmark
{
    public string Name => "spawn";

    private sealed class Payload : Component
    {
        public float damage = 10f;
        public float impactForce = 50f;
        public float TimeToDie = 7f;
        public Vector3 hitNormal = Vector3.UnitY;
        public Entity? impactEffect = null;
        public int Level = 1;
    }

    public void Run(string[] args)
    {
        using var game = new GameHarness();
        Entity? template = null;
        game.Load(scene =>
        {
            template = scene.CreateTemplate("Bullet", "Bullet");
            var body = template.AddComponent<RigidBody>();
            body.UseGravity = false;
            var sphere = template.AddComponent<SphereCollider>();
            sphere.Radius = 0.08f;
            sphere.IsTrigger = true;
            template.AddComponent<Payload>();
            scene.CreateEntity("Look", parent: template).AddComponent<MeshRenderer>().Mesh = MeshShape.Sphere;
        });
        void Cycle(int count)
        {
            for (int i = 0; i < count; i++)
            {
                var copy = game.Scene.Spawn(template!, new Vector3(i % 50, 1, 0), Quaternion.Identity);
                game.Scene.Destroy(copy);
                game.Step();
            }
        }
        Cycle(500);
        long idleBefore = GC.GetAllocatedBytesForCurrentThread();
        game.Step(1000);
        long idle = GC.GetAllocatedBytesForCurrentThread() - idleBefore;
        const int spawns = 5000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        Cycle(spawns);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before - idle * spawns / 1000;
        Console.Out.WriteLine($"spawn + destroy of a 2-entity bullet with a body: {watch.Elapsed.TotalMilliseconds * 1000 / spawns:0.0} µs a frame, {bytes / (double)spawns:0} bytes a spawn (idle frames: {idle / 1000.0:0.0} bytes)");
    }
}
