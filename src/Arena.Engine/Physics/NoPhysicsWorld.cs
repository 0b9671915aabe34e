/*
 * Keeps no entities or bodies, only the gravity value, so queries and steps give empty results
 * whatever was added before.
 */
using System.Numerics;

namespace Arena.Engine.Physics;

/// <summary>The world of a host without a physics backend: nothing collides, movers just move.</summary>
internal sealed class NoPhysicsWorld : IPhysicsWorld
{
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public void Add(Entity entity) { }

    public void Remove(Entity entity) { }

    public void Refresh(PhysicsComponent component) { }

    public ReadOnlySpan<ContactPair> Step(float fixedDeltaTime) => [];

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        return false;
    }

    /// <summary>
    /// Emptying the caller's list keeps hits of an earlier query from passing as this one's.
    /// </summary>
    public void OverlapSphere(Vector3 center, float radius, List<Collider> results) => results.Clear();

    /// <summary>
    /// Adds the whole displacement without an obstacle test and leaves the mover's IsGrounded as it
    /// was.
    /// </summary>
    public void Move(CharacterMover mover, Vector3 displacement) => mover.Transform.Position += displacement;

    public void Dispose() { }
}
