/*
 * Tests that committed score rows survive a sudden kill, using the same program in two roles. The
 * parent starts itself again with a child argument; the child inserts and commits rows without
 * end, printing the count after each commit. The parent kills it after a random delay, takes the
 * last count printed, then opens the store itself and compares. All kills share one folder, so
 * each child opens the store the previous one left behind.
 */
using System.Diagnostics;
using Arena.Engine.Diagnostics;
using Arena.Engine.Storage;
using Arena.Engine.Time;
using Arena.Game.Scores;

namespace Arena.Bench.Storage;

/// <summary>
/// Kills a program that enters rounds into a best-scores table at random moments, as kill -9 does,
/// and checks after each kill that every round it had committed is there and the table is whole.
/// Run with <c>score-kill [kills]</c>.
/// </summary>
public sealed class ScoreKillBench : IBenchmark
{
    private const string Child = "--child";

    public string Name => "score-kill";

    public void Run(string[] args)
    {
        if (args is [Child, string childFolder, string seed])
        {
            EnterRounds(childFolder, ulong.Parse(seed, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        int kills = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 20;
        string folder = Path.Combine(Path.GetTempPath(), "arena-kill-" + Guid.NewGuid().ToString("N"));
        var random = new SeededRandom(7);
        int lost = 0;
        try
        {
            for (int kill = 1; kill <= kills; kill++)
            {
                // The kill number seeds the child's scores and names, so they differ between
                // kills. A child killed before its first commit yields 0, which any row count
                // satisfies.
                int committed = RunAndKill(folder, kill, random.Range(100, 1500));
                var (rows, problem) = Check(folder);
                // More rows than announced is no loss: a child can be killed after a commit but
                // before its line is out, leaving 41 rows when 40 were announced.
                if (rows < committed || problem is not null)
                {
                    lost++;
                    Console.Out.WriteLine($"kill {kill}: committed {committed}, found {rows} rows{(problem is null ? "" : ", " + problem)}");
                }
            }
            Console.Out.WriteLine($"{kills} kills, {lost} of them lost committed rows or left a broken table; {Check(folder).Rows} rows at the end");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Starts the program, kills it after <paramref name="milliseconds"/>, and returns the last count it said it had committed.</summary>
    private static int RunAndKill(string folder, int seed, int milliseconds)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!, [typeof(ScoreKillBench).Assembly.Location, "score-kill", Child, folder, seed.ToString(System.Globalization.CultureInfo.InvariantCulture)])
        {
            RedirectStandardOutput = true,
        };
        using var process = Process.Start(start)!;
        int committed = 0;
        // Runs on another thread than the one waiting below, hence the volatile access; the null
        // that marks the end of the output is skipped by the type test.
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is string text && text.StartsWith("committed ", StringComparison.Ordinal))
            {
                Volatile.Write(ref committed, int.Parse(text["committed ".Length..], System.Globalization.CultureInfo.InvariantCulture));
            }
        };
        process.BeginOutputReadLine();
        // Serves as the delay before the kill, and returns sooner if the child ends by itself.
        process.WaitForExit(milliseconds);
        int acknowledged = Volatile.Read(ref committed);
        process.Kill();
        // Without a timeout this also waits until the redirected output has been read to its end,
        // so lines printed just before the kill still count in the second read.
        process.WaitForExit();
        return Math.Max(acknowledged, Volatile.Read(ref committed));
    }

    private static void EnterRounds(string folder, ulong seed)
    {
        var log = new Log(new ListLogSink());
        var random = new SeededRandom(seed);
        var store = new SqlitePreferenceStore(folder, log, ScoreTable.RowPrefixes);
        int count = 0;
        while (true)
        {
            ScoreTable.Large.Insert(store, log, ref count, random.Range(0, 1000), "P" + random.Range(0, 100));
            // The commit must come before the line: announcing first would let a kill in between
            // look like a lost row.
            store.Commit();
            Console.Out.WriteLine($"committed {count}");
        }
    }

    /// <summary>How many rows the table holds, and what is wrong with it, if anything.</summary>
    private static (int Rows, string? Problem) Check(string folder)
    {
        using var store = new SqlitePreferenceStore(folder, new Log(new ListLogSink()), ScoreTable.RowPrefixes);
        var table = ScoreTable.Large;
        int count = store.GetInt(table.CountKey);
        // Rows are numbered from 1 and run from the highest score down, ties allowed: 900, 700,
        // 700 passes, while 900, 700, 800 reports row 3.
        for (int row = 1; row <= count; row++)
        {
            if (!store.HasKey(table.NameKey(row)) || !store.HasKey(table.ScoreKey(row)))
            {
                return (count, $"row {row} is missing");
            }
            if (row > 1 && store.GetInt(table.ScoreKey(row)) > store.GetInt(table.ScoreKey(row - 1)))
            {
                return (count, $"row {row} scores more than the row above it");
            }
        }
        // A score stored just beyond the count means the count and the rows disagree, so it is
        // reported even though the counted rows are in order.
        return store.HasKey(table.ScoreKey(count + 1)) ? (count, "a row past the count") : (count, null);
    }
}
