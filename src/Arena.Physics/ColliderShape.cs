using System.Numerics;
using Arena.Engine.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Arena.Physics;

/// <summary>
/// What the world keeps for one collider component across rebuilds of its shape: a stable id
/// (contacts are tracked per collider, so a sphere that grows keeps its pairs), the live shape,
/// and the last shape built, which serves again while nothing it was built from has changed.
/// </summary>
internal sealed class ColliderSlot(Collider collider, int id)
{
    public Collider Collider { get; } = collider;
    public int Id { get; private set; } = id;
    public ColliderShape? Shape { get; set; }
    public ColliderShape? Built { get; set; }

    /// <summary>The life of the collider's entity the id belongs to.</summary>
    public int Incarnation { get; private set; } = collider.Entity.Incarnation;

    /// <summary>
    /// A destroyed copy made over into a new one is a new collider to the contacts: a pair it was
    /// in before must begin again, not stay.
    /// </summary>
    public void Renew(int id)
    {
        Id = id;
        Incarnation = Collider.Entity.Incarnation;
    }
}

/// <summary>
/// A collider's shape inside its body, placed in the body's space. A solid's shape is one of the
/// Jitter body's shapes and sits in the broadphase; a trigger's is only placed by the body's pose
/// and stays out of both, so that its box is neither kept nor re-sorted as it moves, and nothing
/// the broadphase looks through wades through the wide detection spheres of a crowd.
/// </summary>
internal sealed class ColliderShape : TransformedShape, IDynamicTreeProxy
{
    private ColliderShape(RigidBodyShape primitive, JVector translation, JMatrix rotation, ColliderSlot slot, PhysicsBody body, float minHalfSize, in ShapeKey key)
        : base(primitive, translation, rotation)
    {
        Slot = slot;
        Body = body;
        Key = key;
        IsTrigger = slot.Collider.IsTrigger;
        DetectsTag = IsTrigger ? slot.Collider.DetectsTag : null;
        EntityTag = slot.Collider.Entity.Tag;
        MinHalfSize = minHalfSize;
    }

    public ColliderSlot Slot { get; }
    public PhysicsBody Body { get; }

    /// <summary>Among its body's shapes now; a shape that is not may be put in again.</summary>
    public bool InBody { get; set; }

    /// <summary>The box round the shape where its body is now.</summary>
    public JBoundingBox WorldBox
    {
        get
        {
            if (!IsTrigger)
            {
                return WorldBoundingBox;
            }
            ref var pose = ref Body.Body.Data;
            CalculateBoundingBox(pose.Orientation, pose.Position, out var box);
            return box;
        }
    }

    /// <summary>Taken when the shape is built: a trigger stays out of its Jitter body and the broadphase.</summary>
    public bool IsTrigger { get; }

    /// <summary>A trigger's only tag that sets it off, or null for any solid collider.</summary>
    public string? DetectsTag { get; }

    /// <summary>The tag of the collider's entity (fixed for the entity's life).</summary>
    public string EntityTag { get; }

    /// <summary>Half of the shape's thinnest extent: a step that moves farther needs a sweep.</summary>
    public float MinHalfSize { get; }

    /// <summary>Everything the shape was built from.</summary>
    private ShapeKey Key { get; }

    /// <summary>
    /// What the broadphase fattens the shape's box by: the body's velocity and, for a body the game
    /// walks by its transform, the walk's.
    /// </summary>
    JVector IDynamicTreeProxy.Velocity => Velocity + Body.WalkVelocity;

    /// <summary>Builds the shape of the slot's collider, or null when it has no volume (a sphere of radius 0).</summary>
    public static ColliderShape? Create(ColliderSlot slot, PhysicsBody body, Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        var key = ShapeKey.Of(slot.Collider, translation, rotation, scale);
        if (slot.Built is { } built && built.Body == body && built.Key.Matches(key) && !built.InBody)
        {
            return built;
        }
        var abs = Vector3.Abs(scale);
        RigidBodyShape? primitive;
        float minHalf;
        switch (slot.Collider)
        {
            case BoxCollider box:
                var size = Vector3.Max(Vector3.Abs(box.Size) * abs, new Vector3(MinimumSize));
                primitive = size.X > MinimumSize || size.Y > MinimumSize || size.Z > MinimumSize ? new BoxShape(size) : null;
                minHalf = MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.5f;
                break;
            case SphereCollider sphere:
                float r = sphere.Radius * MathF.Max(abs.X, MathF.Max(abs.Y, abs.Z));
                primitive = r > MinimumSize ? new SphereShape(r) : null;
                minHalf = r;
                break;
            case CapsuleCollider capsule:
                primitive = Capsule(capsule.Radius, capsule.Height, abs, out minHalf);
                break;
            case CharacterMover mover:
                primitive = Capsule(mover.Radius, mover.Height, abs, out minHalf);
                break;
            default:
                return null;
        }
        if (primitive is null)
        {
            return null;
        }
        var matrix = JMatrix.CreateFromQuaternion(rotation);
        slot.Built = new ColliderShape(primitive, translation, matrix, slot, body, minHalf, key);
        return slot.Built;
    }

    private const float MinimumSize = 1e-4f;

    private static CapsuleShape? Capsule(float radius, float height, Vector3 scale, out float minHalf)
    {
        float r = radius * MathF.Max(scale.X, scale.Z);
        float h = height * scale.Y;
        minHalf = r;
        return r > MinimumSize ? new CapsuleShape(r, MathF.Max(0f, h - 2f * r)) : null;
    }
}

/// <summary>What a collider's shape is built from: kind, dimensions, placement in its body, scale, trigger settings.</summary>
internal readonly record struct ShapeKey(Type Kind, Vector3 Dimensions, Vector3 Translation, Quaternion Rotation, Vector3 Scale, bool IsTrigger, string? DetectsTag, string EntityTag)
{
    /// <summary>How far a placement worked out again from world poses may stray by rounding alone.</summary>
    private const float Rounding = 1e-4f;

    /// <summary>
    /// Builds the same shape: equal in everything but the placement and scale, which a child's
    /// collider gets from world poses, so that they differ in the last digits each time its body
    /// turns; the shape built for one serves for the other.
    /// </summary>
    public bool Matches(in ShapeKey other) =>
        Kind == other.Kind && Dimensions == other.Dimensions && IsTrigger == other.IsTrigger
        && DetectsTag == other.DetectsTag && EntityTag == other.EntityTag
        && Near(Translation, other.Translation) && Near(Scale, other.Scale) && Near(Rotation, other.Rotation);

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= Rounding * Rounding;

    // q and -q are the same turn.
    private static bool Near(Quaternion a, Quaternion b) =>
        MathF.Min(Vector4.DistanceSquared(Of(a), Of(b)), Vector4.DistanceSquared(Of(a), -Of(b))) <= Rounding * Rounding;

    private static Vector4 Of(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static ShapeKey Of(Collider collider, Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        var dimensions = collider switch
        {
            BoxCollider box => box.Size,
            SphereCollider sphere => new Vector3(sphere.Radius, 0f, 0f),
            CapsuleCollider capsule => new Vector3(capsule.Radius, capsule.Height, 0f),
            CharacterMover mover => new Vector3(mover.Radius, mover.Height, 0f),
            _ => Vector3.Zero,
        };
        return new ShapeKey(collider.GetType(), dimensions, translation, rotation, scale, collider.IsTrigger, collider.DetectsTag, collider.Entity.Tag);
    }
}
