using System.Numerics;

namespace Arena.Engine.Physics;

/// <summary>Base of the components the physics world simulates. The backend keeps its own state in <see cref="Handle"/>.</summary>
public abstract class PhysicsComponent : Component
{
    /// <summary>The physics backend's object for this component while it is in the world.</summary>
    internal object? Handle { get; set; }
}

/// <summary>A body that moves under forces and gravity (or, when kinematic, only where it is put).</summary>
public sealed class RigidBody : PhysicsComponent
{
    private Vector3 _velocity;

    /// <summary>Mass in kilograms; read when the body enters the world.</summary>
    public float Mass = 1f;

    /// <summary>Falls under the world's gravity.</summary>
    public bool UseGravity = true;

    /// <summary>
    /// Moved by its transform only; pushes others but is not pushed. On an entity with a character
    /// mover, forces still knock it back: the mover carries the push out, sliding as on any move.
    /// </summary>
    public bool IsKinematic;

    /// <summary>Never turns (enemies, the player): only linear motion is simulated.</summary>
    public bool FreezeRotation;

    /// <summary>Fraction of the velocity lost per second.</summary>
    public float LinearDamping = 0.05f;

    /// <summary>Moves fast enough to need swept contact tests (bullets, rockets).</summary>
    public bool ContinuousCollision;

    /// <summary>The backend, while the body is in the world.</summary>
    internal IRigidBodyBackend? Backend { get; private set; }

    /// <summary>The body entered the world: velocity and forces go to the backend from now on.</summary>
    internal void AttachBackend(IRigidBodyBackend backend)
    {
        Backend = backend;
        backend.Velocity = _velocity;
    }

    /// <summary>The body left the world; it keeps its last velocity for when it comes back.</summary>
    internal void DetachBackend()
    {
        if (Backend is not null)
        {
            _velocity = Backend.Velocity;
            Backend = null;
        }
    }

    /// <summary>Linear velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => Backend?.Velocity ?? _velocity;
        set
        {
            if (Backend is not null)
            {
                Backend.Velocity = value;
            }
            else
            {
                _velocity = value;
            }
        }
    }

    /// <summary>Adds a force (newtons) applied over the next physics step.</summary>
    public void AddForce(Vector3 force)
    {
        if (float.IsFinite(force.X) && float.IsFinite(force.Y) && float.IsFinite(force.Z))
        {
            Backend?.AddForce(force);
        }
    }

    /// <summary>
    /// Pushes the body away from <paramref name="center"/> with <paramref name="strength"/>, falling
    /// off linearly to zero at <paramref name="radius"/>; applied like <see cref="AddForce"/>.
    /// </summary>
    public void AddExplosionForce(float strength, Vector3 center, float radius)
    {
        var offset = Transform.Position - center;
        float distance = offset.Length();
        if (radius <= 0f || distance >= radius)
        {
            return;
        }
        var direction = distance > 1e-4f ? offset / distance : Vector3.UnitY;
        AddForce(direction * (strength * (1f - distance / radius)));
    }
}

/// <summary>What a body's backend offers the component while the body is in the world.</summary>
internal interface IRigidBodyBackend
{
    Vector3 Velocity { get; set; }
    void AddForce(Vector3 force);
}

/// <summary>Base of the collider shapes. A trigger reports contacts but does not block.</summary>
public abstract class Collider : PhysicsComponent
{
    /// <summary>Reports contacts without pushing anything.</summary>
    public bool IsTrigger;

    /// <summary>
    /// For a trigger: only colliders whose entity carries this tag set it off (null: any solid
    /// collider does). The world then tests the trigger against those colliders alone, so a wide
    /// detection sphere costs nothing for the crowd around it. Read when the collider enters the world.
    /// </summary>
    public string? DetectsTag;

    /// <summary>Offset of the shape's centre in the entity's local space.</summary>
    public Vector3 Center;

    /// <summary>The rigid body this collider moves with: on its entity or the nearest parent.</summary>
    public RigidBody? AttachedRigidBody => Entity.GetComponentInParent<RigidBody>();

    /// <summary>Shapes whose size changes at run time ask the world to rebuild them.</summary>
    private protected void NotifyShapeChanged()
    {
        if (Entity is not null && Entity.IsLive && Entity.ActiveInHierarchy)
        {
            Scene.Physics.Refresh(this);
        }
    }
}

/// <summary>A box of <see cref="Size"/> (full extents, before the entity's scale).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;
}

/// <summary>A sphere whose radius may change while the game runs.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (value == _radius || !float.IsFinite(value) || value < 0f)
            {
                return;
            }
            _radius = value;
            NotifyShapeChanged();
        }
    }
}

/// <summary>An upright capsule: <see cref="Height"/> is the full height including the caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;
}

/// <summary>
/// A kinematic capsule moved by displacements: it slides along what it hits, stands on floors,
/// pushes crates, and reports whether it is grounded.
/// </summary>
public sealed class CharacterMover : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;

    /// <summary>Standing on something after the last move.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>Moves by <paramref name="displacement"/> at once, stopping and sliding at obstacles.</summary>
    public void Move(Vector3 displacement)
    {
        if (!float.IsFinite(displacement.X) || !float.IsFinite(displacement.Y) || !float.IsFinite(displacement.Z))
        {
            return;
        }
        if (Entity.IsLive && Entity.ActiveInHierarchy)
        {
            Scene.Physics.Move(this, displacement);
        }
        else
        {
            Transform.Position += displacement;
        }
    }
}

/// <summary>
/// A solid contact reported to a component: the other side and where they touched.
/// <see cref="Normal"/> points from the other collider towards the receiving one (the way the
/// receiver is pushed); <see cref="RelativeVelocity"/> is the receiver's velocity minus the other's.
/// A value: each handler gets its own, to keep as long as it likes, and a contact costs no garbage.
/// </summary>
public readonly record struct Collision(Collider Collider, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)
{
    public Entity Entity => Collider.Entity;
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
}

/// <summary>The first thing a ray met.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public Entity Entity => Collider.Entity;
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
    public string Tag => Collider.Entity.Tag;
    public string Name => Collider.Entity.Name;
}
