using System.Numerics;
using Arena.Engine;
using Arena.Engine.Physics;

namespace Arena.TestKit;

/// <summary>
/// Delivers physics contacts straight to the components through the engine's own hooks, for
/// rules that do not depend on how the bodies move.
/// </summary>
public static class Contact
{
    /// <summary>Tells every component of <paramref name="entity"/> that <paramref name="other"/> touched one of its triggers.</summary>
    public static void Trigger(Entity entity, Collider other)
    {
        foreach (var component in entity.Components.ToList())
        {
            component.InvokeTriggerContact(other);
        }
    }

    /// <summary>Tells every component of <paramref name="entity"/> that it bumped into <paramref name="other"/>.</summary>
    public static void Collide(Entity entity, Collider other)
    {
        var collision = new Collision(other, entity.Transform.Position, Vector3.UnitY, Vector3.Zero);
        foreach (var component in entity.Components.ToList())
        {
            component.InvokeCollisionContact(collision);
        }
    }

    /// <summary>A collider on a fresh entity with the tag, for the other side of a contact.</summary>
    public static Collider Tagged(Scene scene, string tag, bool withBody = false)
    {
        var entity = scene.CreateEntity(tag + " Thing", tag);
        entity.Transform.Position = new Vector3(500f, -100f, 500f); // far from everything the physics could touch
        if (withBody)
        {
            entity.AddComponent<RigidBody>().IsKinematic = true;
        }
        return entity.AddComponent<BoxCollider>();
    }
}
