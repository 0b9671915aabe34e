using System.Numerics;
using Arena.Engine.Physics;
using Arena.Game.Match;

namespace Arena.Game.Weapons;

/// <summary>Where a weapon's aim ray found its target, and the surface normal it met there.</summary>
public readonly record struct AimPoint(Vector3 Target, Vector3 Normal);

/// <summary>The aim ray shared by every weapon and by the enemies.</summary>
public static class Aim
{
    /// <summary>
    /// Casts from <paramref name="origin"/> along <paramref name="direction"/>. The target is the hit
    /// point unless nothing was hit or the first hit is tagged "Avoid": then it is the far end of the
    /// ray. The normal is the hit's (an "Avoid" collider's too), zero when nothing was hit.
    /// </summary>
    public static AimPoint Cast(IPhysicsWorld physics, Vector3 origin, Vector3 direction, float range)
    {
        var farPoint = origin + direction * range;
        if (!physics.Raycast(origin, direction, range, out var hit))
        {
            return new AimPoint(farPoint, Vector3.Zero);
        }
        return new AimPoint(hit.Tag == Tag.Avoid ? farPoint : hit.Point, hit.Normal);
    }
}
