using Arena.Engine;

namespace Arena.Desktop;

/// <summary>What the frame loop needs from a window (or from its absence).</summary>
internal interface IFrontEnd : IDisposable
{
    /// <summary>The player closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Writes the devices into the host's input and returns the frame time.</summary>
    float BeginFrame(GameHost host);

    /// <summary>Draws and sounds the frame that just ran; <paramref name="isLast"/> on the final frame of a --frames run.</summary>
    void EndFrame(GameHost host, bool isLast);
}

/// <summary>No window, no sound, no raylib: fixed frames of 1/60 s, for soak tests and servers.</summary>
internal sealed class HeadlessFrontEnd : IFrontEnd
{
    public bool CloseRequested => false;

    public float BeginFrame(GameHost host) => 1f / 60f;

    public void EndFrame(GameHost host, bool isLast) { }

    public void Dispose() { }
}
