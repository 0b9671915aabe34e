using System.Numerics;
using Arena.Engine.Diagnostics;
using Arena.Engine.Time;

namespace Arena.Game.Match;

/// <summary>The countdown rule both spawners share: one spawn per expiry, a full period after a slot frees.</summary>
public static class SpawnChannel
{
    /// <summary>
    /// Advances one channel's countdown by a frame; true when it has just expired and the caller
    /// should spawn (the countdown is already back at its period). A closed channel (cap reached
    /// or gate shut) only rewinds.
    /// </summary>
    public static bool Tick(ref float counting, float period, bool open, float deltaTime, Log log)
    {
        if (!open)
        {
            counting = period;
            return false;
        }
        counting -= deltaTime;
        if (counting <= 0f)
        {
            counting = period;
            return true;
        }
        if (counting > period)
        {
            log.Debug("Coś jest nie tak");
        }
        return false;
    }
}

/// <summary>Where spawns land on the floor: a 10 × 10 plane at the origin, scaled.</summary>
public static class SpawnArea
{
    /// <summary>A coordinate drawn uniformly from [borderMin − h, h − borderMax], h being half the scaled floor.</summary>
    public static float Draw(IRandom random, float scale, float borderMin, float borderMax)
    {
        float half = scale * 0.5f * 10f;
        return random.Range(borderMin - half, half - borderMax);
    }

    /// <summary>Inside the central square kept clear at the start of a round: a sixth of the floor's width on each side of the centre.</summary>
    public static bool InCentre(float x, float z, Vector3 scale)
    {
        float cx = scale.X * 10f / 12f;
        float cz = scale.Z * 10f / 12f;
        return x >= -cx && x <= cx && z >= -cz && z <= cz;
    }

    /// <summary>
    /// Whether a draw can land outside the central square at all; without room (a floor of zero
    /// size, borders that eat the floor) a start drop would redraw for ever.
    /// </summary>
    public static bool HasRoomOutsideCentre(Vector3 scale, float borderMin, float borderMax) =>
        ReachesOutside(scale.X, borderMin, borderMax) || ReachesOutside(scale.Z, borderMin, borderMax);

    private static bool ReachesOutside(float scale, float borderMin, float borderMax)
    {
        float half = scale * 0.5f * 10f;
        float centre = scale * 10f / 12f;
        float low = MathF.Min(borderMin - half, half - borderMax);
        float high = MathF.Max(borderMin - half, half - borderMax);
        return low < -centre || high > centre;
    }
}
