using System.Numerics;

namespace Arena.Engine.Physics;

/// <summary>How a pair of colliders stands after a physics step.</summary>
public enum ContactPhase
{
    /// <summary>Touching now, not after the step before.</summary>
    Began,

    /// <summary>Touching now and after the step before.</summary>
    Stayed,

    /// <summary>Touching after the step before, not any more.</summary>
    Ended,
}

/// <summary>
/// Two colliders as the physics backend reports them after a step, in an order of its own that
/// stays the same from run to run. For a pair that began, <see cref="Point"/> is where they touched,
/// <see cref="NormalTowardB"/> points from A towards B and <see cref="VelocityOfBRelativeToA"/> is
/// B's velocity minus A's going into the step; pairs that stay or end carry zeros there. Who hears
/// a pair is the engine's business (<see cref="ContactDispatcher"/>).
/// </summary>
public readonly record struct ContactPair(
    Collider A,
    Collider B,
    ContactPhase Phase,
    bool IsTrigger,
    Vector3 Point = default,
    Vector3 NormalTowardB = default,
    Vector3 VelocityOfBRelativeToA = default);
