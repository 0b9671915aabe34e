using System.Numerics;
using Arena.Engine;
using Arena.Engine.Physics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Arena.Physics;

/// <summary>
/// One Jitter body for one entity: an entity with a <see cref="Arena.Engine.Physics.RigidBody"/>
/// (dynamic or kinematic, with the colliders of its subtree), a character mover (kinematic), or
/// an entity with colliders and no rigid body above it (static). It keeps the entity's transform
/// and the body in step: game moves go in before a step, simulated moves come out after it.
/// </summary>
internal sealed class PhysicsBody : IRigidBodyBackend
{
    /// <summary>Fraction of a knock-back's speed lost per second, as a rate: about half of it goes in 0.14 s.</summary>
    private const float KnockbackDamping = 5f;
    private const float MinKnockbackSpeed = 0.05f;

    private readonly List<ColliderShape> _shapes = [];
    private readonly float _fixedDeltaTime;
    private int _syncedVersion = -1;
    private Vector3 _syncedScale;
    private Vector3 _pendingForce;
    private Vector3 _knockback;
    private Vector3 _kinematicPosition;
    private bool _shapesChanged;
    private Arena.Engine.Physics.RigidBody? _settingsFrom;
    private (bool Kinematic, bool Gravity, bool Frozen, bool Ccd, float Mass, float Damping) _settings;

    public PhysicsBody(World world, Entity owner, Arena.Engine.Physics.RigidBody? component, float fixedDeltaTime)
    {
        Owner = owner;
        Component = component;
        _fixedDeltaTime = fixedDeltaTime;
        Body = world.CreateRigidBody();
        Body.Tag = this;
        var t = owner.Transform;
        Body.Position = t.Position;
        Body.Orientation = t.Rotation;
        _kinematicPosition = t.Position;
        _syncedScale = t.LossyScale;
        _syncedVersion = t.Version;
        ApplySettings(force: true);
        component?.AttachBackend(this);
    }

    public Entity Owner { get; }
    public Arena.Engine.Physics.RigidBody? Component { get; }
    public JitterBody Body { get; }
    public MotionType Motion { get; private set; }
    public IReadOnlyList<ColliderShape> Shapes => _shapes;

    /// <summary>Moved, woke or changed shape in the current step: its trigger pairs must be tested again.</summary>
    public bool Moved { get; set; }

    /// <summary>Where the step started, for sweeping fast triggers.</summary>
    public JVector StepStartPosition { get; private set; }

    /// <summary>The velocity going into the step: what a contact that began in it reports.</summary>
    public JVector StepStartVelocity { get; private set; }

    public bool IsStatic => Motion == MotionType.Static;

    public Vector3 Velocity
    {
        get => Body.Velocity;
        set
        {
            if (Motion == MotionType.Static)
            {
                return;
            }
            Body.Velocity = value;
            if (value != Vector3.Zero)
            {
                Body.SetActivationState(true);
            }
        }
    }

    public void AddForce(Vector3 force)
    {
        if (Motion == MotionType.Dynamic)
        {
            _pendingForce += force;
        }
        else if (Motion == MotionType.Kinematic && Owner.GetComponent<CharacterMover>() is not null)
        {
            // The solver never moves a kinematic body; its character mover carries the push out instead.
            _knockback += force * (_fixedDeltaTime / _settings.Mass);
        }
    }

    /// <summary>
    /// How far the knock-back carries a character mover's body in a step of <paramref name="dt"/>; the
    /// knock-back then dies away, so a blast shoves the mover a short way and lets it go.
    /// </summary>
    public bool TakeKnockback(float dt, out Vector3 displacement)
    {
        displacement = _knockback * dt;
        if (_knockback == Vector3.Zero)
        {
            return false;
        }
        _knockback *= MathF.Exp(-KnockbackDamping * dt);
        if (_knockback.LengthSquared() < MinKnockbackSpeed * MinKnockbackSpeed)
        {
            _knockback = Vector3.Zero;
        }
        return true;
    }

    public void AddShape(ColliderShape shape)
    {
        Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        _shapes.Add(shape);
    }

    public void ClearShapes()
    {
        foreach (var shape in _shapes)
        {
            Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            if (shape.Slot.Shape == shape)
            {
                shape.Slot.Shape = null;
            }
        }
        _shapes.Clear();
    }

    /// <summary>Recomputes mass once the shapes are in place; only dynamic bodies use it.</summary>
    public void FinishShapes()
    {
        if (Motion == MotionType.Dynamic)
        {
            Body.SetMassInertia(_settings.Mass);
        }
        _syncedScale = Owner.Transform.LossyScale;
        _shapesChanged = true;
    }

