using Arena.Engine;

namespace Arena.Desktop;

/// <summary>What the frame loop needs from a window (or from its absence).</summary>
internal interface IFrontEnd : IDisposable
{
    /// <summary>The player closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>
    /// The real seconds the previous drawn frame took, which the loop turns into fixed logic steps;
    /// null when frames are not paced to real time (headless, or drawing as fast as it can), in which
    /// case every drawn frame is one step.
    /// </summary>
    double? FrameSeconds { get; }

    /// <summary>Writes the devices into the host's input for the next logic step.</summary>
    void ReadInput(GameHost host);

    /// <summary>Draws and sounds the state the steps left; <paramref name="isLast"/> on the final frame of a --frames run.</summary>
    void EndFrame(GameHost host, bool isLast);
}

/// <summary>No window, no sound, no raylib: one 1/60 s step a frame, as fast as it goes, for soak tests and servers.</summary>
internal sealed class HeadlessFrontEnd : IFrontEnd
{
    public bool CloseRequested => false;

    public double? FrameSeconds => null;

    public void ReadInput(GameHost host) { }

    public void EndFrame(GameHost host, bool isLast) { }

    public void Dispose() { }
}
