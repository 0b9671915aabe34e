using System.Numerics;
using Arena.Engine;
using Arena.Engine.Physics;
using Arena.Engine.Rendering;
using Arena.Game.Match;

namespace Arena.Game.Content;

/// <summary>Bullet and impact templates that the player's guns and the enemies share.</summary>
public static class ShotTemplates
{
    /// <summary>
    /// A fast, weightless ball with a small trigger collider. A trigger, because the physics reports a
    /// dynamic body meeting the player's mover only as a trigger contact, and it needs no solver work.
    /// </summary>
    public static Entity Bullet(Scene scene, string name, Color color, float radius, string tag = Tag.Bullet)
    {
        var template = scene.CreateTemplate(name, tag);
        var body = template.AddComponent<RigidBody>();
        body.Mass = 0.05f;
        body.UseGravity = false;
        body.LinearDamping = 0f;
        var collider = template.AddComponent<SphereCollider>();
        collider.Radius = radius;
        collider.IsTrigger = true;
        var look = scene.CreateEntity("Look", parent: template);
        look.Transform.LocalScale = new Vector3(radius * 2f);
        var mesh = look.AddComponent<MeshRenderer>();
        mesh.Mesh = MeshShape.Sphere;
        mesh.Color = color;
        mesh.Unlit = true;
        return template;
    }

    public static Entity Impact(Scene scene, string name, Color color)
    {
        var template = scene.CreateTemplate(name);
        var sparks = template.AddComponent<ParticleEffect>();
        sparks.Color = color;
        sparks.Count = 10;
        sparks.Speed = 2.5f;
        sparks.Size = 0.07f;
        sparks.Lifetime = 0.35f;
        sparks.PlayOnCreate = true;
        return template;
    }
}
