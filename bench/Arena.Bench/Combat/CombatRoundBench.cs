using System.Diagnostics;
using Arena.Game.Match;
using Arena.Game.Tools;
using Arena.TestKit;

namespace Arena.Bench.Combat;

/// <summary>
/// A 100 × 100 round at the enemy caps with the bot fighting: logic and physics time per frame and
/// bytes allocated per frame once the fight is under way. The player is made unkillable so the
/// fight never stops.
/// </summary>
public sealed class CombatRoundBench : IBenchmark
{
    public string Name => "combat-round";

    public void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 3600;
        using var game = new GameHarness(seed: 7);
        var health = CombatArena.Load(game).Rig.Health;
        var bot = new AutoPilot(7);
        void Frame()
        {
            health.maxHealth = 1e9f;
            health.health = 1e9f;
            bot.Drive(game.Host);
            game.Host.RunFrame(GameHarness.FrameTime);
        }

        for (int i = 0; i < 600; i++)
        {
            Frame();
        }
        var times = new double[frames];
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        var clock = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            clock.Restart();
            Frame();
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Array.Sort(times);
        var scene = game.Scene;
        int enemies = new[] { Tag.Enemy, Tag.BigEnemy, Tag.SpeedEnemy }.Sum(t => { var l = new List<Arena.Engine.Entity>(); scene.FindAllWithTag(t, l); return l.Count; });
        Console.Out.WriteLine($"frames {frames}, enemies alive at the end {enemies}, score {scene.FindWithTag(Tag.GameController)!.GetComponent<GameController>()!.points}");
        Console.Out.WriteLine($"ms per frame: mean {times.Average():F3}, median {times[frames / 2]:F3}, p99 {times[(int)(frames * 0.99)]:F3}, max {times[^1]:F3}");
        Console.Out.WriteLine($"bytes allocated per frame: {allocated / (double)frames:F0} (gen0 collections {GC.CollectionCount(0) - gcBefore})");
    }
}
