using System.Diagnostics;
using Arena.Engine;
using Arena.Game.Match;
using Arena.TestKit;

namespace Arena.Bench.FullArena;

/// <summary>
/// One frame of a full 100 × 100 round: every crate and enemy cap reached, the level at its top,
/// the spawner counting seven tags each tick, physics stepping the bodies. Run with
/// <c>arena-frame [frames]</c>.
/// </summary>
public sealed class ArenaFrameBenchmark : IBenchmark
{
    private static readonly string[] Kinds = [Tag.Box, Tag.AmmoBox, Tag.HealthBox, Tag.WeaponCrate, Tag.Enemy, Tag.BigEnemy, Tag.SpeedEnemy];

    public string Name => "arena-frame";

    public void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 3000;
        using var game = new GameHarness();
        var round = ArenaRound.Start(game, ArenaRound.SettingsWithScale(ArenaSize.Large));
        var spawner = round.Spawner;
        game.Step();

        FastCaps.Open(round.Controller, spawner);
        game.StepSeconds(10f);
        var counts = Kinds.Select(tag => Count(game.Scene, tag)).ToArray();
        int[] caps = [spawner.maxBoxes, spawner.maxAmmoBoxes, spawner.maxHealthBoxes, spawner.maxWeaponBoxes,
            spawner.maxEnemies, spawner.maxBigEnemies, spawner.maxSpeedEnemies];
        Console.Out.WriteLine($"on the floor / cap: {string.Join(", ", Kinds.Select((tag, i) => $"{tag} {counts[i]}/{caps[i]}"))}");
        Console.Out.WriteLine($"live entities: {game.Scene.Entities.Count}");


        // Let the crates settle before measuring.
        game.StepSeconds(5f);
        Measure(game, frames, "at the caps");

        // Counting goes through the scene's tag index, so idle entities of other tags cost the spawner nothing.
        for (int i = 0; i < 5000; i++)
        {
            game.Scene.CreateEntity($"Idle {i}");
        }
        game.Step(60);
        Measure(game, frames, "plus 5000 idle untagged entities");
    }

    private static void Measure(GameHarness game, int frames, string what)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        game.Step(frames);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.Out.WriteLine($"{what}, {frames} frames: {watch.Elapsed.TotalMilliseconds / frames:0.000} ms/frame, {bytes / (double)frames:0.0} bytes/frame");
    }

    private static int Count(Scene scene, string tag)
    {
        var found = new List<Entity>();
        scene.FindAllWithTag(tag, found);
        return found.Count;
    }
}
