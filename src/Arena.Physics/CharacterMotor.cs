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
/// Dynamic bodies it walks into are pushed along at the mover's speed.
/// </summary>
internal sealed class CharacterMotor
{
    private const float Skin = 0.02f;
    private const float GroundProbe = 2f * Skin + 0.05f;
    private const float MinGroundNormalY = 0.7f;
    private const int Iterations = 4;

    private readonly World _world;
    private readonly DynamicTree.SweepCastFilterPre _blocksMover;
    private PhysicsBody? _moving;

    public CharacterMotor(World world)
    {
        _world = world;
        _blocksMover = proxy => proxy is ColliderShape { IsTrigger: false } shape && shape.Body != _moving;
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
        float speed = frameTime > 0f ? new Vector2(displacement.X, displacement.Z).Length() / frameTime : 0f;
        for (int i = 0; i < Iterations; i++)
        {
            float length = remaining.Length();
            if (length < 1e-6f)
            {
                break;
            }
            JVector direction = remaining * (1f / length);
            if (!Cast(primitive, orientation, center, direction, length + Skin, out var hit, out var normal, out float distance))
            {
                center += remaining;
                remaining = JVector.Zero;
                break;
            }
            if (distance <= 0f && normal == JVector.Zero)
            {
                // Started inside something (a crate landed on the mover): step out of it first.
                PushOut(primitive, orientation, ref center, hit);
                continue;
            }
            float travel = MathF.Max(0f, distance - Skin);
            center += direction * travel;
            remaining -= direction * travel;
            Push(hit, normal, speed);
            float into = JVector.Dot(remaining, normal);
            if (into > 0f)
            {
                remaining -= normal * into;
            }
        }
        mover.IsGrounded = Cast(primitive, orientation, center, -JVector.UnitY, GroundProbe, out _, out var ground, out _)
            && -ground.Y > MinGroundNormalY;
        _moving = null;
        Vector3 moved = center - start;
        mover.Transform.Position += moved;
        body.PlaceNow(ownerT.Position);
    }

    private bool Cast(RigidBodyShape primitive, in JQuaternion orientation, in JVector center, in JVector direction, float reach,
        out ColliderShape? hit, out JVector normal, out float distance)
    {
        bool found = _world.DynamicTree.SweepCast(primitive, orientation, center, direction, reach, _blocksMover, null,
            out var proxy, out _, out _, out normal, out distance);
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
