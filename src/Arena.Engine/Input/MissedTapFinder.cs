namespace Arena.Engine.Input;

/// <summary>
/// Finds, for one button, the taps that a device polled once a frame never shows: a press and a
/// release that both came between two polls. It compares the polled state with a raw stream of
/// the same button's presses and releases, which is read a little after the poll and so may run
/// slightly ahead of it; a press that polling shows as down, on any frame while it lasts, is not
/// a missed tap.
/// </summary>
public sealed class MissedTapFinder
{
    private bool _polledDown;
    private bool _rawDown;
    private bool _seenByPoll;

    /// <summary>True when, since the last frame, a press and its release came that polling never showed.</summary>
    public bool Tapped { get; private set; }

    /// <summary>Starts a frame with what polling reads now: the button is down (or was pressed).</summary>
    public void BeginFrame(bool polledDown)
    {
        _polledDown = polledDown;
        _seenByPoll |= _rawDown && polledDown;
        Tapped = false;
    }

    /// <summary>A raw press read this frame.</summary>
    public void RawPress()
    {
        _rawDown = true;
        _seenByPoll = _polledDown;
    }

    /// <summary>A raw release read this frame; one without a press before it (a press elsewhere) is no tap.</summary>
    public void RawRelease()
    {
        Tapped |= _rawDown && !_seenByPoll && !_polledDown;
        _rawDown = false;
    }
}
