using System.Numerics;
using Arena.Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Arena.Physics;

/// <summary>
/// Move-and-slide for the character mover's kinematic capsule: sweep, stop a skin short of what
/// is hit, drop the blocked part of the move and try again. Kinematic bodies get no response from
/// the solver against static geometry, so walls and floors stop the mover only through these sweeps.
/// Dynamic bodies it walks into are pushed along at the mover's speed, and each such hit is
/// handed to the contact tracker, since the mover never comes close enough for the solver to see it.
/// </summary>
internal sealed class CharacterMotor
{
    private const float Skin = 0.02f;
    private const float GroundProbe = 2f * Skin + 0.05f;
    private const float MinGroundNormalY = 0.7f;
    private const int Iterations = 4;

    private readonly World _world;
    private readonly ContactTracker _contacts;
    private readonly DynamicTree.SweepCastFilterPre _blocksMover;
    // A dynamic body the mover already overlaps (a bullet that sank in within a step) is the
    // solver's to push out, as a kinematic body would: the mover is not shoved aside by it.
    private readonly DynamicTree.SweepCastFilterPost _notFromInsideDynamic = static result =>
        result.Lambda > 0f || result.Normal != JVector.Zero || result.Entity is not ColliderShape { Body.Motion: MotionType.Dynamic };
    private PhysicsBody? _moving;

    public CharacterMotor(World world, ContactTracker contacts)
    {
        _world = world;
        _contacts = contacts;
        _blocksMover = proxy => proxy is ColliderShape shape && shape.Body != _moving;
    }

    public void Move(CharacterMover mover, ColliderShape shape, Vector3 displacement, float frameTime)
    {
        var body = shape.Body;
        var ownerT = body.Owner.Transform;
        JQuaternion orientation = ownerT.Rotation;
        var primitive = shape.OriginalShape;
        JVector start = ownerT.Position + Vector3.Transform(shape.Translation, ownerT.Rotation);
        JVector center = start;
        JVector remaining = displacement;
        _moving = body;
        Vector3 velocity = frameTime > 0f ? displacement / frameTime : Vector3.Zero;
        float speed = new Vector2(velocity.X, velocity.Z).Length();
        for (int i = 0; i < Iterations; i++)
        {
            float length = remaining.Length();
            if (length < 1e-6f)
            {
                break;
            }
            JVector direction = remaining * (1f / length);
            if (!Cast(primitive, orientation, center, direction, length + Skin, out var hit, out var point, out var normal, out float distance))
            {
                center += remaining;
                remaining = JVector.Zero;
                break;
            }
            if (distance <= 0f && normal == JVector.Zero)
            {
                // Started inside something solid that does not move: step out of it first.
                PushOut(primitive, orientation, ref center, hit);
                continue;
            }
            float travel = MathF.Max(0f, distance - Skin);
            center += direction * travel;
            remaining -= direction * travel;
            if (hit?.Body.Motion == MotionType.Dynamic)
            {
                _contacts.RecordMoverHit(new MoverHit(shape.Slot, hit.Slot, point, normal, hit.RigidBody.Velocity - velocity));
            }
            Push(hit, normal, speed);
            float into = JVector.Dot(remaining, normal);
            if (into > 0f)
            {
                remaining -= normal * into;
            }
        }
        mover.IsGrounded = Cast(primitive, orientation, center, -JVector.UnitY, GroundProbe, out _, out _, out var ground, out _)
            && -ground.Y > MinGroundNormalY;
        _moving = null;
        Vector3 moved = center - start;
        mover.Transform.Position += moved;
        body.PlaceNow(ownerT.Position);
    }

    private bool Cast(RigidBodyShape primitive, in JQuaternion orientation, in JVector center, in JVector direction, float reach,
        out ColliderShape? hit, out JVector point, out JVector normal, out float distance)
    {
        bool found = _world.DynamicTree.SweepCast(primitive, orientation, center, direction, reach, _blocksMover, _notFromInsideDynamic,
            out var proxy, out _, out point, out normal, out distance);
        hit = proxy as ColliderShape;
        return found && hit is not null;
    }

    private static void PushOut(RigidBodyShape primitive, in JQuaternion orientation, ref JVector center, ColliderShape? other)
    {
        if (other is null)
        {
            return;
        }
        var otherBody = other.RigidBody;
        if (NarrowPhase.Collision(primitive, other, orientation, otherBody.Orientation, center, otherBody.Position,
                out _, out _, out var normal, out float penetration) && normal != JVector.Zero)
        {
            // The normal points from the mover into the other shape.
            center -= JVector.Normalize(normal) * (penetration + Skin);
        }
        else
        {
            center += JVector.UnitY * Skin;
        }
    }

    private static void Push(ColliderShape? hit, JVector normal, float speed)
    {
        if (hit is null || hit.Body.Motion != MotionType.Dynamic || speed <= 0f)
        {
            return;
        }
        var along = new JVector(normal.X, 0f, normal.Z);
        float flat = along.Length();
        if (flat < 1e-4f)
        {
            return;
        }
        along *= 1f / flat;
        var body = hit.RigidBody;
        float current = JVector.Dot(body.Velocity, along);
        if (current < speed)
        {
            body.Velocity += along * (speed - current);
            body.SetActivationState(true);
        }
    }
}
