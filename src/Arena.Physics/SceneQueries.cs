using System.Numerics;
using Arena.Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Arena.Physics;

/// <summary>Ray casts and sphere overlaps against the world's colliders, without garbage per call.</summary>
internal sealed class SceneQueries
{
    private readonly World _world;
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly DynamicTree.RayCastFilterPre _solidOnly = static proxy => proxy is ColliderShape { IsTrigger: false };
    // A ray that starts inside a collider reports it at distance 0 with no normal; like the
    // camera inside the player's capsule, such a collider is looked through.
    private readonly DynamicTree.RayCastFilterPost _notFromInside = static result => result.Lambda > 0f || result.Normal != JVector.Zero;
    private static readonly Comparison<Collider> ById = static (a, b) =>
        ((ColliderSlot)a.Handle!).Id.CompareTo(((ColliderSlot)b.Handle!).Id);

    public SceneQueries(World world) => _world = world;

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        float length = direction.Length();
        if (!IsFinite(origin) || !IsFinite(direction) || !(length > 1e-12f) || float.IsNaN(maxDistance) || maxDistance <= 0f)
        {
            return false;
        }
        var unit = direction / length;
        float reach = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!_world.DynamicTree.RayCast(origin, unit, reach, _solidOnly, _notFromInside, out var proxy, out var normal, out float lambda)
            || proxy is not ColliderShape shape)
        {
            return false;
        }
        hit = new RaycastHit(origin + unit * lambda, normal, lambda, shape.Slot.Collider);
        return true;
    }

    /// <summary>Grows the list of candidates to the most colliders the world can hold, so no query grows it.</summary>
    public void MakeRoomFor(int colliders) => _candidates.EnsureCapacity(colliders);

    public void OverlapSphere(Vector3 center, float radius, List<Collider> results)
    {
        results.Clear();
        if (!IsFinite(center) || !float.IsFinite(radius) || radius < 0f)
        {
            return;
        }
        var sphere = SupportPrimitives.CreateSphere(radius);
        JVector c = center;
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        var identity = JQuaternion.Identity;
        foreach (var proxy in _candidates)
        {
            if (proxy is ColliderShape shape)
            {
                var body = shape.RigidBody;
                if (NarrowPhase.Overlap(sphere, shape, identity, body.Orientation, c, body.Position))
                {
                    results.Add(shape.Slot.Collider);
                }
            }
        }
        _candidates.Clear();
        results.Sort(ById);
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
