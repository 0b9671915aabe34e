namespace Arena.Engine.Time;

/// <summary>The local calendar clock. Game code asks this, never the system, so tests can pick the date.</summary>
public interface IClock
{
    /// <summary>The local date and time now.</summary>
    DateTime Now { get; }
}

/// <summary>The machine's local clock.</summary>
public sealed class SystemClock : IClock
{
#pragma warning disable RS0030 // the one place that may read the real clock
    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}

/// <summary>A clock that stands still until told otherwise.</summary>
public sealed class FixedClock(DateTime now) : IClock
{
    public DateTime Now { get; set; } = now;
}

/// <summary>
/// A clock that starts at a chosen moment and runs on at the pace of another, so any day's look
/// can be seen and lived through on any day.
/// </summary>
public sealed class ShiftedClock(DateTime start, IClock pace) : IClock
{
    private readonly DateTime _paceStart = pace.Now;

    public DateTime Now => start + (pace.Now - _paceStart);
}
