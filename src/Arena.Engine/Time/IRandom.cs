namespace Arena.Engine.Time;

/// <summary>A uniform random source. The host seeds it, so a run can be repeated.</summary>
public interface IRandom
{
    /// <summary>A float drawn uniformly from the closed interval [min, max].</summary>
    float Range(float min, float max);

    /// <summary>An int drawn uniformly from the half-open interval [min, max).</summary>
    int Range(int min, int max);
}

/// <summary>xoshiro128** seeded through SplitMix64: small, fast and the same on every runtime.</summary>
public sealed class SeededRandom : IRandom
{
    private uint _s0, _s1, _s2, _s3;

    public SeededRandom(ulong seed)
    {
        ulong x = seed;
        _s0 = (uint)SplitMix(ref x);
        _s1 = (uint)SplitMix(ref x);
        _s2 = (uint)SplitMix(ref x);
        _s3 = (uint)SplitMix(ref x);
    }

    public float Range(float min, float max)
    {
        // 24 random bits over 2^24 - 1 so both ends of the interval can come up.
        float unit = (NextUInt() >> 8) / 16777215f;
        return min + (max - min) * unit;
    }

    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(NextUInt() * span >> 32));
    }

    private uint NextUInt()
    {
        uint result = RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 11);
        return result;
    }

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
