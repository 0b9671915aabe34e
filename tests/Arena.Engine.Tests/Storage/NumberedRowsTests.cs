/*
 * Checks that the SQLite preference store, which keeps numbered keys of given prefixes as ordered
 * rows, reads the same as one that holds every key by itself. A long random run applies each
 * change to both and compares them after every step, across commits, simulated crashes and
 * reopenings. The other tests check one property each, such as how few rows an insertion writes,
 * the move from an older table layout, or recovery from a damaged file. An open store keeps a
 * second one from saving, so the order of Dispose and Open matters wherever the second has to
 * write.
 */
using Arena.Engine.Storage;
using Arena.Engine.Time;
using Arena.TestKit;

namespace Arena.Engine.Tests.Storage;

public class NumberedRowsTests
{
    // "A1" and "B" are kept as rows; "A" is not, and its rows 11 to 19 are the keys of rows 1 to 9 of "A1".
    private static readonly string[] Prefixes = ["A1", "B"];
    /// <summary>
    /// A goes through the same shifts although the store isn't given it as a prefix, so shifting
    /// keys held one by one is tested too, even where they are also rows of A1.
    /// </summary>
    private static readonly string[] Families = ["A1", "B", "A"];

    /// <summary>
    /// Rows 0 to 31 reach past the shifted ranges, and 200 and 1000 lie far beyond them. X, the
    /// bare prefix A1 and B01 with its leading zero are no rows of A1 or B.
    /// </summary>
    private static readonly string[] Keys =
        [.. Families.SelectMany(prefix => Enumerable.Range(0, 32).Concat([200, 1000]).Select(row => prefix + row)), "X", "A1", "B01"];

