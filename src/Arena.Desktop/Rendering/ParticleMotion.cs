using System.Numerics;
using Arena.Engine.Rendering;

namespace Arena.Desktop.Rendering;

/// <summary>One particle's place and look at an instant.</summary>
internal readonly record struct ParticleState(Vector3 Position, float Size, float Alpha);

/// <summary>
/// Where the particles of an effect are at a given play time, computed from the effect's fields
/// alone, so the same play looks the same every time it is drawn.
/// </summary>
internal static class ParticleMotion
{
    /// <summary>
    /// Particle <paramref name="index"/> of an effect at <paramref name="origin"/>, <paramref name="age"/>
    /// seconds after it began playing; false when that particle is not alive.
    /// </summary>
    public static bool TryGet(ParticleEffect effect, Vector3 origin, int index, double age, out ParticleState state)
    {
        state = default;
        float life = MathF.Max(0.01f, effect.Lifetime);
        int count = Math.Max(1, effect.Count);
        double t = age;
        int cycle = 0;
        if (effect.Loop)
        {
            // A stream: particles are spread evenly over one lifetime and start again when they die.
            double shifted = age + (double)index / count * life;
            cycle = (int)Math.Floor(shifted / life);
            t = shifted - (double)cycle * life;
            // Before its first birth a particle is not there yet (particle 0 is born at once).
            if (cycle == 0 && index > 0)
            {
                return false;
            }
        }
        if (t < 0 || t > life)
        {
            return false;
        }
        uint seed = Hash((uint)effect.PlayCount, (uint)index, (uint)cycle);
        var direction = UnitVector(ref seed);
        if (effect.Loop && effect.Spread != Vector3.Zero)
        {
            // Wide looping boxes are weather: it falls.
            direction = Vector3.Normalize(new Vector3(direction.X * 0.3f, -1f - MathF.Abs(direction.Y), direction.Z * 0.3f));
        }
        var start = origin + new Vector3(
            Signed(ref seed) * effect.Spread.X,
            Signed(ref seed) * effect.Spread.Y,
            Signed(ref seed) * effect.Spread.Z);
        float speed = effect.Speed * (0.6f + 0.4f * Unit(ref seed));
        float k = (float)(t / life);
        state = new ParticleState(start + direction * speed * (float)t, effect.Size * (1f - 0.5f * k), 1f - k * k);
        return true;
    }

    private static Vector3 UnitVector(ref uint seed)
    {
        float z = Signed(ref seed);
        float angle = Unit(ref seed) * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }

    private static float Unit(ref uint seed)
    {
        seed = Hash(seed, 0x9E3779B9u, 0x85EBCA6Bu);
        return (seed >> 8) / 16777216f;
    }

    private static float Signed(ref uint seed) => Unit(ref seed) * 2f - 1f;

    private static uint Hash(uint a, uint b, uint c)
    {
        uint h = a * 0x27D4EB2Du ^ (b + 0x165667B1u) * 0x9E3779B1u ^ (c + 0x61C88647u) * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return h;
    }
}
