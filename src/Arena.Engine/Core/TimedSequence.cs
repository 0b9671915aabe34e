using System.Collections;
using Arena.Engine.Time;

namespace Arena.Engine;

/// <summary>Yield this from a timed sequence to wait a number of seconds of game time.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A running timed sequence, owned by the component that started it.</summary>
public sealed class TimedSequence
{
    internal TimedSequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Component Owner { get; }
    internal IEnumerator Routine { get; private set; }
    internal double ResumeAt { get; set; }

    /// <summary>In the runner's list: a finished sequence stays there until the runner next clears it out.</summary>
    internal bool Listed { get; set; }

    /// <summary>The sequence ran to its end or was stopped.</summary>
    public bool IsFinished { get; internal set; }

    internal void Restart(IEnumerator routine)
    {
        Routine = routine;
        IsFinished = false;
    }
}

/// <summary>Steps the scene's timed sequences once per frame, after the frame ticks.</summary>
internal sealed class SequenceRunner(FrameTime time)
{
    private const double Tolerance = 1e-5;
    private readonly List<TimedSequence> _running = [];

    public TimedSequence Start(Component owner, IEnumerator routine, TimedSequence? finished)
    {
        TimedSequence sequence;
        if (finished is { IsFinished: true } && finished.Owner == owner)
        {
            sequence = finished;
            sequence.Restart(routine);
        }
        else
        {
            sequence = new TimedSequence(owner, routine);
        }
        if (owner.Destroyed || !owner.Entity.ActiveInHierarchy)
        {
            sequence.IsFinished = true;
            return sequence;
        }
        // The first step runs at once, up to the first wait.
        if (Resume(sequence) && !sequence.Listed)
        {
            sequence.Listed = true;
            _running.Add(sequence);
        }
        return sequence;
    }

    public void Advance()
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _running[i];
            if (!s.IsFinished && time.Time >= s.ResumeAt - Tolerance)
            {
                Resume(s);
            }
        }
        _running.RemoveAll(Unlist);
    }

    public void StopAll(Component owner)
    {
        foreach (var s in _running)
        {
            if (s.Owner == owner)
            {
                s.IsFinished = true;
            }
        }
    }

    public void StopAll(Entity entity)
    {
        foreach (var s in _running)
        {
            if (s.Owner.Entity == entity)
            {
                s.IsFinished = true;
            }
        }
    }

    public void Clear()
    {
        foreach (var s in _running)
        {
            s.IsFinished = true;
            s.Listed = false;
        }
        _running.Clear();
    }

    /// <summary>Takes a finished sequence off the list (true), where a restart would otherwise find it twice.</summary>
    private static bool Unlist(TimedSequence s)
    {
        if (!s.IsFinished)
        {
            return false;
        }
        s.Listed = false;
        return true;
    }

    private bool Resume(TimedSequence s)
    {
        if (!s.Routine.MoveNext())
        {
            s.IsFinished = true;
            return false;
        }
        s.ResumeAt = s.Routine.Current is WaitSeconds wait ? time.Time + wait.Seconds : time.Time + Tolerance * 2;
        return !s.IsFinished;
    }
}
