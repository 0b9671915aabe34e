namespace Arena.Bench.Combat;

/// <summary>
/// The 100 × 100 arena at its caps with the real spawner and the bot fighting at level 2, the
/// player kept alive: logic and physics time per frame and managed bytes per frame (all the
/// thread allocated over the span, divided by its frames) once the fight is steady (see
/// <see cref="FightingRound.FillCaps"/>). Run with <c>combat-round [frames]</c>.
/// </summary>
public sealed class CombatRoundBench : IBenchmark
{
    public string Name => "combat-round";

    public void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 3600;
        using var round = new FightingRound(seed: 7);
        round.FillCaps();
        int enemiesBefore = round.Enemies;
        long built = round.CopiesBuilt;
        var figures = FrameMeter.Measure(frames, round.Frame);
        var scene = round.Game.Scene;
        Console.Out.WriteLine($"frames {frames} after {round.WarmUpSeconds:0} s of warm-up at the caps; enemies at the start / end of the span {enemiesBefore} / {round.Enemies} "
            + $"(cap {round.EnemyCap}); copies built in the span {round.CopiesBuilt - built}; live entities {scene.Entities.Count}; player died: {(round.PlayerDied ? "yes" : "no")}");
        Console.Out.WriteLine(figures);
    }
}
