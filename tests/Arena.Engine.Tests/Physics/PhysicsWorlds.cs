using System.Numerics;
using Arena.Engine.Physics;

namespace Arena.Engine.Tests.Physics;

/// <summary>Small pieces of level the physics tests build their scenes from.</summary>
internal static class PhysicsWorlds
{
    /// <summary>A static floor whose top face is at y = 0.</summary>
    public static Entity Floor(Scene scene, float size = 40f)
    {
        var floor = scene.CreateEntity("Floor", "Plane");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return floor;
    }

    /// <summary>A static box, e.g. a wall.</summary>
    public static Entity StaticBox(Scene scene, string name, Vector3 position, Vector3 size, string tag = "Wall")
    {
        var box = scene.CreateEntity(name, tag);
        box.Transform.Position = position;
        box.AddComponent<BoxCollider>().Size = size;
        return box;
    }

    /// <summary>A dynamic one-unit crate.</summary>
    public static Entity Crate(Scene scene, Vector3 position, string name = "Crate", float mass = 1f)
    {
        var crate = scene.CreateEntity(name, "Box");
        crate.Transform.Position = position;
        crate.AddComponent<RigidBody>().Mass = mass;
        crate.AddComponent<BoxCollider>();
        return crate;
    }

    /// <summary>A player-like entity with a character mover (radius 0.5, height 2), feet at <paramref name="feet"/>.</summary>
    public static CharacterMover Mover(Scene scene, Vector3 feet)
    {
        var player = scene.CreateEntity("Player", "Player");
        player.Transform.Position = feet + new Vector3(0, 1f, 0);
        return player.AddComponent<CharacterMover>();
    }

    /// <summary>A gravity-free dynamic sphere flying at <paramref name="velocity"/>.</summary>
    public static RigidBody Bullet(Scene scene, Vector3 position, Vector3 velocity, bool trigger, float radius = 0.05f)
    {
        var bullet = scene.CreateEntity("Bullet", "Bullet");
        bullet.Transform.Position = position;
        var body = bullet.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.ContinuousCollision = true;
        body.Mass = 0.01f;
        body.LinearDamping = 0f;
        var sphere = bullet.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        body.Velocity = velocity;
        return body;
    }
}

/// <summary>Records every contact its entity receives; an optional reaction runs on each.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<Collider> Triggers = [];
    public readonly List<Collision> Collisions = [];
    public Action<ContactLog, Collider>? OnContact;

    /// <summary>Names of the entities met, in order, triggers and collisions alike.</summary>
    public readonly List<string> Met = [];

    protected override void OnTriggerContact(Collider other)
    {
        Triggers.Add(other);
        Met.Add(other.Entity.Name);
        OnContact?.Invoke(this, other);
    }

    protected override void OnCollisionContact(Collision collision)
    {
        Collisions.Add(collision);
        Met.Add(collision.Entity.Name);
        OnContact?.Invoke(this, collision.Collider);
    }
}
