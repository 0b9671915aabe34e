/*
 * Times the SQLite preference store on a throwaway folder under the temp path, in phases that
 * depend on each other. The store is first filled in one commit, then rounds of scattered writes,
 * frames of three changed keys and frames of three unchanged keys run against that same open
 * store. It is then disposed and opened again several times, each time checking that keys from the
 * fill can still be read. Log lines collected from the stores are printed at the end, and the
 * folder is deleted however the run ends.
 */
using System.Diagnostics;
using Arena.Engine.Diagnostics;
using Arena.Engine.Storage;

namespace Arena.Bench.Storage;

/// <summary>
/// The SQLite preference store at a size far past what the score tables reach: 200,000 keys.
/// Measures one frame that writes 20,000 keys (set + commit), a frame that writes three keys, a frame
/// that rewrites unchanged values, and reopening the store (load everything + integrity check).
/// </summary>
public sealed class PreferenceStoreBenchmark : IBenchmark
{
    /// <summary>
    /// Must leave remainder 2 when divided by 3, because the check after reopening expects key
    /// StoredKeys - 2 to be a score and StoredKeys - 1 a name (199,998 and 199,999).
    /// </summary>
    private const int StoredKeys = 200_000;
    private const int FrameKeys = 20_000;
    private const int Rounds = 7;

    public string Name => "storage-prefs";

    public void Run(string[] args)
    {
        string folder = Path.Combine(Path.GetTempPath(), "arena-bench-" + Guid.NewGuid().ToString("N"));
        var sink = new ListLogSink();
        var log = new Log(sink);
        try
        {
            var store = new SqlitePreferenceStore(folder, log);
            var fill = Stopwatch.StartNew();
            for (int i = 0; i < StoredKeys; i++)
            {
                SetKey(store, i, round: 0);
            }
            store.Commit();
            Console.Out.WriteLine($"fill {StoredKeys} keys in one commit: {fill.Elapsed.TotalMilliseconds:0} ms, file {new FileInfo(store.DatabasePath).Length / 1024} KiB");

            var set = new List<double>();
            var commit = new List<double>();
            long allocated = 0;
            for (int round = 1; round <= Rounds; round++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                var watch = Stopwatch.StartNew();
                for (int i = 0; i < FrameKeys; i++)
                {
                    // Spread over the whole key range, so the pages written are scattered as in a real store.
                    SetKey(store, i * (StoredKeys / FrameKeys) + round, round);
                }
                set.Add(watch.Elapsed.TotalMilliseconds);
                watch.Restart();
                store.Commit();
                commit.Add(watch.Elapsed.TotalMilliseconds);
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            // The two medians may come from different rounds, while the worst total adds the set
            // and commit times of the same round. The allocation is the last round's.
            Console.Out.WriteLine($"frame writing {FrameKeys} keys into {StoredKeys}: set {Median(set):0.0} ms + commit {Median(commit):0.0} ms "
                + $"(median of {Rounds}; worst total {set.Zip(commit).Max(p => p.First + p.Second):0.0} ms), {allocated / 1024} KiB allocated");

            Console.Out.WriteLine($"frame writing 3 keys: {PerFrame(store, frame => { store.SetInt("Easter", frame & 1); store.SetInt("Christmas", frame & 1); store.SetInt("Halloween", frame & 1); }):0.000} ms");
            // The frames before ended on frame 599, which left 1 in these keys, so the first frame
            // here still changes them to 0 and its cost is part of the average.
            Console.Out.WriteLine($"frame rewriting 3 unchanged keys: {PerFrame(store, _ => { store.SetInt("Easter", 0); store.SetInt("Christmas", 0); store.SetInt("Halloween", 0); }):0.0000} ms");
            store.Dispose();

            var open = new List<double>();
            long openAllocated = 0;
            for (int round = 0; round < Rounds; round++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                var watch = Stopwatch.StartNew();
                using var reopened = new SqlitePreferenceStore(folder, log);
                // Taken before the lookups and the disposal at the end of the iteration, so only
                // the constructor is timed.
                open.Add(watch.Elapsed.TotalMilliseconds);
                openAllocated = GC.GetAllocatedBytesForCurrentThread() - before;
                if (reopened.GetInt("Score" + (StoredKeys - 2)) == 0 || reopened.GetString("Name" + (StoredKeys - 1)).Length == 0)
                {
                    throw new InvalidOperationException("the reopened store lost its keys");
                }
            }
            Console.Out.WriteLine($"reopen with {StoredKeys} keys: {Median(open):0.0} ms (median of {Rounds}, worst {open.Max():0.0} ms), {openAllocated / 1024} KiB allocated");
            if (sink.Lines.Count > 0)
            {
                Console.Out.WriteLine("log: " + string.Join(" | ", sink.Lines));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void SetKey(SqlitePreferenceStore store, int i, int round)
    {
        // The index alone fixes the key and its type, so a later round overwrites the same key
        // with another value: index 4 is "Name4", holding "Player 4" after the fill and "Player 6"
        // if written in round 2.
        switch (i % 3)
        {
            case 0: store.SetInt("Score" + i, i + round); break;
            case 1: store.SetString("Name" + i, "Player " + (i + round)); break;
            default: store.SetFloat("Speed" + i, (i + round) * 0.01f); break;
        }
    }

    private static double PerFrame(SqlitePreferenceStore store, Action<int> frame)
    {
        const int frames = 600;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            frame(i);
            store.Commit();
        }
        // A mean over all frames, commits included, unlike the medians used for the larger phases.
        return watch.Elapsed.TotalMilliseconds / frames;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        // With an even count this is the upper of the two middle values; with 7 rounds it is the
        // fourth smallest. An empty list throws.
        return sorted[sorted.Count / 2];
    }
}