    public static TheoryData<int> Seeds => [.. Enumerable.Range(1, 8)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Every_key_reads_as_if_each_were_written_one_by_one_also_after_a_crash_or_a_reopen(int seed)
    {
        using var folder = new TempDataFolder();
        // A fixed seed makes the run repeatable, and AssertSame names the step at which the stores
        // part.
        var random = new SeededRandom((ulong)seed);
        var expected = new KeyByKeyPreferences();
        var store = Open(folder);
        // Long lists to start with, so most shifts move rows held as lists.
        for (int row = 1; row <= 20; row++)
        {
            Both(store, expected, prefs => prefs.SetString("A1" + row, "n" + row));
            Both(store, expected, prefs => prefs.SetInt("B" + row, 40 - row));
        }
        try
        {
            for (int step = 0; step < 600; step++)
            {
                string key = Keys[random.Range(0, Keys.Length)];
                string family = Families[random.Range(0, Families.Length)];
                // Ranges start at -1 or above and may end up to 3 below their start, so row
                // numbers below 1 and empty ranges are tried as well.
                int from = random.Range(-1, 26);
                int through = random.Range(from - 3, 29);
                switch (random.Range(0, 12))
                {
                    case 0 or 1:
                        int value = random.Range(-3, 40);
                        Both(store, expected, prefs => prefs.SetInt(key, value));
                        break;
                    case 2:
                        string text = random.Range(0, 4) == 0 ? "" : "n" + random.Range(0, 9);
                        Both(store, expected, prefs => prefs.SetString(key, text));
                        break;
                    case 3:
                        float number = random.Range(0, 3) * 0.5f;
                        Both(store, expected, prefs => prefs.SetFloat(key, number));
                        break;
                    case 4:
                        Both(store, expected, prefs => prefs.DeleteKey(key));
                        break;
                    case 5 or 6:
                        Both(store, expected, prefs => prefs.ShiftStrings(family, from, through));
                        break;
                    case 7 or 8:
                        Both(store, expected, prefs => prefs.ShiftInts(family, from, through));
                        break;
                    case 9:
                        // Values are set between -3 and 39, so these limits fall below, among and
                        // above them, and the search may find nothing.
                        int below = random.Range(-5, 45);
                        Assert.Equal(((IPreferenceStore)expected).FirstIntBelow(family, through, below), store.FirstIntBelow(family, through, below));
                        break;
                    case 10:
                        // What a kill at this moment leaves on the disk holds every committed change.
                        store.Commit();
                        using (var crashed = folder.CopyOfPrefsOnDisk())
                        using (var reopened = Open(crashed))
                        {
                            AssertSame(expected, reopened, step);
                        }
                        break;
                    default:
                        // Disposed first so that the new store finds the database free and can
                        // save. The variable is replaced, so the finally block closes whichever
                        // store is the latest.
                        store.Dispose();
                        store = Open(folder);
                        break;
                }
                AssertSame(expected, store, step);
            }
        }
        finally
        {
            store.Dispose();
        }
        Assert.True(folder.Lines.Count == 0, string.Join("\n", folder.Lines));
    }

    [Fact]
    public void A_new_row_adds_one_stored_row_to_each_family_and_moves_none()
    {
        using var folder = new TempDataFolder();
        using var store = Open(folder);
        for (int row = 1; row <= 1000; row++)
        {
            store.SetString("A1" + row, "P" + row);
            store.SetInt("B" + row, 1000 - row);
        }
        store.Commit();
        var before = StoredRows(folder);

        // Two hundred rounds that tie with row 500, each entered below the one before: the worst case for places between rows.
        int changed = 0;
        for (int count = 1000; count < 1200; count++)
        {
            // The first round finds row 501, which holds 499, and moves rows 501 to 1000 down by
            // one to make room. The new 500 isn't below 500, so the next round finds row 502.
            int row = store.FirstIntBelow("B", count, 500);
            store.ShiftStrings("A1", row, count);
            store.ShiftInts("B", row, count);
            store.SetString("A1" + row, "New" + count);
            store.SetInt("B" + row, 500);
            store.Commit();
            var after = StoredRows(folder);
            // Counts rows that are new or differ in place or content from the round before. One
            // new row per family and round makes 400 the least; rewriting each shifted row would
            // add about 1000 a round.
            changed += after.Except(before).Count();
            before = after;
        }

        Assert.Equal(2400, before.Count);
        // Now and then the places around the new rows are spread out again, never the whole list.
        Assert.InRange(changed, 400, 2000);
        using var reopened = Open(folder);
        // Row r held 1000 - r at first, so rank 500 comes once for its own row and 200 times more
        // for the newcomers. Row 1200 is left out: it holds 0, which a missing key would give as
        // well.
        int[] ranks = [.. Enumerable.Range(1, 500), .. Enumerable.Repeat(500, 200), .. Enumerable.Range(501, 499)];
        Assert.Equal(ranks.Select(r => 1000 - r), Enumerable.Range(1, 1199).Select(r => reopened.GetInt("B" + r)));
        Assert.Equal(Enumerable.Range(1000, 200).Select(count => "New" + count), Enumerable.Range(501, 200).Select(r => reopened.GetString("A1" + r)));
    }

    [Fact]
    public void A_database_of_the_earlier_layout_moves_its_numbered_keys_into_rows_once_and_reads_the_same()
    {
        using var folder = new TempDataFolder();
        // Kind 0 is a whole number, 2 a string and 1 a float, stored here as its 32-bit pattern.
        // The numbered keys to be moved are B1, B2, B4, A11 and A12, the last two being rows 1 and
        // 2 of A1.
        folder.Sql($"""
            CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL CHECK (kind IN (0, 1, 2)), value ANY NOT NULL) STRICT, WITHOUT ROWID;
            INSERT INTO prefs VALUES ('People', 0, 4), ('B1', 0, 50), ('B2', 2, 'not a score'), ('B4', 0, 10), ('B900', 0, 7),
                ('A11', 2, 'Ann'), ('A12', 2, 'Bob'), ('A1', 0, 3), ('B01', 0, 1), ('RotationXSpeed', 1, {BitConverter.SingleToInt32Bits(0.06f)});
            PRAGMA user_version = 1;
            """);
        var expected = new Dictionary<string, object>
        {
            ["People"] = 4,
            ["B1"] = 50,
            ["B2"] = "not a score",
            ["B4"] = 10,
            ["B900"] = 7,
            ["A11"] = "Ann",
            ["A12"] = "Bob",
            ["A1"] = 3,
            ["B01"] = 1,
        };

        using (var store = Open(folder))
        {
            AssertReads(expected, store);
            Assert.False(store.HasKey("B3"));
            Assert.Equal(0.06f, store.GetFloat("RotationXSpeed"));
        }

        Assert.Equal([
            $"Preferences: {folder.PrefsPath} kept 1 float(s) as bit patterns; they are stored as plain numbers now",
            $"Preferences: {folder.PrefsPath} kept 5 numbered key(s) one by one; they are stored as rows of their lists now",
        ], folder.Lines);
        Assert.Equal(3L, folder.Sql("PRAGMA user_version")[0][0]);
        // A row far past the others stays a key of its own, as do keys that are no row of a family.
        Assert.Equal(["A1", "B01", "B900", "People", "RotationXSpeed"], folder.Sql("SELECT key FROM prefs ORDER BY key").Select(r => (string)r[0]));
        // The entry of kind 3 stands for the missing B3. A row's number follows from its position
        // in order of place, so without it B4 would read as B3.
        Assert.Equal([("A1", 2L, "Ann"), ("A1", 2L, "Bob"), ("B", 0L, 50L), ("B", 2L, "not a score"), ("B", 3L, 0L), ("B", 0L, 10L)],
            folder.Sql("SELECT prefix, kind, value FROM pref_rows ORDER BY prefix, place").Select(r => ((string)r[0], (long)r[1], r[2])));
        // The second opening adds no log line, which shows that the move has run only once.
        using var reopened = Open(folder);
        AssertReads(expected, reopened);
        Assert.Equal(2, folder.Lines.Count);
    }

    [Theory]
    [InlineData("9999999999")]
    [InlineData("1.5")]
    public void A_row_that_makes_no_sense_reads_as_missing_and_the_rows_after_it_keep_their_numbers(string stored)
    {
        using var folder = new TempDataFolder();
        using (var store = Open(folder))
        {
            for (int row = 1; row <= 5; row++)
            {
                store.SetInt("B" + row, 60 - 10 * row);
            }
            store.Commit();
        }
        // OFFSET 1 picks the second row by place, B2, which held 40. 9999999999 doesn't fit an int
        // and 1.5 isn't whole.
        folder.Sql($"UPDATE pref_rows SET value = {stored} WHERE prefix = 'B' AND place = (SELECT place FROM pref_rows WHERE prefix = 'B' ORDER BY place LIMIT 1 OFFSET 1)");

        using var reopened = Open(folder);

        Assert.Equal([50, 0, 30, 20, 10], Enumerable.Range(1, 5).Select(row => reopened.GetInt("B" + row)));
        Assert.Contains(folder.Lines, line => line.Contains("make no sense", StringComparison.Ordinal));
    }

    /// <summary>
    /// With only the header spoiled all 2000 rows must come back; with half the file gone, at least
    /// 600.
    /// </summary>
    [Theory]
    [InlineData(DamagedRows.BadHeader, 2000)]
    [InlineData(DamagedRows.TruncatedToHalf, 600)]
    public void A_damaged_file_gives_back_its_rows_in_order(DamagedRows damage, int fewest)
    {
        using var folder = new TempDataFolder();
        using (var store = Open(folder))
        {
            for (int row = 1; row <= 2000; row++)
            {
                store.SetString("A1" + row, "Player " + row + new string('x', 30));
                store.SetInt("B" + row, 5000 - row);
            }
        }
        byte[] whole = File.ReadAllBytes(folder.PrefsPath);
        // These 16 bytes cover just the header string by which SQLite knows its files, so what
        // follows stays whole.
        if (damage == DamagedRows.BadHeader)
        {
            "not a database!\0"u8.CopyTo(whole);
        }
        folder.Plant(SqlitePreferenceStore.FileName, damage == DamagedRows.BadHeader ? whole : whole[..(whole.Length / 2)]);

        using (var store = Open(folder))
        {
            Assert.True(store.CanSave);
            // Stored scores run from 4999 down to 3000, so the first 0 marks the first row that
            // was not recovered.
            var scores = Enumerable.Range(1, 2000).Select(r => store.GetInt("B" + r)).TakeWhile(s => s > 0).ToList();
            Assert.InRange(scores.Count, fewest, 2000);
            Assert.Equal(scores.OrderDescending(), scores);
            Assert.StartsWith("Player ", store.GetString("A1" + fewest), StringComparison.Ordinal);
        }
        Assert.Contains("is damaged", Assert.Single(folder.Lines), StringComparison.Ordinal);
    }

    public enum DamagedRows
    {
        BadHeader,
        TruncatedToHalf,
    }

    [Fact]
    public void Rows_entered_while_another_copy_holds_the_database_are_saved_once_it_is_free()
    {
        using var folder = new TempDataFolder();
        var owner = Open(folder);
        for (int row = 1; row <= 5; row++)
        {
            owner.SetInt("B" + row, 60 - (10 * row));
        }
        owner.SetInt("X", 1);
        owner.Commit();

        using var second = Open(folder);
        Assert.False(second.CanSave);
        Assert.Equal([50, 40, 30, 20, 10], Enumerable.Range(1, 5).Select(r => second.GetInt("B" + r)));
        // Moves 40, 30, 20 and 10 to rows 3 to 6, and B2 then takes 45: five changed rows, the
        // count named in the log line below.
        second.ShiftInts("B", 2, 5);
        second.SetInt("B2", 45);
        // Changed after the second store was opened, so X must read 2 at the end: saving the
        // second's rows may not bring back the older 1.
        owner.SetInt("X", 2);
        owner.Dispose();
        // A blocked store tries the database again within this many commits.
        for (int i = 0; i < SqlitePreferenceStore.RetryCommits; i++)
        {
            second.Commit();
        }

        Assert.True(second.CanSave);
        Assert.Contains($"Preferences: {folder.PrefsPath} can be written again; saving 5 change(s) of this session", folder.Lines);
        second.Dispose();
        using var reopened = Open(folder);
        Assert.Equal([50, 45, 40, 30, 20, 10], Enumerable.Range(1, 6).Select(r => reopened.GetInt("B" + r)));
        Assert.Equal(2, reopened.GetInt("X"));
    }

    /// <summary>
    /// Name100 with row 1 and Name with row 1001 would both be the key Name1001, so that key would
    /// belong to two lists.
    /// </summary>
    [Theory]
    [InlineData("Name", "Name100")]
    [InlineData("Score30", "Score30")]
    [InlineData("", "B")]
    public void Families_that_would_share_a_key_are_refused(string first, string second)
    {
        using var folder = new TempDataFolder();
        Assert.Throws<ArgumentException>(() => new SqlitePreferenceStore(folder.Path, folder.Log, [first, second]));
    }

    private static SqlitePreferenceStore Open(TempDataFolder folder) => new(folder.Path, folder.Log, Prefixes);

    private static void Both(SqlitePreferenceStore store, IPreferenceStore expected, Action<IPreferenceStore> write)
    {
        write(store);
        write(expected);
    }

    /// <summary>
    /// Reads each key through all three getters, so a number read as a string must give the same
    /// answer in both stores too. Floats are compared as bits, which tells 0 from -0.
    /// </summary>
    private static void AssertSame(IPreferenceStore expected, IPreferenceStore actual, int step)
    {
        foreach (string key in Keys)
        {
            Assert.True(
                (expected.HasKey(key), expected.GetInt(key), expected.GetString(key), BitConverter.SingleToInt32Bits(expected.GetFloat(key)))
                == (actual.HasKey(key), actual.GetInt(key), actual.GetString(key), BitConverter.SingleToInt32Bits(actual.GetFloat(key))),
                $"step {step}, key {key}: expected {Describe(expected, key)}, found {Describe(actual, key)}");
        }
    }

    private static string Describe(IPreferenceStore prefs, string key) =>
        $"{(prefs.HasKey(key) ? "held" : "missing")} int {prefs.GetInt(key)} string '{prefs.GetString(key)}' float {prefs.GetFloat(key)}";

    private static void AssertReads(Dictionary<string, object> expected, IPreferenceStore prefs)
    {
        foreach (var (key, value) in expected)
        {
            Assert.Equal(value, value is int ? prefs.GetInt(key) : prefs.GetString(key));
        }
    }

    /// <summary>
    /// Works on a copy of what is on the disk, so changes not yet committed don't appear. Kind and
    /// value are joined into one text so that rows compare as plain tuples.
    /// </summary>
    private static HashSet<(string, long, string)> StoredRows(TempDataFolder folder)
    {
        using var copy = folder.CopyOfPrefsOnDisk();
        return [.. copy.Sql("SELECT prefix, place, kind || ':' || value FROM pref_rows").Select(r => ((string)r[0], (long)r[1], (string)r[2]))];
    }


}
