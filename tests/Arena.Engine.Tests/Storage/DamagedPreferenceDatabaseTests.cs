/*
 * Damages a preference database in set and random ways, opens the store over it, and checks that
 * it still saves, that readable rows are rescued and that the damaged file is kept byte for byte
 * under another name. Make fills a healthy file through Stored, then overwrites, cuts or replaces
 * it and returns the resulting bytes for comparison. A row counts as rescued when its text equals
 * Value(i), so writing and counting must share that function. Stores are closed before their file
 * is read or replaced, and a second opening shows that what was saved lasts.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Arena.Engine.Storage;

namespace Arena.Engine.Tests.Storage;

public class DamagedPreferenceDatabaseTests
{
    /// <summary>
    /// At about 50 characters a value the rows fill many 4096-byte pages, so damage to one page
    /// costs a small share of them.
    /// </summary>
    private const int StoredRows = 2000;

    public enum Damage
    {
        Garbage,
        Text,
        ZeroBytes,
        BadHeader,
        FlippedBytes,
        TruncatedToHalf,
        TruncatedToHeader,
        WrongSchema,
    }

    // damage, then the fewest and the most of the stored rows that the fresh store must get back
    [Theory]
    [InlineData(Damage.Garbage, 0, 0)]
    [InlineData(Damage.Text, 0, 0)]
    [InlineData(Damage.ZeroBytes, 0, 0)]
    [InlineData(Damage.BadHeader, StoredRows, StoredRows)]
    [InlineData(Damage.FlippedBytes, StoredRows - 100, StoredRows)]
    [InlineData(Damage.TruncatedToHalf, StoredRows / 3, StoredRows - 100)]
    [InlineData(Damage.TruncatedToHeader, 0, 0)]
    [InlineData(Damage.WrongSchema, 0, 0)]
    public void A_damaged_database_is_moved_aside_intact_and_every_readable_row_goes_into_a_fresh_store(Damage damage, int fewest, int most)
    {
        using var folder = new TempDataFolder();
        byte[] damaged = Make(folder, damage);

        int saved;
        using (var store = folder.OpenPrefs())
        {
            Assert.True(store.IsPersistent);
            Assert.True(store.CanSave);
            // Compares the whole text, so a row that came back altered is not counted.
            saved = Enumerable.Range(0, StoredRows).Count(i => store.GetString("Key" + i) == Value(i));
            store.SetInt("Played", 1);
        }

        // A 4096-byte page holds fewer than 100 of these rows (4096 / 48 is about 85), so flips
        // within one page may cost up to 100 of the 2000. Half a file must give back between 666
        // and 1900.
        Assert.InRange(saved, fewest, most);
        string aside = folder.PrefsPath + SqlitePreferenceStore.DamagedSuffix;
        string line = Assert.Single(folder.Lines);
        Assert.Contains("is damaged", line, StringComparison.Ordinal);
        Assert.Contains("moved it to " + aside, line, StringComparison.Ordinal);
        // A flipped byte may land inside a row that still reads, with a wrong value: saved, but not intact.
        var tally = Regex.Match(line, @"; saved (\d+) row\(s\) of it and lost (\d+)( and whatever stood on \d+ unreadable page\(s\))? into a fresh store$");
        Assert.True(tally.Success, line);
        Assert.InRange(int.Parse(tally.Groups[1].Value, CultureInfo.InvariantCulture), saved, StoredRows);
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        using var reopened = folder.OpenPrefs();
        Assert.Equal(1, reopened.GetInt("Played"));
        // The same count after reopening shows that the rescued rows were written to the fresh
        // file, not just held in memory.
        Assert.Equal(saved, Enumerable.Range(0, StoredRows).Count(i => reopened.GetString("Key" + i) == Value(i)));
        // Still one line: the fresh store opens without a new complaint.
        Assert.Single(folder.Lines);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    public void Random_damage_anywhere_in_the_file_never_stops_the_store(int seed)
    {
        using var folder = new TempDataFolder();
        byte[] whole = Stored(folder);
        // The seed fixes the damage, so a failing case can be run again exactly.
        var random = new Arena.Engine.Time.SeededRandom((ulong)seed);
        // Bursts of flipped bytes all over the file, headers and cell pointers included, then a random cut.
        for (int burst = 0; burst < 40; burst++)
        {
            // Leaves room for a full burst: even from whole.Length - 16, the last byte written is
            // at whole.Length - 1.
            int at = random.Range(0, whole.Length - 16);
            for (int i = 0; i < 16; i++)
            {
                whole[at + i] = (byte)random.Range(0, 256);
            }
        }
        // At least half of the file stays. How many rows survive depends on the seed, so the test
        // asks just that the store saves and reads back.
        folder.Plant(SqlitePreferenceStore.FileName, whole[..random.Range(whole.Length / 2, whole.Length)]);

        using (var store = folder.OpenPrefs())
        {
            Assert.True(store.CanSave);
            store.SetInt("Played", 1);
        }

        using var reopened = folder.OpenPrefs();
        Assert.Equal(1, reopened.GetInt("Played"));
    }

    [Fact]
    public void Rows_that_make_no_sense_are_left_out_and_left_in_the_file_and_the_rest_stay_in_force()
    {
        using var folder = new TempDataFolder();
        using (var store = folder.OpenPrefs())
        {
            store.SetInt("People30", 2);
            store.SetInt("Score301", 50);
            store.SetString("Name301", "Ann");
        }
        // Written by SQL to get values into the file that do not fit their kind. Foo and Typed are
        // good. The other four are not: text for an int, 3000000000 above the int limit of
        // 2147483647, raw bytes in Name302, and 1e300, beyond a float's range of about 3.4e38.
        folder.Sql("""
            INSERT INTO prefs (key, kind, value) VALUES ('Foo', 1, 0.06), ('Score302', 0, 'abc'), ('Score303', 0, 3000000000),
                ('Name302', 2, x'00ff'), ('Score304', 1, 1e300), ('Typed', 0, 7);
            """);

        using (var store = folder.OpenPrefs())
        {
            Assert.True(store.CanSave);
            Assert.Equal((2, 50, "Ann", 0.06f, 7), (store.GetInt("People30"), store.GetInt("Score301"), store.GetString("Name301"), store.GetFloat("Foo"), store.GetInt("Typed")));
            Assert.False(store.HasKey("Score302") || store.HasKey("Score303") || store.HasKey("Name302") || store.HasKey("Score304"));
            // Written again by the game, a skipped key is simply replaced.
            store.SetInt("Score302", 40);
        }

        string line = Assert.Single(folder.Lines);
        Assert.StartsWith($"Preferences: {folder.PrefsPath} holds 4 row(s) that make no sense, left out and left as they are (", line, StringComparison.Ordinal);
        Assert.Contains("key \"Score302\": an int holds the text 'abc'", line, StringComparison.Ordinal);
        Assert.Contains("key \"Score303\": the int 3000000000 is out of range", line, StringComparison.Ordinal);
        // Senseless rows do not make the file damaged, so nothing is set aside.
        Assert.Empty(Directory.GetFiles(folder.Path, "*" + SqlitePreferenceStore.DamagedSuffix + "*"));
        using var reopened = folder.OpenPrefs();
        Assert.Equal(40, reopened.GetInt("Score302"));
        // Each opening reports afresh, so the last line is read: of the four bad rows, Score302
        // now holds 40 and three remain.
        Assert.Contains("holds 3 row(s) that make no sense", folder.Lines[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void An_earlier_aside_file_is_never_overwritten()
    {
        using var folder = new TempDataFolder();
        // The plain name and ".1" are both taken, which leaves ".2" as the next free one.
        folder.Plant(SqlitePreferenceStore.FileName + SqlitePreferenceStore.DamagedSuffix, [1, 2, 3]);
        folder.Plant(SqlitePreferenceStore.FileName + SqlitePreferenceStore.DamagedSuffix + ".1", [4, 5, 6]);
        byte[] damaged = Make(folder, Damage.Garbage);

        // Opening is enough to move the damaged file aside; nothing has to be read or saved.
        using (folder.OpenPrefs())
        {
        }

        string aside = folder.PrefsPath + SqlitePreferenceStore.DamagedSuffix;
        Assert.Equal([1, 2, 3], File.ReadAllBytes(aside));
        Assert.Equal([4, 5, 6], File.ReadAllBytes(aside + ".1"));
        Assert.Equal(damaged, File.ReadAllBytes(aside + ".2"));
        Assert.Contains("moved it to " + aside + ".2", Assert.Single(folder.Lines), StringComparison.Ordinal);
    }

    /// <summary>The bytes of a healthy prefs.db with <see cref="StoredRows"/> rows.</summary>
    private static byte[] Stored(TempDataFolder folder)
    {
        // Closed before the file is read, so that the bytes hold every row.
        using (var store = folder.OpenPrefs())
        {
            for (int i = 0; i < StoredRows; i++)
            {
                store.SetString("Key" + i, Value(i));
            }
        }
        return File.ReadAllBytes(folder.PrefsPath);
    }

    /// <summary>
    /// The number makes each value differ, so a row rescued under the wrong key counts as lost; the
    /// padding gives the file its length.
    /// </summary>
    private static string Value(int i) => $"value {i} " + new string('x', 40);

    /// <summary>Leaves a damaged prefs.db in the folder, once holding <see cref="StoredRows"/> rows, and returns its bytes.</summary>
    private static byte[] Make(TempDataFolder folder, Damage damage)
    {
        byte[] whole = Stored(folder);
        switch (damage)
        {
            case Damage.Garbage:
                // The remainder is at most 250, so it fits a byte unchanged.
                folder.Plant(SqlitePreferenceStore.FileName, Enumerable.Range(0, 5000).Select(i => (byte)(i * 37 % 251)).ToArray());
                break;
            case Damage.Text:
                folder.Plant(SqlitePreferenceStore.FileName, "{\"MapScale\": 1}"u8.ToArray());
                break;
            case Damage.ZeroBytes:
                // SQLite itself takes a file of no bytes for an empty database, yet here it must
                // be reported and set aside like other damage.
                folder.Plant(SqlitePreferenceStore.FileName, []);
                break;
            // Overwrites the 16 bytes where SQLite keeps its signature and leaves the rest alone,
            // which is why all rows are expected back.
            case Damage.BadHeader:
                "not a database!\0"u8.CopyTo(whole);
                folder.Plant(SqlitePreferenceStore.FileName, whole);
                break;
            case Damage.FlippedBytes:
                // A run of bytes in the middle of one page, as a bad sector or a stray write leaves it.
                for (int i = 0; i < 64; i++)
                {
                    // Whole-number division finds the start of the middle page: with 40 pages, 40
                    // / 2 * 4096 = 81920. Offsets 1500 to 1563 stay inside that page, and XOR with
                    // a nonzero value changes each byte.
                    whole[(whole.Length / 4096 / 2 * 4096) + 1500 + i] ^= 0xA5;
                }
                folder.Plant(SqlitePreferenceStore.FileName, whole);
                break;
            case Damage.TruncatedToHalf:
            case Damage.TruncatedToHeader:
                // SQLite's file header is 100 bytes long, so the shorter cut keeps the header and
                // no rows.
                folder.Plant(SqlitePreferenceStore.FileName, whole[..(damage == Damage.TruncatedToHalf ? whole.Length / 2 : 100)]);
                break;
            case Damage.WrongSchema:
                // Deleted first, or the new table would join the healthy prefs rows instead of
                // replacing them.
                File.Delete(folder.PrefsPath);
                folder.Sql("CREATE TABLE scores (name TEXT, score INTEGER); INSERT INTO scores VALUES ('Ala', 5);");
                break;
        }
        // Read from disk, not taken from the array, because the wrong-schema file is written by
        // SQL.
        return File.ReadAllBytes(folder.PrefsPath);
    }

}
