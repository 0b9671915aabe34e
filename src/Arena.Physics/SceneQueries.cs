using System.Numerics;
using Arena.Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Arena.Physics;

/// <summary>
/// Ray casts and sphere overlaps against the world's colliders, without garbage per call. Rays
/// see solids only, so they ask the broadphase alone; an overlap also looks through the triggers,
/// which stay out of the broadphase.
/// </summary>
internal sealed class SceneQueries
{
    private readonly World _world;
    private readonly List<ColliderShape> _triggers;
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly DynamicTree.RayCastFilterPre _solidOnly = static proxy => proxy is ColliderShape;
    // A ray that starts inside a collider reports it at distance 0 with no normal; like the
    // camera inside the player's capsule, such a collider is looked through.
    private readonly DynamicTree.RayCastFilterPost _notFromInside = static result => result.Lambda > 0f || result.Normal != JVector.Zero;
    private static readonly Comparison<Collider> ById = static (a, b) =>
        ((ColliderSlot)a.Handle!).Id.CompareTo(((ColliderSlot)b.Handle!).Id);

    public SceneQueries(World world, List<ColliderShape> triggers)
    {
        _world = world;
        _triggers = triggers;
    }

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
        foreach (var proxy in _candidates)
        {
            if (proxy is ColliderShape shape)
            {
                AddIfOverlaps(sphere, c, shape, results);
            }
        }
        _candidates.Clear();
        // As loose as the broadphase's boxes at their tightest, so that no shape a sphere just
        // grazes is passed over.
        var reach = new JBoundingBox(box.Min - new JVector(BoxMargin), box.Max + new JVector(BoxMargin));
        foreach (var trigger in _triggers)
        {
            if (!JBoundingBox.Disjoint(trigger.WorldBox, reach))
            {
                AddIfOverlaps(sphere, c, trigger, results);
            }
        }
        results.Sort(ById);
    }

    private const float BoxMargin = 0.1f;

    private static void AddIfOverlaps(in SupportPrimitives.Sphere sphere, in JVector center, ColliderShape shape, List<Collider> results)
    {
        var body = shape.Body.Body;
        if (NarrowPhase.Overlap(sphere, shape, JQuaternion.Identity, body.Orientation, center, body.Position))
        {
            results.Add(shape.Slot.Collider);
        }
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
