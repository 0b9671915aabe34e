/*
 * Runs a frame callback repeatedly and turns the separate timings, allocated bytes and gen0
 * collections into one set of figures.
 */
using System.Diagnostics;

namespace Arena.Bench;

/// <summary>Milliseconds per frame (median, mean, p99, max) and managed bytes per frame over a run of frames.</summary>
public readonly record struct FrameFigures(int Frames, double Median, double Mean, double P99, double Max, double BytesPerFrame, int Gen0)
{
    public override string ToString() =>
        $"ms per frame: median {Median:0.000}, mean {Mean:0.000}, p99 {P99:0.000}, max {Max:0.000}; bytes per frame {BytesPerFrame:0.0} (gen0 collections {Gen0})";
}

/// <summary>Times frames one by one on the calling thread.</summary>
public static class FrameMeter
{
    public static FrameFigures Measure(int frames, Action frame)
    {
        var times = new double[frames];
        var clock = new Stopwatch();
        int gen0 = GC.CollectionCount(0);
        // Read after the array and stopwatch exist, so their memory isn't charged to the frames.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            clock.Restart();
            frame();
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        gen0 = GC.CollectionCount(0) - gen0;
        double mean = times.Average();
        Array.Sort(times);
        // The indexes rely on the sort above: 900 frames give 450 for the median and 891 for p99.
        // Zero frames would already have thrown in Average.
        return new FrameFigures(frames, times[frames / 2], mean, times[(int)(frames * 0.99)], times[^1], bytes / (double)frames, gen0);
    }

    public static double Median(IEnumerable<double> values)
    {
        // Sorts a copy, leaving the caller's order alone. An even count yields the upper middle
        // value, the third smallest of four.
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
