using System.Numerics;
using Arena.Engine;
using Arena.Engine.Mathematics;
using Arena.Engine.Physics;
using Arena.Engine.Rendering;
using Arena.Game.Weapons;

namespace Arena.Game.Content;

/// <summary>The projectiles of the rifle and the launcher.</summary>
public static class WeaponTemplates
{
    /// <summary>
    /// The rifle's bullet: smaller and more orange than the pistol's, drawing a short glowing tracer
    /// behind it so a burst reads as three streaks, with sparks of its own.
    /// </summary>
    public static Entity RifleBullet(Scene scene)
    {
        var bullet = ShotTemplates.Bullet(scene, "Rifle Bullet", new Color(255, 160, 50), 0.07f);
        Part(bullet, "Tracer", MeshShape.Cylinder, new Vector3(0f, 0f, -0.35f), new Vector3(0.035f, 0.35f, 0.035f), new Color(255, 200, 110),
            Rotations.FromEuler(90f, 0f, 0f)).Unlit = true;
        bullet.AddComponent(new AKBullet { impactEffect = ShotTemplates.Impact(scene, "Rifle Impact", new Color(255, 170, 90)) });
        return bullet;
    }

    /// <summary>
    /// The rocket: a weightless body with a trigger ball round its warhead, a finned model lying
    /// along its own x axis (the launcher turns it so) and a flame and smoke trail from its tail.
    /// </summary>
    public static Entity Rocket(Scene scene, Entity explosion)
    {
        var rocket = scene.CreateTemplate("Rocket");
        rocket.AddComponent(new RigidBody { Mass = 0.5f, UseGravity = false, LinearDamping = 0f, FreezeRotation = true });
        rocket.AddComponent(new SphereCollider { Radius = 0.22f, IsTrigger = true });
        rocket.AddComponent(new Rocket { explosionEffect = explosion });
        var along = Rotations.FromEuler(0f, 0f, 90f);
        Part(rocket, "Body", MeshShape.Cylinder, Vector3.Zero, new Vector3(0.12f, 0.22f, 0.12f), new Color(86, 104, 66), along);
        Part(rocket, "Warhead", MeshShape.Sphere, new Vector3(0.22f, 0f, 0f), new Vector3(0.2f, 0.13f, 0.13f), new Color(170, 50, 40), Quaternion.Identity);
        Part(rocket, "Band", MeshShape.Cylinder, new Vector3(0.1f, 0f, 0f), new Vector3(0.125f, 0.02f, 0.125f), new Color(230, 184, 40), along);
        foreach (float angle in (ReadOnlySpan<float>)[0f, 90f])
        {
            Part(rocket, "Fins", MeshShape.Cube, new Vector3(-0.2f, 0f, 0f), new Vector3(0.1f, 0.26f, 0.015f), new Color(50, 54, 46),
                Rotations.FromEuler(angle, 0f, 0f));
        }
        var tail = scene.CreateEntity("Exhaust", parent: rocket);
        tail.Transform.LocalPosition = new Vector3(-0.3f, 0f, 0f);
        tail.AddComponent(new ParticleEffect
        {
            Color = new Color(255, 190, 90),
            Count = 24,
            Speed = 0.8f,
            Size = 0.16f,
            Lifetime = 0.25f,
            Loop = true,
            PlayOnCreate = true,
        });
        var smoke = scene.CreateEntity("Smoke", parent: tail);
        smoke.AddComponent(new ParticleEffect
        {
            Color = new Color(190, 190, 190, 150),
            Count = 30,
            Speed = 0.4f,
            Size = 0.22f,
            Lifetime = 0.45f,
            Loop = true,
            PlayOnCreate = true,
        });
        return rocket;
    }

    private static MeshRenderer Part(Entity parent, string name, MeshShape shape, Vector3 position, Vector3 scale, Color color, Quaternion rotation)
    {
        var part = Models.Part(parent, name, shape, position, scale, color);
        part.Transform.LocalRotation = rotation;
        return part.GetComponent<MeshRenderer>()!;
    }
}
