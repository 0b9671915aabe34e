using System.Diagnostics;
using Arena.Engine;
using Arena.Game.Tools;

namespace Arena.Desktop;

/// <summary>The one loop both the window and the headless mode run.</summary>
internal static class FrameLoop
{
    /// <summary>
    /// Runs frames until the window closes, the game quits, <paramref name="frames"/> have run or
    /// the bot has gone <paramref name="stallSeconds"/> of game time without a round ending (when
    /// above 0), or <paramref name="invariants"/> finds a broken rule; returns the count.
    /// </summary>
    public static FrameStats Run(
        GameHost host, IFrontEnd frontEnd, int? frames, AutoPilot? autopilot, double stallSeconds = 0, InvariantChecker? invariants = null)
    {
        var watch = Stopwatch.StartNew();
        int count = 0;
        bool stalled = false;
        while (!frontEnd.CloseRequested && !host.QuitRequested && !stalled && invariants?.Broken is null
            && (frames is not int limit || count < limit))
        {
            float dt = frontEnd.BeginFrame(host);
            autopilot?.Drive(host);
            host.RunFrame(dt);
            invariants?.Check(host);
            count++;
            frontEnd.EndFrame(host, isLast: count == frames);
            stalled = stallSeconds > 0 && autopilot?.SecondsSinceRoundEnded >= stallSeconds;
        }
        return new FrameStats(count, watch.Elapsed.TotalSeconds, stalled);
    }
}

/// <summary>How many frames ran, how long they took on the wall clock, and whether the bot stalled.</summary>
internal readonly record struct FrameStats(int Frames, double Seconds, bool Stalled = false)
{
    public double MeanFrameMs => Frames == 0 ? 0 : Seconds * 1000.0 / Frames;

    public double Fps => Seconds <= 0 ? 0 : Frames / Seconds;
}
