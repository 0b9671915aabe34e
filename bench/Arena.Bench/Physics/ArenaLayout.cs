using System.Numerics;
using Arena.Engine.Time;

namespace Arena.Bench.Physics;

/// <summary>
/// The busy-arena layout both sides of the physics benchmark build: a 100×100 floor with four
/// walls, 200 crates (150 dropped, 10 stacks of 5), 50 upright capsules walking in circles, a
/// player walking a wide circle through them, and 100 small spheres flying at 25 u/s that are
/// sent off again when they slow down or leave.
/// </summary>
internal static class ArenaLayout
{
    public const float Half = 50f;
    public const float BulletSpeed = 25f;
    public const float BulletRadius = 0.05f;
    public const int Capsules = 50;
    public const int Bullets = 100;
    public const float SightRadius = 10f;

    public static IEnumerable<Vector3> DroppedCrates(IRandom random)
    {
        for (int i = 0; i < 150; i++)
        {
            yield return new Vector3(random.Range(-40f, 40f), random.Range(1f, 6f), random.Range(-40f, 40f));
        }
    }

    public static IEnumerable<Vector3> StackedCrates()
    {
        for (int stack = 0; stack < 10; stack++)
        {
            for (int level = 0; level < 5; level++)
            {
                yield return new Vector3(-36f + stack * 8f, 0.5f + level, 20f);
            }
        }
    }

    public static Vector3 CapsuleStart(int i) => new(-30f + i % 10 * 6f, 1f, -30f + i / 10 * 6f);

    /// <summary>The walking velocity of capsule <paramref name="i"/> at <paramref name="time"/>: a slow circle.</summary>
    public static Vector3 CapsuleWish(int i, double time)
    {
        float angle = (float)(time * 0.7 + i);
        return new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 3f;
    }

    /// <summary>Where the player is at <paramref name="time"/>: a circle of radius 25 round the middle at 4 u/s, through the walkers.</summary>
    public static Vector3 PlayerAt(double time)
    {
        float angle = (float)(time * 4.0 / 25.0);
        return new Vector3(MathF.Cos(angle) * 25f, 1f, MathF.Sin(angle) * 25f);
    }

    public static (Vector3 Position, Vector3 Velocity) BulletLaunch(IRandom random)
    {
        float angle = random.Range(0f, MathF.Tau);
        var position = new Vector3(MathF.Cos(angle) * 45f, random.Range(0.3f, 2f), MathF.Sin(angle) * 45f);
        var target = new Vector3(random.Range(-20f, 20f), position.Y, random.Range(-20f, 20f));
        return (position, Vector3.Normalize(target - position) * BulletSpeed);
    }

    public static bool NeedsRelaunch(Vector3 position, Vector3 velocity) =>
        velocity.LengthSquared() < 25f || MathF.Abs(position.X) > Half || MathF.Abs(position.Z) > Half || position.Y < -5f;

    public static IEnumerable<(Vector3 Position, Vector3 Size)> Walls()
    {
        yield return (new Vector3(0, 2, Half), new Vector3(2 * Half, 4, 1));
        yield return (new Vector3(0, 2, -Half), new Vector3(2 * Half, 4, 1));
        yield return (new Vector3(Half, 2, 0), new Vector3(1, 4, 2 * Half));
        yield return (new Vector3(-Half, 2, 0), new Vector3(1, 4, 2 * Half));
    }
}
