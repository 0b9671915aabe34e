namespace Arena.Engine.Input;

/// <summary>
/// Whether one button or finger is held, frame by frame, with the frame's edges. A device reports
/// the state it reads now and, apart from that, taps: a press and a release that both came between
/// two frames. A tap is held for exactly one frame, pressed on one frame and released on the next.
/// Were it pressed and released at once, readers that take the press and the release as
/// alternatives would keep only the press, and readers of the held state would miss it.
/// </summary>
public sealed class HeldState
{
    private bool _tapPending;
    private bool _holdingTap;

    public bool Held { get; private set; }

    /// <summary>True in the frame it went down.</summary>
    public bool Pressed { get; private set; }

    /// <summary>True in the frame it went up.</summary>
    public bool Released { get; private set; }

    /// <summary>True while it is held or a tap still waits for its frame.</summary>
    public bool IsBusy => Held || _tapPending;

    /// <summary>A press and a release since the last frame; taps between the same two frames count once.</summary>
    public void Tap() => _tapPending = true;

    /// <summary>Moves to the next frame with what the device reads now.</summary>
    public void Advance(bool heldByDevice)
    {
        bool wasHeld = Held;
        if (heldByDevice)
        {
            // Held anyway: a tap on top of that has no edge to show.
            Held = true;
            _tapPending = false;
            _holdingTap = false;
        }
        else if (_holdingTap)
        {
            Held = false;
            _holdingTap = false;
        }
        else
        {
            // A tap after a release waits one frame, so that the release shows first.
            Held = _tapPending && !wasHeld;
            _holdingTap = Held;
            _tapPending &= !Held;
        }
        Pressed = Held && !wasHeld;
        Released = !Held && wasHeld;
    }
}
