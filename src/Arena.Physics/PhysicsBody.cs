using System.Numerics;
using Arena.Engine;
using Arena.Engine.Physics;
using Jitter2;
using Jitter2.Collision;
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
        _fixedDeltaTime = fixedDeltaTime;
        Body = world.CreateRigidBody();
        Body.Tag = this;
        JitterRoom.ForBody(Body);
        Begin(component);
    }

    public Entity Owner { get; }
    public Arena.Engine.Physics.RigidBody? Component { get; private set; }

    /// <summary>The life of the owner this body was begun for.</summary>
    public int Incarnation { get; private set; }

    /// <summary>
    /// Starts the body as new for the owner's current life: where its transform is, still, with the
    /// rigid body's settings and velocity. A copy made over from a destroyed one gets its old body
    /// back this way, as good as a new one.
    /// </summary>
    public void Begin(Arena.Engine.Physics.RigidBody? component)
    {
        Component = component;
        Incarnation = Owner.Incarnation;
        var t = Owner.Transform;
        Body.Position = t.Position;
        Body.Orientation = t.Rotation;
        _kinematicPosition = t.Position;
        _syncedScale = t.LossyScale;
        _syncedVersion = t.Version;
        _pendingForce = Vector3.Zero;
        _shapesChanged = false;
        Moved = false;
        ApplySettings(force: true);
        if (Motion != MotionType.Static)
        {
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
        }
        component?.AttachBackend(this);
    }

    /// <summary>
    /// Keeps a body without shapes out of the simulation until its owner comes back (a pooled
    /// copy): still and asleep. Its motion type stays, since changing it reshapes Jitter's islands.
    /// </summary>
    /// <param name="unborn">
    /// The body of a copy that has not lived yet: it is left to fall asleep by itself, still and
    /// weightless, as Jitter would not wake a body again that was put to sleep before it ever had a shape in a step.
    /// </param>
    public void Park(bool unborn = false)
    {
        if (Motion != MotionType.Static)
        {
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
            Body.AffectedByGravity = false;
            if (!unborn)
            {
                Body.SetActivationState(false);
            }
        }
    }

    public JitterBody Body { get; }
    public MotionType Motion { get; private set; }
    public IReadOnlyList<ColliderShape> Shapes => _shapes;

    /// <summary>Moved, woke or changed shape in the current step: its trigger pairs must be tested again.</summary>
    public bool Moved { get; set; }

    /// <summary>
    /// How fast the game moved the body by its transform going into this step (a walking enemy):
    /// the broadphase fattens its boxes for it as for any moving body, so that a walk re-sorts them
    /// now and then, not every step.
    /// </summary>
    public JVector WalkVelocity { get; private set; }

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
        if (!shape.IsTrigger)
        {
            Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        shape.InBody = true;
        _shapes.Add(shape);
    }

    public void ClearShapes()
    {
        foreach (var shape in _shapes)
        {
            if (!shape.IsTrigger)
            {
                Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            }
            shape.InBody = false;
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
            SetMass(_settings.Mass);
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
            SetMass(wanted.Mass);
        }
    }

    /// <summary>
    /// Gives the body <paramref name="mass"/> spread as its shapes spread it, triggers included:
    /// Jitter's own sum over the body's shapes, in their order, with the triggers in their places
    /// although the Jitter body does not hold them, so a crate turns under a shot as it always did.
    /// </summary>
    private void SetMass(float mass)
    {
        if (_shapes.Count == 0)
        {
            Body.SetMassInertia(mass);
            return;
        }
        var sum = JSymmetricMatrix.Zero;
        float shapesMass = 0f;
        foreach (var shape in _shapes)
        {
            shape.CalculateMassInertia(out var inertia, out _, out float part);
            sum += inertia;
            shapesMass += part;
        }
        if (!JSymmetricMatrix.Inverse(sum, out var inverse))
        {
            throw new InvalidOperationException("Inertia matrix is not invertible.");
        }
        float inverseMass = 1f / shapesMass;
        inverse = JSymmetricMatrix.Multiply(inverse, 1f / (inverseMass * mass));
        Body.SetMassInertia(inverse, 1f / mass, setAsInverse: true);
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
        WalkVelocity = JVector.Zero;
        if (teleported)
        {
            JVector position = t.Position;
            JVector step = position - Body.Position;
            // A jump farther than a walk is a teleport: it must not leave a box fattened for a walk that fast.
            bool walked = Motion == MotionType.Dynamic && step.LengthSquared() <= MaxWalkStep * MaxWalkStep;
            if (walked)
            {
                WalkVelocity = step * (1f / dt);
            }
            Place(position, t.Rotation, inStep: walked);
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
                Place(_kinematicPosition, Body.Orientation);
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
        Place(position, Body.Orientation);
    }

    /// <summary>How much the broadphase fattens every box it keeps, at the least (Jitter's own margin).</summary>
    private const float FattenedBy = 0.1f;

    /// <summary>The farthest a body the game walks by its transform goes in one step (30 u/s), beyond which the move is a teleport.</summary>
    private const float MaxWalkStep = 0.5f;

    /// <summary>
    /// Puts the body where the game moved it. Jitter's own setters treat every move as a teleport:
    /// they drop the body's contacts and take each shape out of the broadphase and put it back,
    /// which for an enemy walking every frame means its body re-sorted every step. A moving body
    /// keeps its contacts instead (the narrow phase follows it as it would a body moved by the
    /// solver), and a shape goes back into the broadphase only when it left the fattened box the
    /// broadphase keeps for it: at once, or, for a small move right before a step
    /// (<paramref name="inStep"/>), at the end of that step with the rest of the moved shapes.
    /// That is soon enough: every box is kept fattened by more than such a move, so no pair of
    /// touching shapes is missed meanwhile. Triggers are not in the broadphase and follow the
    /// body's pose by themselves. Static bodies and turning bodies whose inertia follows the turn
    /// still go through Jitter's setters.
    /// </summary>
    private void Place(JVector position, JQuaternion orientation, bool inStep = false)
    {
        float moved = (position - Body.Position).Length();
        bool turned = orientation != Body.Orientation;
        if (position == Body.Position && !turned)
        {
            return;
        }
        if (Motion == MotionType.Static || (turned && Motion == MotionType.Dynamic && !_settings.Frozen))
        {
            Body.Position = position;
            Body.Orientation = orientation;
            return;
        }
        // How far an offset shape swings, per unit of its offset.
        float turn = turned ? 2f * MathF.Acos(Math.Clamp(MathF.Abs(JQuaternion.Dot(orientation, Body.Orientation)), 0f, 1f)) : 0f;
        ref var data = ref Body.Data;
        data.Position = position;
        data.Orientation = orientation;
        var tree = Body.World.DynamicTree;
        foreach (var shape in _shapes)
        {
            if (shape.IsTrigger)
            {
                continue;
            }
            shape.UpdateWorldBoundingBox();
            bool small = moved + shape.Translation.Length() * turn <= FattenedBy;
            if (!tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox)
                && !(inStep && small))
            {
                tree.Update(shape);
            }
        }
        if (Motion == MotionType.Dynamic || !Body.IsActive)
        {
            Body.SetActivationState(true);
        }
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
