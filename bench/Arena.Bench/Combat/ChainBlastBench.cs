using System.Diagnostics;
using System.Numerics;
using Arena.Engine;
using Arena.Game.Content;
using Arena.Game.Match;
using Arena.TestKit;

namespace Arena.Bench.Combat;

/// <summary>
/// A chain of 30 ammunition crates 3 units apart with an enemy beside each: one crate goes off and
/// sets off the rest in the same frame. Reports the logic and physics time of that frame and the
/// bytes it allocates (median of several fresh scenes), then the bytes per frame once the blasts,
/// their effects and the enemies' remains are gone.
/// </summary>
public sealed class ChainBlastBench : IBenchmark
{
    private const int Crates = 30;
    private const float Spacing = 3f;

    public string Name => "chain-blast";

    public void Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 9;
        Measure(out _, out _, out _, out _);                          // warms the JIT up
        var frameMs = new double[rounds];
        var frameBytes = new long[rounds];
        long afterBytes = 0;
        int killed = 0;
        for (int i = 0; i < rounds; i++)
        {
            Measure(out frameMs[i], out frameBytes[i], out afterBytes, out killed);
        }
        Array.Sort(frameMs);
        Array.Sort(frameBytes);
        Console.Out.WriteLine($"{Crates} crates, {Crates} enemies, {killed} killed in the blast frame");
        Console.Out.WriteLine($"blast frame ms (logic and physics): median {frameMs[rounds / 2]:F3}, min {frameMs[0]:F3}, max {frameMs[^1]:F3}");
        Console.Out.WriteLine($"blast frame bytes allocated: median {frameBytes[rounds / 2]}, max {frameBytes[^1]}");
        Console.Out.WriteLine($"bytes per frame once the blast is over (600 frames): {afterBytes / 600.0:F1}");
    }

    private static void Measure(out double ms, out long bytes, out long afterBytes, out int killed)
    {
        using var game = new GameHarness(seed: 7);
        CombatScene.Load(game, Line);
        game.Step(60);                                                // crates and enemies settle
        var scene = game.Scene;
        var first = scene.FindAllWithTagList(Tag.AmmoBox).OrderBy(c => c.Transform.Position.X).First();
        int enemiesBefore = scene.FindAllWithTagList(Tag.Enemy).Count;

        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        first.GetComponent<BoxExplosion>()!.Explode();
        Console.Out.WriteLine($"  explode {clock.Elapsed.TotalMilliseconds:F3}");
        game.Host.RunFrame(GameHarness.FrameTime);
        ms = clock.Elapsed.TotalMilliseconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        killed = enemiesBefore - scene.FindAllWithTagList(Tag.Enemy).Count;
        if (scene.FindAllWithTagList(Tag.AmmoBox).Count != 0)
        {
            throw new InvalidOperationException("the chain stopped short");
        }

        game.Step(60 * 5);                                            // effects, remains and puffs are gone
        long steady = GC.GetAllocatedBytesForCurrentThread();
        game.Step(600);
        afterBytes = GC.GetAllocatedBytesForCurrentThread() - steady;
    }

    /// <summary>A floor, the player far off, and the line of crates with their enemies.</summary>
    private static void Line(CombatScene arena)
    {
        CombatScene.Floor(arena);
        arena.Rig.Player.Transform.Position = new Vector3(0f, 1.05f, -60f);
        var crates = CrateTemplates.Build(arena.Scene);
        for (int i = 0; i < Crates; i++)
        {
            float x = (i - Crates / 2f) * Spacing;
            arena.Scene.Spawn(crates.AmmoBox, new Vector3(x, 1.3f, 0f), Quaternion.Identity);
            arena.SpawnEnemy(arena.Enemies.Enemy[0], new Vector3(x, 2.05f, 2f));
        }
    }
}

internal static class SceneLists
{
    public static List<Entity> FindAllWithTagList(this Scene scene, string tag)
    {
        var found = new List<Entity>();
        scene.FindAllWithTag(tag, found);
        return found;
    }
}
