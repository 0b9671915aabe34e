using System.Diagnostics;
using Arena.Engine;
using Arena.Engine.Time;
using Arena.Game.Tools;

namespace Arena.Desktop;

/// <summary>
/// The one loop both the window and the headless mode run. The game advances only in fixed steps of
/// the host's step length, so a seed and the same input give the same round in a window as headless;
/// the window draws once per real frame, after however many steps that frame's real time is worth.
/// </summary>
internal static class FrameLoop
{
    /// <summary>
    /// Runs until the window closes, the game quits, <paramref name="frames"/> logic steps have run,
    /// the bot has gone <paramref name="stallSeconds"/> of game time without a round ending (when
    /// above 0), <paramref name="invariants"/> finds a broken rule after a step, or
    /// <paramref name="wallSeconds"/> of real time have passed (when above 0; checked between frames).
    /// <paramref name="firstFrameShown"/> is called once, when the first picture has been handed over.
    /// </summary>
    public static FrameStats Run(
        GameHost host, IFrontEnd frontEnd, int? frames, AutoPilot? autopilot, double stallSeconds = 0,
        InvariantChecker? invariants = null, double wallSeconds = 0, Action? firstFrameShown = null)
    {
        var clock = new FixedStepClock(host.Time.FixedDeltaTime);
        var watch = Stopwatch.StartNew();
        int count = 0, drawn = 0;
        bool stalled = false;
        while (!frontEnd.CloseRequested && !host.QuitRequested && !stalled && invariants?.Broken is null
            && (frames is not int limit || count < limit)
            && (wallSeconds <= 0 || watch.Elapsed.TotalSeconds < wallSeconds))
        {
            int steps = frontEnd.FrameSeconds is double seconds ? clock.Advance(seconds) : 1;
            // The first picture shows the scene after its first frame, never as it was built.
            steps = Math.Max(steps, count == 0 ? 1 : 0);
            if (frames is int total)
            {
                steps = Math.Min(steps, total - count);
            }
            // A frame with no step due leaves the devices unread, so nothing read is overwritten unseen.
            if (steps > 0)
            {
                frontEnd.ReadInput(host);
            }
            for (int i = 0; i < steps && !host.QuitRequested && !stalled && invariants?.Broken is null; i++)
            {
                if (i > 0)
                {
                    host.Input.RepeatFrame();
                }
                autopilot?.Drive(host);
                host.RunFrame(clock.Step);
                invariants?.Check(host);
                count++;
                stalled = stallSeconds > 0 && autopilot?.SecondsSinceRoundEnded >= stallSeconds;
            }
            drawn++;
            frontEnd.EndFrame(host, isLast: count == frames);
            if (drawn == 1)
            {
                firstFrameShown?.Invoke();
            }
        }
        return new FrameStats(count, drawn, watch.Elapsed.TotalSeconds, stalled);
    }
}

/// <summary>How many logic steps and drawn frames ran, how long they took on the wall clock, and whether the bot stalled.</summary>
internal readonly record struct FrameStats(int Frames, int Drawn, double Seconds, bool Stalled = false)
{
    public double MeanDrawnMs => Drawn == 0 ? 0 : Seconds * 1000.0 / Drawn;

    public double DrawnFps => Seconds <= 0 ? 0 : Drawn / Seconds;
}