    /// <summary>Keeps the Jitter body in line with the rigid body's public fields, which the game may change at any time.</summary>
    public void ApplySettings(bool force = false)
    {
        var rb = Component;
        var wanted = rb is null
            ? (Kinematic: Owner.GetComponent<CharacterMover>() is not null, Gravity: false, Frozen: true, Ccd: false, Mass: 1f, Damping: 0f)
            : (Kinematic: rb.IsKinematic, Gravity: rb.UseGravity, Frozen: rb.FreezeRotation, Ccd: rb.ContinuousCollision,
                Mass: rb.Mass > 1e-4f && float.IsFinite(rb.Mass) ? rb.Mass : 1e-4f, Damping: rb.LinearDamping);
        if (!force && wanted == _settings && _settingsFrom == rb)
        {
            return;
        }
        bool massChanged = wanted.Mass != _settings.Mass;
        _settings = wanted;
        _settingsFrom = rb;
        var motion = rb is null ? (wanted.Kinematic ? MotionType.Kinematic : MotionType.Static)
            : wanted.Kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (motion != Motion || force)
        {
            Motion = motion;
            Body.MotionType = motion;
            if (motion != MotionType.Static)
            {
                Body.SetActivationState(true);
            }
        }
        Body.AffectedByGravity = wanted.Gravity && motion == MotionType.Dynamic;
        Body.AllowedMotion = wanted.Frozen ? MotionAxes.Linear : MotionAxes.All;
        Body.EnableCcd = wanted.Ccd && motion == MotionType.Dynamic;
        Body.Damping = (PerStepDamping(wanted.Damping, _fixedDeltaTime), Body.Damping.angular);
        if (massChanged && motion == MotionType.Dynamic && !force)
        {
            Body.SetMassInertia(wanted.Mass);
        }
    }

    /// <summary>Before a step: take the game's moves, settings and forces.</summary>
    public void BeforeStep(float dt)
    {
        if (Component is not null)
        {
            ApplySettings();
        }
        var t = Owner.Transform;
        bool teleported = t.Version != _syncedVersion;
        if (teleported)
        {
            JVector position = t.Position;
            JQuaternion rotation = t.Rotation;
            if (position != Body.Position)
            {
                Body.Position = position;
            }
            if (rotation != Body.Orientation)
            {
                Body.Orientation = rotation;
            }
            if (Motion == MotionType.Dynamic)
            {
                Body.SetActivationState(true);
            }
            _syncedVersion = t.Version;
        }
        Moved = teleported || _shapesChanged || (Motion != MotionType.Static && Body.IsActive);
        _shapesChanged = false;
        if (Motion == MotionType.Kinematic)
        {
            // Moving a kinematic body by its transform is a teleport; the velocity of that move
            // makes the solver push what stands in the way.
            var target = teleported ? t.Position : _kinematicPosition;
            JVector velocity = (target - _kinematicPosition) / dt;
            if (velocity != Body.Velocity)
            {
                Body.Velocity = velocity;
            }
            _kinematicPosition = target;
        }
        else if (Motion == MotionType.Dynamic && _pendingForce != Vector3.Zero)
        {
            // Jitter applies AddForce one step late; a velocity change takes effect in this step.
            Body.Velocity += (JVector)(_pendingForce * (dt / _settings.Mass));
            Body.SetActivationState(true);
            _pendingForce = Vector3.Zero;
        }
        StepStartPosition = Body.Position;
        StepStartVelocity = Body.Velocity;
    }

    /// <summary>After a step: write simulated poses back to the transform.</summary>
    public void AfterStep()
    {
        if (Motion == MotionType.Kinematic)
        {
            if (Body.Position != (JVector)_kinematicPosition)
            {
                Body.Position = _kinematicPosition;
            }
            return;
        }
        if (Motion != MotionType.Dynamic || !Body.IsActive)
        {
            return;
        }
        Moved = true;
        var t = Owner.Transform;
        t.Position = Body.Position;
        if (!_settings.Frozen)
        {
            t.Rotation = Body.Orientation;
        }
        _syncedVersion = t.Version;
    }

    /// <summary>True when the entity's scale changed since the shapes were built.</summary>
    public bool ScaleChanged() => Owner.Transform.Version != _syncedVersion && Owner.Transform.LossyScale != _syncedScale;

    /// <summary>A character mover moved at once: queries see the new place before the next step.</summary>
    public void PlaceNow(Vector3 position)
    {
        Body.Position = position;
    }

    public void Detach()
    {
        Component?.DetachBackend();
    }

    private static float PerStepDamping(float perSecond, float dt)
    {
        float lost = float.IsFinite(perSecond) ? Math.Clamp(perSecond, 0f, 0.9999f) : 0f;
        return 1f - MathF.Pow(1f - lost, dt);
    }
}
