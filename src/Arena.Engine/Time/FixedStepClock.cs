namespace Arena.Engine.Time;

/// <summary>
/// Turns the real time between drawn frames into a whole number of fixed logic steps, so the game
/// runs the same steps in a window as headless, whatever the display's rate. Time left over carries
/// to the next frame. A frame within <see cref="Snap"/> of one step counts as exactly one step, so a
/// display near the logic rate runs one step a frame instead of now none and now two. One long
/// frame (a stall, a dragged window) runs at most <see cref="MaxStepsPerFrame"/> steps and drops the
/// rest of its time: the game slows down rather than racing to catch up.
/// </summary>
public sealed class FixedStepClock
{
    public FixedStepClock(float step = 1f / 60f, int maxStepsPerFrame = 5)
    {
        if (!(step > 0f) || maxStepsPerFrame < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(step), "a step must be positive and a frame must allow one");
        }
        Step = step;
        MaxStepsPerFrame = maxStepsPerFrame;
        Snap = step / 8f;
    }

    /// <summary>The length of one logic step, in seconds.</summary>
    public float Step { get; }

    /// <summary>The most steps one drawn frame may run.</summary>
    public int MaxStepsPerFrame { get; }

    /// <summary>How far a frame may be from one step and still count as exactly one.</summary>
    public float Snap { get; }

    /// <summary>Real time not yet run as steps.</summary>
    public double Carried { get; private set; }

    /// <summary>Adds one frame's real time and returns how many steps are due now.</summary>
    public int Advance(double realSeconds)
    {
        if (!double.IsFinite(realSeconds) || realSeconds < 0)
        {
            realSeconds = 0;
        }
        if (Math.Abs(realSeconds - Step) < Snap)
        {
            realSeconds = Step;
        }
        double due = Carried + realSeconds;
        // A microsecond of slack, so that float rounding of the step never turns two half steps into none.
        int steps = (int)Math.Min(MaxStepsPerFrame, Math.Floor((due + 1e-6) / Step));
        Carried = steps == MaxStepsPerFrame ? 0 : due - steps * (double)Step;
        return steps;
    }
}
