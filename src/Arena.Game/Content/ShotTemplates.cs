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
        template.AddComponent(new RigidBody { Mass = 0.05f, UseGravity = false, LinearDamping = 0f });
        template.AddComponent(new SphereCollider { Radius = radius, IsTrigger = true });
        Models.Glow(template, "Look", MeshShape.Sphere, Vector3.Zero, new Vector3(radius * 2f), color);
        return template;
    }

    public static Entity Impact(Scene scene, string name, Color color)
    {
        var template = scene.CreateTemplate(name);
        Effects.Sparks(template, color);
        return template;
    }
}
