using System.Numerics;
using Arena.Engine;
using Arena.Engine.Diagnostics;
using Arena.Engine.Physics;
using Jitter2;

namespace Arena.Physics;

/// <summary>
/// A scene's physics on one Jitter world. The scene's Add/Remove/Refresh calls only mark entities;
/// bodies and shapes are (re)built right before the next step or query, so a change made in the
/// middle of a frame, or inside a contact callback, never touches the world while it steps.
/// </summary>
internal sealed class JitterWorld : IPhysicsWorld
{
    private readonly World _world;
    private readonly float _fixedDeltaTime;
    private readonly Dictionary<Entity, PhysicsBody> _bodyByOwner = [];
    private readonly Dictionary<Entity, PhysicsBody> _parkedByOwner = [];
    private readonly List<PhysicsBody> _bodies = [];
    private readonly Dictionary<ulong, ColliderShape> _shapeById = [];
    private readonly List<ColliderShape> _triggers = [];
    private readonly Dictionary<string, List<ColliderShape>> _solidsByTag = new(StringComparer.Ordinal);
    private readonly List<Entity> _dirty = [];
    private readonly HashSet<Entity> _dirtySet = [];
    private readonly ContactTracker _contacts;
    private int _nextSlotId;
    // Shapes of the bodies of copies made to wait for a spawn, in all and by the list they go to.
    private int _waitingShapes;
    private readonly Dictionary<List<ColliderShape>, int> _waitingByList = new(ReferenceEqualityComparer.Instance);
    private int _arbitersKept;

    public JitterWorld(float fixedDeltaTime, Log log)
    {
        JitterRoom.ReportMissing(log);
        _fixedDeltaTime = fixedDeltaTime;
        _world = new World { SolveMode = SolveMode.Deterministic };
        _contacts = new ContactTracker(_world, _shapeById, _triggers, _solidsByTag);
        Queries = new SceneQueries(_world, _triggers);
        Motor = new CharacterMotor(_world, _contacts);
    }

    internal SceneQueries Queries { get; }
    internal CharacterMotor Motor { get; }

    /// <summary>Bodies in the world, in the order they were made.</summary>
    internal IReadOnlyList<PhysicsBody> Bodies => _bodies;

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    public void Add(Entity entity) => MarkWithOwners(entity);

    public void Remove(Entity entity) => MarkWithOwners(entity);

    public void Refresh(PhysicsComponent component) => MarkWithOwners(component.Entity);

    /// <summary>
    /// Makes the body of a copy that waits to be spawned and parks it, its shapes built once on the
    /// way (each collider keeps the shape it was last built with), so the spawn builds neither.
    /// </summary>
    public void Prepare(Entity entity)
    {
        var rb = entity.GetComponent<Arena.Engine.Physics.RigidBody>();
        if (!OwnsBody(entity, rb) || _bodyByOwner.ContainsKey(entity) || _parkedByOwner.ContainsKey(entity))
        {
            return;
        }
        var body = new PhysicsBody(_world, entity, rb, _fixedDeltaTime);
        CollectShapes(body, entity, isOwner: true, waiting: true);
        bool hasShapes = body.Shapes.Count > 0;
        MakeRoomFor(body);
        RemoveShapes(body);
        body.Detach();
        if (rb is null && !hasShapes)
        {
            _world.Remove(body.Body);
            return;
        }
        body.Park(unborn: true);
        _parkedByOwner.Add(entity, body);
    }

