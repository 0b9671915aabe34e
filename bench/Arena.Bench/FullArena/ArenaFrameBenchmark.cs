using Arena.Bench.Combat;
using Arena.Engine;
using Arena.Game.Match;

namespace Arena.Bench.FullArena;

/// <summary>
/// One frame of a full 100 × 100 round: every crate and enemy cap reached, the level at its top,
/// the spawner counting seven tags each tick, physics stepping the bodies, and the bot fighting
/// with the player kept alive through the whole measured span, which starts once the fight is
/// steady (see <see cref="FightingRound.FillCaps"/>); bytes per frame are all the thread
/// allocated over the span, divided by its frames. Run with <c>arena-frame [frames]</c>.
/// </summary>
public sealed class ArenaFrameBenchmark : IBenchmark
{
    private static readonly string[] Kinds = [Tag.Box, Tag.AmmoBox, Tag.HealthBox, Tag.WeaponCrate, Tag.Enemy, Tag.BigEnemy, Tag.SpeedEnemy];

    public string Name => "arena-frame";

    public void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 3000;
        // The level at its top: the strongest variants, the biggest crates' points.
        using var round = new FightingRound(seed: 12345, startPoints: 2500);
        round.FillCaps();
        var scene = round.Game.Scene;
        var spawner = round.Round.Spawner;
        int[] caps = [spawner.maxBoxes, spawner.maxAmmoBoxes, spawner.maxHealthBoxes, spawner.maxWeaponBoxes,
            spawner.maxEnemies, spawner.maxBigEnemies, spawner.maxSpeedEnemies];
        Console.Out.WriteLine($"on the floor / cap: {string.Join(", ", Kinds.Select((tag, i) => $"{tag} {Count(scene, tag)}/{caps[i]}"))}");
        Console.Out.WriteLine($"live entities: {scene.Entities.Count}; warm-up at the caps {round.WarmUpSeconds:0} s");
        Report("at the caps", round, frames);

        // Counting goes through the scene's tag index, so idle entities of other tags cost the spawner nothing.
        for (int i = 0; i < 5000; i++)
        {
            scene.CreateEntity($"Idle {i}");
        }
        round.Settle();
        Report($"plus 5000 idle untagged entities, after {round.WarmUpSeconds:0} s more", round, frames);
        Console.Out.WriteLine($"state at the end: {scene.Entities.Count} live entities, points {round.Round.Controller.points}, hash {round.StateHash():x16}");
    }

    private static void Report(string what, FightingRound round, int frames)
    {
        long built = round.CopiesBuilt;
        var figures = FrameMeter.Measure(frames, round.Frame);
        Console.Out.WriteLine($"{what}, {figures.Frames} frames, {round.Enemies} enemies at the end, {round.CopiesBuilt - built} copies built"
            + $"{(round.PlayerDied ? ", PLAYER DIED" : "")}: {figures}");
    }

    private static int Count(Scene scene, string tag)
    {
        var found = new List<Entity>();
        scene.FindAllWithTag(tag, found);
        return found.Count;
    }
}
