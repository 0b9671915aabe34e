using System.Numerics;

namespace Arena.Engine.Physics;

/// <summary>Creates one physics world per scene.</summary>
public interface IPhysicsBackend
{
    IPhysicsWorld CreateWorld(Scene scene);
}

/// <summary>
/// A scene's physics. The scene tells it which entities come and go; it steps the bodies and
/// reports, after each step, which pairs of colliders touch. The engine decides who hears them.
/// </summary>
public interface IPhysicsWorld : IDisposable
{
    /// <summary>Gravity in units per second squared.</summary>
    Vector3 Gravity { get; set; }

    /// <summary>An entity with physics components became live and shown.</summary>
    void Add(Entity entity);

    /// <summary>An entity was hidden or destroyed: its bodies leave the world.</summary>
    void Remove(Entity entity);

    /// <summary>
    /// A copy of a template that has not lived yet and waits to be spawned: its body may be made
    /// now and kept aside, so that the spawn makes none.
    /// </summary>
    void Prepare(Entity entity) { }

    /// <summary>A physics component of a live entity was enabled or disabled.</summary>
    void Refresh(PhysicsComponent component);

    /// <summary>
    /// Advances by one fixed step and reports every pair of colliders that began, stayed or ended
    /// touching in it, in a stable order. The report is valid until the next step.
    /// </summary>
    ReadOnlySpan<ContactPair> Step(float fixedDeltaTime);

    /// <summary>The nearest solid (non-trigger) collider along a ray, up to <paramref name="maxDistance"/>.</summary>
    bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit);

    /// <summary>Every enabled collider (triggers included) touching the sphere, once each, in a stable order.</summary>
    void OverlapSphere(Vector3 center, float radius, List<Collider> results);

    /// <summary>Moves a character mover with slide and updates its grounded flag.</summary>
    void Move(CharacterMover mover, Vector3 displacement);
}