    public ReadOnlySpan<ContactPair> Step(float fixedDeltaTime)
    {
        if (!(fixedDeltaTime > 0f) || !float.IsFinite(fixedDeltaTime))
        {
            return [];
        }
        Flush();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.TakeKnockback(fixedDeltaTime, out var shove) && body.Owner.GetComponent<CharacterMover>() is { } mover)
            {
                Move(mover, shove);
            }
            if (body.ScaleChanged())
            {
                BuildShapes(body);
            }
            body.BeforeStep(fixedDeltaTime);
        }
        _world.Step(fixedDeltaTime, multiThread: false);
        _contacts.CollectSolverContacts();
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].AfterStep();
        }
        _contacts.Collect();
        return _contacts.Pairs;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        Flush();
        return Queries.Raycast(origin, direction, maxDistance, out hit);
    }

    public void OverlapSphere(Vector3 center, float radius, List<Collider> results)
    {
        Flush();
        Queries.OverlapSphere(center, radius, results);
    }

    public void Move(CharacterMover mover, Vector3 displacement)
    {
        Flush();
        var shape = (mover.Handle as ColliderSlot)?.Shape;
        if (shape is null)
        {
            mover.Transform.Position += displacement;
            mover.IsGrounded = false;
            return;
        }
        Motor.Move(mover, shape, displacement, mover.Scene.Host.Time.DeltaTime);
    }

    public void Dispose()
    {
        foreach (var body in _bodies)
        {
            body.Detach();
        }
        _bodies.Clear();
        _bodyByOwner.Clear();
        _parkedByOwner.Clear();
        _world.Dispose();
    }

    // ---- structure ----

    private void MarkWithOwners(Entity entity)
    {
        Mark(entity);
        foreach (var component in entity.Components)
        {
            if (component is Collider collider)
            {
                var rb = collider.AttachedRigidBody;
                if (rb is not null && rb.Entity != entity)
                {
                    Mark(rb.Entity);
                }
            }
        }
    }

    private void Mark(Entity entity)
    {
        if (_dirtySet.Add(entity))
        {
            _dirty.Add(entity);
        }
    }

    private void Flush()
    {
        if (_dirty.Count == 0)
        {
            return;
        }
        for (int i = 0; i < _dirty.Count; i++)
        {
            Rebuild(_dirty[i]);
        }
        _dirty.Clear();
        _dirtySet.Clear();
    }

    private void Rebuild(Entity owner)
    {
        var rb = owner.GetComponent<Arena.Engine.Physics.RigidBody>();
        bool live = owner.IsLive && owner.ActiveInHierarchy;
        bool ownsBody = OwnsBody(owner, rb);
        _bodyByOwner.TryGetValue(owner, out var body);
        if (!live || !ownsBody)
        {
            if (body is not null)
            {
                DestroyBody(body);
            }
            return;
        }
        if (body is null)
        {
            if (_parkedByOwner.Remove(owner, out body))
            {
                body.Begin(rb);
            }
            else
            {
                body = new PhysicsBody(_world, owner, rb, _fixedDeltaTime);
            }
            _bodyByOwner.Add(owner, body);
            _bodies.Add(body);
        }
        else if (body.Incarnation != owner.Incarnation)
        {
            // Destroyed and made over into a new copy before the world saw it go.
            body.Begin(rb);
        }
        BuildShapes(body);
        if (rb is null && body.Shapes.Count == 0)
        {
            DestroyBody(body);
        }
    }

    private void BuildShapes(PhysicsBody body)
    {
        RemoveShapes(body);
        CollectShapes(body, body.Owner, isOwner: true);
        body.FinishShapes();
    }

    /// <param name="waiting">
    /// The body of a copy that has not lived yet: every collider of it counts, hidden and disabled
    /// ones too (an enemy's sight comes on later), so each has its shape built once.
    /// </param>
    private void CollectShapes(PhysicsBody body, Entity entity, bool isOwner, bool waiting = false)
    {
        if ((!waiting && (!entity.IsLive || !entity.ActiveInHierarchy))
            || (!isOwner && entity.GetComponent<Arena.Engine.Physics.RigidBody>() is not null))
        {
            return;
        }
        foreach (var component in entity.Components)
        {
            if (component is Collider collider && (collider.Enabled || waiting))
            {
                AddShape(body, entity, collider);
            }
        }
        if (body.Component is null)
        {
            return;
        }
        var children = entity.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectShapes(body, children[i].Entity, isOwner: false, waiting);
        }
    }

    private void AddShape(PhysicsBody body, Entity entity, Collider collider)
    {
        if (collider.Handle is not ColliderSlot slot)
        {
            slot = new ColliderSlot(collider, _nextSlotId++);
            collider.Handle = slot;
        }
        else if (slot.Incarnation != entity.Incarnation)
        {
            slot.Renew(_nextSlotId++);
        }
        var t = entity.Transform;
        var scale = t.LossyScale;
        Vector3 translation;
        Quaternion rotation;
        if (entity == body.Owner)
        {
            translation = collider.Center * scale;
            rotation = Quaternion.Identity;
        }
        else
        {
            // A child's collider rides on the parent's body, placed relative to it.
            var ownerT = body.Owner.Transform;
            var inverse = Quaternion.Inverse(ownerT.Rotation);
            rotation = Quaternion.Normalize(inverse * t.Rotation);
            translation = Vector3.Transform(t.Position - ownerT.Position, inverse) + Vector3.Transform(collider.Center * scale, rotation);
        }
        var shape = ColliderShape.Create(slot, body, translation, rotation, scale);
        if (shape is null)
        {
            return;
        }
        slot.Shape = shape;
        body.AddShape(shape);
        _shapeById.Add(shape.ShapeId, shape);
        if (shape.IsTrigger)
        {
            _triggers.Add(shape);
        }
        else
        {
            if (!_solidsByTag.TryGetValue(shape.EntityTag, out var solids))
            {
                solids = [];
                _solidsByTag.Add(shape.EntityTag, solids);
            }
            solids.Add(shape);
        }
    }

    private void RemoveShapes(PhysicsBody body)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            _shapeById.Remove(shape.ShapeId);
            if (shape.IsTrigger)
            {
                _triggers.Remove(shape);
            }
            else
            {
                _solidsByTag[shape.EntityTag].Remove(shape);
            }
        }
        body.ClearShapes();
    }

    private void DestroyBody(PhysicsBody body)
    {
        RemoveShapes(body);
        body.Detach();
        if (body.Owner.MayComeBack)
        {
            body.Park();
            _parkedByOwner.Add(body.Owner, body);
        }
        else
        {
            _world.Remove(body.Body);
        }
        _bodyByOwner.Remove(body.Owner);
        _bodies.Remove(body);
    }

    /// <summary>
    /// Grows the lists of bodies and shapes, while a waiting copy's body holds its shapes, to what
    /// they will hold once every waiting copy is out at the same time: a fight that gets that busy
    /// then grows none of them.
    /// </summary>
    private void MakeRoomFor(PhysicsBody waiting)
    {
        int bodies = _bodies.Count + _parkedByOwner.Count + 1;
        _bodies.EnsureCapacity(bodies);
        _bodyByOwner.EnsureCapacity(bodies);
        _parkedByOwner.EnsureCapacity(bodies);
        _dirty.EnsureCapacity(bodies);
        _dirtySet.EnsureCapacity(bodies);
        KeepArbitersFor(bodies);
        _waitingShapes += waiting.Shapes.Count;
        _shapeById.EnsureCapacity(_shapeById.Count + _waitingShapes);
        Queries.MakeRoomFor(_shapeById.Count + _waitingShapes);
        JitterRoom.ForShapes(_world.DynamicTree, _shapeById.Count + _waitingShapes);
        foreach (var shape in waiting.Shapes)
        {
            var list = shape.IsTrigger ? _triggers : _solidsByTag[shape.EntityTag];
            _waitingByList[list] = _waitingByList.GetValueOrDefault(list) + 1;
            list.EnsureCapacity(list.Count + _waitingByList[list]);
        }
    }

    /// <summary>
    /// Keeps Jitter's records of touching shape pairs (arbiters) made for a pair per body, so that
    /// a pair that begins takes one from Jitter's pool rather than making one, and the pool and
    /// Jitter's table of pairs have grown to hold them. They are made and given back on a helper
    /// body that leaves the world at once, its place in Jitter's lists given back with it, before
    /// any step sees them. Grown in doubling batches, so making copies stays cheap.
    /// </summary>
    private void KeepArbitersFor(int bodies)
    {
        if (bodies <= _arbitersKept)
        {
            return;
        }
        int wanted = Math.Max(bodies, 2 * _arbitersKept);
        var helper = _world.CreateRigidBody();
        var (first, _) = World.RequestId(wanted);
        for (int i = 0; i < wanted; i++)
        {
            ulong id = first + (ulong)i;
            _world.GetOrCreateArbiter(id, id, helper, helper, out _);
        }
        // Taking the body out gives back the arbiters it had.
        _world.Remove(helper);
        _arbitersKept = wanted;
    }

    /// <summary>A body of its own: a rigid body, or colliders with no rigid body above them to ride on.</summary>
    private static bool OwnsBody(Entity entity, Arena.Engine.Physics.RigidBody? rb) =>
        rb is not null || (HasCollider(entity) && entity.Transform.Parent?.Entity.GetComponentInParent<Arena.Engine.Physics.RigidBody>() is null);

    private static bool HasCollider(Entity entity)
    {
        foreach (var component in entity.Components)
        {
            if (component is Collider)
            {
                return true;
            }
        }
        return false;
    }
}
