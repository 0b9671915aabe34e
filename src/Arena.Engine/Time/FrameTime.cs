namespace Arena.Engine.Time;

/// <summary>The host's clock for game logic: frame time and elapsed time, never wall time.</summary>
public sealed class FrameTime
{
    /// <summary>Seconds since the previous frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds since the host started, summed from frame times.</summary>
    public double Time { get; private set; }

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Length of one physics step.</summary>
    public float FixedDeltaTime { get; init; } = 1f / 60f;

    internal void Advance(float deltaTime)
    {
        DeltaTime = deltaTime;
        Time += deltaTime;
        FrameCount++;
    }
}
