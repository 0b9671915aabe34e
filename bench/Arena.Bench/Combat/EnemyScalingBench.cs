namespace Arena.Bench.Combat;

/// <summary>
/// How logic + physics grow with the crowd: the fighting round at the 100 × 100 enemy caps and at
/// ten times them, in turns, and the ratio of their medians (linear growth is 10×). Run with
/// <c>enemy-scaling [frames] [rounds]</c>.
/// </summary>
public sealed class EnemyScalingBench : IBenchmark
{
    private const int Factor = 10;

    public string Name => "enemy-scaling";

    public void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 900;
        int rounds = args.Length > 1 && int.TryParse(args[1], out var r) && r > 0 ? r : 3;
        var single = new List<double>();
        var crowd = new List<double>();
        // A first pair that is thrown away: until the JIT has settled, the first round runs slow.
        Round(1, frames);
        Round(Factor, frames);
        for (int i = 0; i < rounds; i++)
        {
            single.Add(Round(1, frames));
            crowd.Add(Round(Factor, frames));
        }
        double a = FrameMeter.Median(single), b = FrameMeter.Median(crowd);
        Console.Out.WriteLine($"median of {rounds}: 1× {a:0.000} ms, {Factor}× {b:0.000} ms per frame; {Factor}× costs {b / a:0.0}× the 1× frame");
    }

    private static double Round(int factor, int frames)
    {
        using var round = new FightingRound(seed: 11, enemyCapFactor: factor);
        round.FillCaps();
        var figures = FrameMeter.Measure(frames, round.Frame);
        Console.Out.WriteLine($"{factor}× caps, {round.Enemies}/{round.EnemyCap} enemies, live entities {round.Game.Scene.Entities.Count}"
            + $"{(round.PlayerDied ? ", PLAYER DIED" : "")}: {figures}");
        return figures.Mean;
    }
}
