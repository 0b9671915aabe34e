using System.Numerics;
using System.Runtime.InteropServices;
using Arena.Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Arena.Physics;

/// <summary>
/// Where a character mover's sweep ran into a dynamic body: the point on the body, the sweep's
/// normal (from the mover towards the body) and the body's velocity relative to the mover before
/// it was pushed.
/// </summary>
internal readonly record struct MoverHit(ColliderSlot Mover, ColliderSlot Other, Vector3 Point, Vector3 NormalTowardOther, Vector3 OtherRelativeVelocity);

/// <summary>
/// Finds the collider pairs touching after each step and tells which began, stayed or ended
/// since the step before. Solid pairs come from the solver's contacts; trigger pairs from overlap
/// tests (and sweeps for fast triggers), which see every motion type, kinematic and static included.
/// Pairs are tracked per collider, not per Jitter shape, so a rebuilt shape keeps its pairs.
/// A character mover stops a skin short of a crate it walks into, so the solver never sees them
/// touch: its sweeps' hits count as touches too, and a touch between a mover and a dynamic body
/// lasts while the gap stays within <see cref="MoverReleaseGap"/> plus the body's travel in the
/// step, so a crate pushed a step ahead between frames, or a bullet resting against the player,
/// is not met anew every frame.
/// </summary>
internal sealed class ContactTracker(
    World world, Dictionary<ulong, ColliderShape> shapeById, List<ColliderShape> triggers, Dictionary<string, List<ColliderShape>> solidsByTag)
{
    private const float MoverReleaseGap = 0.1f;
    // A trigger that only a tag sets off looks at that tag's colliders directly while they are
    // this few (the player); past that the broadphase finds those near it.
    private const int DirectTagLimit = 16;
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly List<ContactPair> _pairs = [];
    private readonly List<ContactPair> _began = [];
    private readonly List<long> _beganKeys = [];
    private readonly List<MoverHit> _moverHits = [];
    private Dictionary<long, Touch> _touching = [];
    private Dictionary<long, Touch> _touchingBefore = [];
    private List<(long Key, ColliderSlot Mover, ColliderSlot Other)> _moverPairs = [];
    private List<(long Key, ColliderSlot Mover, ColliderSlot Other)> _moverPairsBefore = [];
    private const uint SolvedOrValid = ContactData.MaskContactAll | (ContactData.MaskContactAll << 4);

    /// <summary>
    /// The pairs of the last step: first those that began, ordered by the ids of their colliders
    /// (the order in which they are heard), then those that stay or ended.
    /// </summary>
    public ReadOnlySpan<ContactPair> Pairs => CollectionsMarshal.AsSpan(_pairs);

    /// <summary>
    /// A mover's sweep ran into a dynamic body; it counts at the next step's collection. The first
    /// hit of a pair is kept, so moves made while no step runs (a paused game) do not pile up.
    /// </summary>
    public void RecordMoverHit(in MoverHit hit)
    {
        for (int i = 0; i < _moverHits.Count; i++)
        {
            if (_moverHits[i].Mover == hit.Mover && _moverHits[i].Other == hit.Other)
            {
                return;
            }
        }
        _moverHits.Add(hit);
    }

    /// <summary>
    /// Right after the step, before kinematic bodies are put back where the game placed them
    /// (putting a body back discards its contacts, and a mover is put back every step it moved):
    /// the movers' hits since the last step, then the solver's contacts.
    /// </summary>
    public void CollectSolverContacts()
    {
        (_touching, _touchingBefore) = (_touchingBefore, _touching);
        (_moverPairs, _moverPairsBefore) = (_moverPairsBefore, _moverPairs);
        _touching.Clear();
        _moverPairs.Clear();
        _pairs.Clear();
        _began.Clear();
        _beganKeys.Clear();
        // The mover's own hits first: they know how fast it walked into a crate before pushing it.
        CollectMoverHits();
        CollectSolid();
    }

    /// <summary>Once the step's poses are written back: the rest of the touches, the pairs that ended, and the report in order.</summary>
    public void Collect()
    {
        KeepMoverPairs();
        CollectTriggers();
        foreach (var (key, touch) in _touchingBefore)
        {
            if (!_touching.ContainsKey(key))
            {
                Report(key, touch, ContactPhase.Ended);
            }
        }
        CollectionsMarshal.AsSpan(_beganKeys).Sort(CollectionsMarshal.AsSpan(_began));
        _pairs.InsertRange(0, _began);
    }

    private void CollectSolid()
    {
        foreach (ref var contact in world.RawData.Contacts)
        {
            // Bits 0-3 are contacts valid now, bits 4-7 contacts the solver used in this step: a
            // fast body that hit and bounced off within the step has only the latter.
            if ((contact.UsageMask & SolvedOrValid) == 0
                || !shapeById.TryGetValue(contact.Key.Key1, out var first)
                || !shapeById.TryGetValue(contact.Key.Key2, out var second))
            {
                continue;
            }
            long key = PairKey(first.Slot, second.Slot);
            var touch = new Touch(first.Slot, second.Slot, IsTrigger: false);
            if (!_touching.TryAdd(key, touch))
            {
                continue;
            }
            HoldIfMoverPair(key, first, second);
            if (_touchingBefore.ContainsKey(key))
            {
                Report(key, touch, ContactPhase.Stayed);
                continue;
            }
            // The solver's normal points from the first body towards the second.
            ref var point = ref FirstContact(ref contact);
            Vector3 normal = point.Normal;
            Vector3 at = first.RigidBody.Position + point.RelativePosition1;
            Vector3 relative = second.Body.StepStartVelocity - first.Body.StepStartVelocity;
            Report(key, touch, ContactPhase.Began, at, normal, relative);
        }
    }

    private void CollectMoverHits()
    {
        for (int i = 0; i < _moverHits.Count; i++)
        {
            var hit = _moverHits[i];
            if (hit.Mover.Shape is not { IsTrigger: false } mover || hit.Other.Shape is not { } other)
            {
                continue; // switched off, hidden or gone since the move
            }
            long key = PairKey(hit.Mover, hit.Other);
            var touch = new Touch(mover.Slot, other.Slot, IsTrigger: false);
            if (!_touching.TryAdd(key, touch))
            {
                continue;
            }
            _moverPairs.Add((key, hit.Mover, hit.Other));
            if (_touchingBefore.ContainsKey(key))
            {
                Report(key, touch, ContactPhase.Stayed);
            }
            else
            {
                Report(key, touch, ContactPhase.Began, hit.Point, hit.NormalTowardOther, hit.OtherRelativeVelocity);
            }
        }
        _moverHits.Clear();
    }

    private void KeepMoverPairs()
    {
        for (int i = 0; i < _moverPairsBefore.Count; i++)
        {
            var pair = _moverPairsBefore[i];
            if (!_touching.ContainsKey(pair.Key) && pair.Mover.Shape is { } mover && pair.Other.Shape is { } other
                && other.Body.Motion == MotionType.Dynamic && WithinReleaseGap(mover, other))
            {
                var touch = _touchingBefore[pair.Key];
                _touching.Add(pair.Key, touch);
                _moverPairs.Add(pair);
                Report(pair.Key, touch, ContactPhase.Stayed);
            }
        }
    }

    private void HoldIfMoverPair(long key, ColliderShape first, ColliderShape second)
    {
        if (first.Slot.Collider is CharacterMover && second.Body.Motion == MotionType.Dynamic)
        {
            _moverPairs.Add((key, first.Slot, second.Slot));
        }
        else if (second.Slot.Collider is CharacterMover && first.Body.Motion == MotionType.Dynamic)
        {
            _moverPairs.Add((key, second.Slot, first.Slot));
        }
    }

    private static bool WithinReleaseGap(ColliderShape mover, ColliderShape other)
    {
        var a = mover.RigidBody;
        var b = other.RigidBody;
        // A crate pushed along moves a whole step ahead of the mover before the next push.
        float allowed = MoverReleaseGap + (b.Position - other.Body.StepStartPosition).Length();
        // False means the shapes overlap: touching all the more.
        return !NarrowPhase.Distance(mover, other, a.Orientation, b.Orientation, a.Position, b.Position,
                   out _, out _, out _, out float gap)
               || gap <= allowed;
    }

    private void CollectTriggers()
    {
        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            var body = trigger.Body;
            JVector travel = body.Body.Position - body.StepStartPosition;
            var box = Swept(trigger.WorldBox, travel);
            if (!FindCandidates(trigger, box))
            {
                continue;
            }
            foreach (var proxy in _candidates)
            {
                // Candidates are solids only (triggers are kept out of the broadphase and the tag
                // lists): a bullet crossing an enemy's wide detection sphere never hits the enemy.
                if (proxy is not ColliderShape other || other.Body == body
                    || (body.IsStatic && other.Body.IsStatic)
                    || (trigger.DetectsTag is { } tag && !string.Equals(other.EntityTag, tag, StringComparison.Ordinal)))
                {
                    continue;
                }
                long key = PairKey(trigger.Slot, other.Slot);
                bool before = _touchingBefore.ContainsKey(key);
                bool touching = body.Moved || other.Body.Moved
                    ? Touches(trigger, other, travel)
                    : before; // neither moved nor changed: nothing can have changed
                if (!touching)
                {
                    continue;
                }
                var touch = new Touch(trigger.Slot, other.Slot, IsTrigger: true);
                _touching.Add(key, touch);
                if (before)
                {
                    Report(key, touch, ContactPhase.Stayed);
                }
                else
                {
                    Vector3 relative = other.Body.StepStartVelocity - body.StepStartVelocity;
                    Report(key, touch, ContactPhase.Began, other.Body.Body.Position, Vector3.Zero, relative);
                }
            }
        }
        _candidates.Clear();
    }

    /// <summary>
    /// The colliders whose boxes meet the trigger's swept box: from the broadphase, or for a trigger
    /// that only a tag sets off and a tag with few colliders, from that tag's colliders alone.
    /// False when nothing can set the trigger off.
    /// </summary>
    private bool FindCandidates(ColliderShape trigger, in JBoundingBox box)
    {
        _candidates.Clear();
        if (trigger.DetectsTag is null)
        {
            world.DynamicTree.Query(_candidates, box);
            return true;
        }
        if (!solidsByTag.TryGetValue(trigger.DetectsTag, out var solids) || solids.Count == 0)
        {
            return false;
        }
        if (solids.Count > DirectTagLimit)
        {
            world.DynamicTree.Query(_candidates, box);
            return true;
        }
        foreach (var solid in solids)
        {
            var travel = solid.Body.Body.Position - solid.Body.StepStartPosition;
            if (!JBoundingBox.Disjoint(Swept(solid.WorldBoundingBox, travel), box))
            {
                _candidates.Add(solid);
            }
        }
        return _candidates.Count > 0;
    }

    /// <summary>A box grown back to where it started the step, so a trigger that flew through something thin still meets it.</summary>
    private static JBoundingBox Swept(in JBoundingBox box, JVector travel) =>
        travel == JVector.Zero ? box : JBoundingBox.CreateMerged(box, new JBoundingBox(box.Min - travel, box.Max - travel));

    private static bool Touches(ColliderShape trigger, ColliderShape other, JVector travel)
    {
        var a = trigger.Body.Body;
        var b = other.RigidBody;
        if (NarrowPhase.Overlap(trigger, other, a.Orientation, b.Orientation, a.Position, b.Position))
        {
            return true;
        }
        JVector otherTravel = b.Position - other.Body.StepStartPosition;
        JVector relative = travel - otherTravel;
        float thinnest = MathF.Min(trigger.MinHalfSize, other.MinHalfSize);
        if (relative.LengthSquared() <= thinnest * thinnest)
        {
            return false;
        }
        JVector startA = trigger.Body.StepStartPosition;
        JVector startB = other.Body.StepStartPosition;
        return NarrowPhase.Sweep(trigger, other, a.Orientation, b.Orientation, startA, startB, travel, otherTravel,
                   out _, out _, out _, out float lambda)
               && lambda <= 1f;
    }

    /// <summary>
    /// Adds a pair to the step's report with the lower-id collider as A, turning the normal and
    /// the relative velocity (given from the touch's first collider) to match.
    /// </summary>
    private void Report(long key, Touch touch, ContactPhase phase, Vector3 point = default, Vector3 normal = default, Vector3 relative = default)
    {
        var (a, b) = (touch.First.Collider, touch.Second.Collider);
        if (touch.First.Id > touch.Second.Id)
        {
            (a, b, normal, relative) = (b, a, -normal, -relative);
        }
        var pair = new ContactPair(a, b, phase, touch.IsTrigger, point, normal, relative);
        if (phase == ContactPhase.Began)
        {
            _beganKeys.Add(key);
            _began.Add(pair);
        }
        else
        {
            _pairs.Add(pair);
        }
    }

    /// <summary>Two colliders touching after a step, as they were found.</summary>
    private readonly record struct Touch(ColliderSlot First, ColliderSlot Second, bool IsTrigger);

    private static ref ContactData.Contact FirstContact(ref ContactData data)
    {
        uint used = data.UsageMask | (data.UsageMask >> 4);
        if ((used & ContactData.MaskContact0) != 0)
        {
            return ref data.Contact0;
        }
        if ((used & ContactData.MaskContact1) != 0)
        {
            return ref data.Contact1;
        }
        if ((used & ContactData.MaskContact2) != 0)
        {
            return ref data.Contact2;
        }
        return ref data.Contact3;
    }

    private static long PairKey(ColliderSlot a, ColliderSlot b)
    {
        long low = Math.Min(a.Id, b.Id);
        long high = Math.Max(a.Id, b.Id);
        return (low << 32) | high;
    }
}
