/*
 * Checks how SqlitePreferenceStore keeps typed values from one session to the next, and what it
 * does when the database is locked, read-only, unusable or in an earlier format. The tests share
 * no state: each makes its own TempDataFolder, and closing one store and opening another on that
 * folder plays the part of a restart. folder.Lines collects what the stores logged, while
 * folder.Sql and folder.CopyOfPrefsOnDisk look at the disk without going through a store. An open
 * store keeps a lock on the file, so a store is disposed before the next one opens, except where a
 * test is about that lock.
 */
using Arena.Engine.Storage;

namespace Arena.Engine.Tests.Storage;

public class SqlitePreferenceStoreTests
{
    [Fact]
    public void Missing_keys_read_as_zero_values()
    {
        using var folder = new TempDataFolder();
        // Locals declared with using are disposed in reverse order, so the store closes its files
        // before the folder is deleted.
        using var store = folder.OpenPrefs();

        Assert.Equal(0, store.GetInt("MapScale"));
        Assert.Equal(0f, store.GetFloat("RotationXSpeed"));
        Assert.Equal("", store.GetString("Nickname"));
        // The reads above must not have created the key: a zero value alone cannot tell a missing
        // key from a stored 0.
        Assert.False(store.HasKey("MapScale"));
        Assert.True(store.IsPersistent);
        Assert.Empty(folder.Lines);
    }

    /// <summary>
    /// For ('i', 'f') the key holds 7, then 0.5; after reopening GetFloat gives 0.5, while GetInt
    /// and GetString give 0 and "". A key has one value of one type, and reading it as another type
    /// gives the zero value, not a conversion.
    /// </summary>
    [Theory]
    [InlineData('i', 'f')]
    [InlineData('f', 's')]
    [InlineData('s', 'i')]
    [InlineData('i', 's')]
    public void A_write_of_another_type_replaces_the_key_also_after_reopening(char first, char second)
    {
        using var folder = new TempDataFolder();
        using (var store = folder.OpenPrefs())
        {
            Write(store, first);
            store.Commit();
            // No Commit follows, so it is the Dispose at the end of this block that has to save
            // the second write over the committed one.
            Write(store, second);
        }

        using var reopened = folder.OpenPrefs();
        Assert.Equal(second == 'i' ? 7 : 0, reopened.GetInt("Key"));
        Assert.Equal(second == 'f' ? 0.5f : 0f, reopened.GetFloat("Key"));
        Assert.Equal(second == 's' ? "seven" : "", reopened.GetString("Key"));
    }

    [Fact]
    public void Committed_values_and_deletions_survive_reopening()
    {
        using var folder = new TempDataFolder();
        using (var store = folder.OpenPrefs())
        {
            store.SetInt("People60", 3);
            store.SetInt("Score601", int.MinValue);
            store.SetString("Name601", "Zażółć \"gęślą\" 🙂");
            store.SetString("Empty", "");
            store.SetFloat("RotationYSpeed", 0.06f);
            store.SetInt("Name602", 1);
            // This first commit puts Name602 in the database, so the deletion below has to remove
            // a stored row and not merely drop a pending write.
            store.Commit();
            store.DeleteKey("Name602");
            store.Commit();
        }

        using var reopened = folder.OpenPrefs();
        Assert.Equal(3, reopened.GetInt("People60"));
        Assert.Equal(int.MinValue, reopened.GetInt("Score601"));
        Assert.Equal("Zażółć \"gęślą\" 🙂", reopened.GetString("Name601"));
        // GetString gives "" for a missing key as well, so only HasKey shows that the empty string
        // was really stored.
        Assert.True(reopened.HasKey("Empty"));
        Assert.Equal(0.06f, reopened.GetFloat("RotationYSpeed"));
        Assert.False(reopened.HasKey("Name602"));
        Assert.Empty(folder.Lines);
    }

    [Fact]
    public void Nothing_reaches_the_disk_before_commit_but_every_read_sees_it_at_once()
    {
        using var folder = new TempDataFolder();
        using var store = folder.OpenPrefs();
        store.SetInt("Played", 4);
        Assert.Equal(4, store.GetInt("Played"));

        // The copy lies in another folder, so a second store can open it while the first still
        // holds its lock. It lacks the key although the first store already reads 4.
        using (var before = folder.CopyOfPrefsOnDisk())
        using (var seen = before.OpenPrefs())
        {
            Assert.False(seen.HasKey("Played"));
        }
        store.Commit();
        // A new copy is needed, because the earlier one shows the disk as it was before the
        // commit. The store is still open, so Commit alone must have made the value durable.
        using var after = folder.CopyOfPrefsOnDisk();
        using var seenAfter = after.OpenPrefs();
        Assert.Equal(4, seenAfter.GetInt("Played"));
    }

    /// <summary>
    /// The values sit at the edges of the format: the largest float, the smallest subnormal,
    /// negative zero and the values that are not finite. 16777217 is 2^24 + 1, which a float cannot
    /// hold, so the literal is already 16777216 when it reaches the store.
    /// </summary>
    [Theory]
    [InlineData(0.06f)]
    [InlineData(1e-7f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-0f)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(16777217f)]
    public void Floats_read_back_bit_for_bit(float value)
    {
        using var folder = new TempDataFolder();
        using (var store = folder.OpenPrefs())
        {
            store.SetFloat("F", value);
        }

        using var reopened = folder.OpenPrefs();
        // Bits are compared because 0 and -0 count as equal as numbers, and a lost sign would go
        // unnoticed.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reopened.GetFloat("F")));
    }

    [Fact]
    public void The_host_commits_what_a_frame_wrote_and_a_later_run_reads_it()
    {
        using var folder = new TempDataFolder();
        using (var game = new TestKit.GameHarness(dataDir: folder.Path))
        {
            game.Load(_ => { });
            game.Prefs.SetString("Nickname", "Ala");
            // The test never calls Commit; the step has to do it. The disk is examined while the
            // harness is still open, so a save made on disposal cannot make this pass.
            game.Step();
            using var copy = folder.CopyOfPrefsOnDisk();
            using var onDisk = copy.OpenPrefs();
            Assert.Equal("Ala", onDisk.GetString("Nickname"));
        }

        using var second = new TestKit.GameHarness(dataDir: folder.Path);
        Assert.Equal("Ala", second.Prefs.GetString("Nickname"));
    }

    [Fact]
    public void Floats_are_plain_numbers_that_any_sqlite_tool_reads()
    {
        using var folder = new TempDataFolder();
        using (var store = folder.OpenPrefs())
        {
            store.SetFloat("RotationXSpeed", 0.06f);
            store.SetFloat("Odd", float.NaN);
            store.SetInt("MapScale", 2);
        }

        // The store is closed by now, so these rows are what it left on disk. NaN is kept as text
        // because SQLite turns a NaN bound as a real into NULL.
        var rows = folder.Sql("SELECT key, typeof(value), value FROM prefs ORDER BY key");
        // SQLite integers come back as long and reals as double, hence 2L and the cast. Widening
        // 0.06f to double is exact but gives a number slightly off the double 0.06, so the literal
        // 0.06 would not match.
        Assert.Equal(
            [("MapScale", "integer", (object)2L), ("Odd", "text", "NaN"), ("RotationXSpeed", "real", (double)0.06f)],
            rows.Select(r => ((string)r[0], (string)r[1], r[2])));
        Assert.Equal(3L, folder.Sql("PRAGMA user_version")[0][0]);
    }

    [Fact]
    public void A_database_that_kept_floats_as_bit_patterns_is_converted_once_on_open()
    {
        using var folder = new TempDataFolder();
        // Builds a version 1 database by hand: kind 0 rows hold integers, kind 1 floats as the
        // integer with the same bits, kind 2 text. For example, -float.Epsilon is stored as
        // -2147483647. The user_version of 1 has to be set, as the file would otherwise carry 0.
        folder.Sql($"""
            CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL CHECK (kind IN (0, 1, 2)), value ANY NOT NULL) STRICT, WITHOUT ROWID;
            INSERT INTO prefs VALUES ('RotationXSpeed', 1, {BitConverter.SingleToInt32Bits(0.06f)}), ('Tiny', 1, {BitConverter.SingleToInt32Bits(-float.Epsilon)}),
                ('Odd', 1, {BitConverter.SingleToInt32Bits(float.NaN)}), ('People30', 0, 3), ('Name301', 2, 'Ann');
            PRAGMA user_version = 1;
            """);

        using (var store = folder.OpenPrefs())
        {
            Assert.Equal(BitConverter.SingleToInt32Bits(0.06f), BitConverter.SingleToInt32Bits(store.GetFloat("RotationXSpeed")));
            Assert.Equal(BitConverter.SingleToInt32Bits(-float.Epsilon), BitConverter.SingleToInt32Bits(store.GetFloat("Tiny")));
            Assert.True(float.IsNaN(store.GetFloat("Odd")));
            Assert.Equal((3, "Ann"), (store.GetInt("People30"), store.GetString("Name301")));
            Assert.True(store.CanSave);
        }

        // The three floats are RotationXSpeed, Tiny and Odd; the integer and the text row are not
        // counted. The types read below show that the values were rewritten in the file and not
        // just converted in memory.
        Assert.Equal([$"Preferences: {folder.PrefsPath} kept 3 float(s) as bit patterns; they are stored as plain numbers now"], folder.Lines);
        Assert.Equal(
            [("Name301", "text"), ("Odd", "text"), ("People30", "integer"), ("RotationXSpeed", "real"), ("Tiny", "real")],
            folder.Sql("SELECT key, typeof(value) FROM prefs ORDER BY key").Select(r => ((string)r[0], (string)r[1])));
        using var again = folder.OpenPrefs();
        Assert.Equal(0.06f, again.GetFloat("RotationXSpeed"));
        // Still the one line from the first open, so the second open found nothing left to
        // convert.
        Assert.Single(folder.Lines);
    }

    [Fact]
    public void A_database_held_by_another_copy_of_the_game_is_shown_and_this_session_saves_once_it_is_free()
    {
        using var folder = new TempDataFolder();
        // Not a using declaration, because the test has to release the lock halfway through by
        // disposing the owner itself.
        var owner = folder.OpenPrefs();
        owner.SetInt("People30", 1);
        owner.SetInt("Score301", 50);
        owner.SetFloat("RotationXSpeed", 0.06f);
        owner.Commit();

        using var second = folder.OpenPrefs();
        Assert.False(second.CanSave);
        Assert.Equal((1, 50, 0.06f), (second.GetInt("People30"), second.GetInt("Score301"), second.GetFloat("RotationXSpeed")));
        Assert.Contains(folder.Lines, line => line.Contains("locked by another program", StringComparison.Ordinal)
            && line.Contains("showing the 3 stored preference(s)", StringComparison.Ordinal));
        // These two changes can only wait in the second store's memory. The owner then stores
        // Played, which the second never touches, and Score301, which both have changed.
        second.SetInt("Score301", 70);
        second.SetString("Name301", "Bea");
        owner.SetInt("Played", 4);
        owner.SetInt("Score301", 60);
        owner.Commit();
        // A store that cannot save tries again only after a number of commits, so this runs long
        // enough for retries to happen and fail against the lock still held.
        for (int i = 0; i < 2 * SqlitePreferenceStore.RetryCommits; i++)
        {
            second.Commit();
        }
        Assert.False(second.CanSave);

        owner.Dispose();
        // RetryCommits further commits are enough to reach a retry, and this one finds the file
        // free.
        for (int i = 0; i < SqlitePreferenceStore.RetryCommits; i++)
        {
            second.Commit();
        }

        Assert.True(second.CanSave);
        // The two sessions are merged by key: Played 4 comes from the owner, Name301 from this
        // session, and for Score301 this session's 70 wins over the owner's 60.
        Assert.Equal((4, 70, "Bea"), (second.GetInt("Played"), second.GetInt("Score301"), second.GetString("Name301")));
        // The two changes are Score301 and Name301. Only Score301 counts as replacing something,
        // since it was 50 when this session opened and the owner has since made it 60.
        Assert.Contains($"Preferences: {folder.PrefsPath} can be written again; saving 2 change(s) of this session; 1 of them replace what another program stored meanwhile", folder.Lines);
        second.Dispose();
        // A locked database must not be taken for a damaged one, which would leave a file with
        // DamagedSuffix in its name.
        Assert.Empty(Directory.GetFiles(folder.Path, "*" + SqlitePreferenceStore.DamagedSuffix + "*"));
        using var reopened = folder.OpenPrefs();
        Assert.Equal((4, 70, "Bea", 0.06f), (reopened.GetInt("Played"), reopened.GetInt("Score301"), reopened.GetString("Name301"), reopened.GetFloat("RotationXSpeed")));
    }

    [Fact]
    public void A_read_only_database_is_shown_and_saved_to_once_it_can_be_written()
    {
        using var folder = new TempDataFolder();
        using (var first = folder.OpenPrefs())
        {
            first.SetInt("People60", 1);
            first.SetString("Name601", "Ann");
        }
        // Root writes through permissions; an immutable file stands for a read-only one or a read-only mount.
        if (!Immutable(folder.PrefsPath, true))
        {
            // Setting the flag needs privileges and a file system that supports it; without them
            // the rest has nothing to check and the test ends here.
            return;
        }
        try
        {
            using var store = folder.OpenPrefs();
            Assert.False(store.CanSave);
            Assert.Equal((1, "Ann"), (store.GetInt("People60"), store.GetString("Name601")));
            Assert.Contains(folder.Lines, line => line.Contains("showing the 2 stored preference(s)", StringComparison.Ordinal));
            store.SetInt("People60", 2);
            // Enough commits to reach a retry, which has to fail while the flag is set and leave
            // the pending 2 in memory.
            for (int i = 0; i < SqlitePreferenceStore.RetryCommits; i++)
            {
                store.Commit();
            }
            Assert.False(store.CanSave);

            Immutable(folder.PrefsPath, false);
            for (int i = 0; i < SqlitePreferenceStore.RetryCommits; i++)
            {
                store.Commit();
            }
            Assert.True(store.CanSave);
        }
        finally
        {
            // Clears the flag even when an assertion fails, since an immutable file could not be
            // deleted with its folder. Clearing it a second time changes nothing.
            Immutable(folder.PrefsPath, false);
        }
        using var reopened = folder.OpenPrefs();
        Assert.Equal((2, "Ann"), (reopened.GetInt("People60"), reopened.GetString("Name601")));
    }

    [Fact]
    public void A_database_that_cannot_be_opened_is_left_alone_and_what_it_holds_is_there_next_time()
    {
        using var folder = new TempDataFolder();
        using (var first = folder.OpenPrefs())
        {
            first.SetInt("Played", 9);
        }
        byte[] saved = File.ReadAllBytes(folder.PrefsPath);
        // A write-ahead log that is a device SQLite will not open stands for any file it cannot use.
        File.CreateSymbolicLink(folder.PrefsPath + "-wal", "/dev/full");

        using (var store = folder.OpenPrefs())
        {
            Assert.False(store.IsPersistent);
            store.SetInt("Played", 10);
            Assert.Equal(10, store.GetInt("Played"));
        }

        Assert.Contains(folder.Lines, line => line.Contains("cannot use " + folder.PrefsPath, StringComparison.Ordinal)
            && line.Contains("kept in memory", StringComparison.Ordinal));
        // Compared byte for byte, so the failed open may neither repair nor replace the database,
        // nor write the 10 into it.
        Assert.Equal(saved, File.ReadAllBytes(folder.PrefsPath));
        // Deletes the link, not the device it points to. This has to come before reopening, or the
        // next store would fail in the same way.
        File.Delete(folder.PrefsPath + "-wal");
        using var later = folder.OpenPrefs();
        Assert.Equal(9, later.GetInt("Played"));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_created_leaves_a_working_store_in_memory()
    {
        using var folder = new TempDataFolder();
        // A plain file stands where the parent of the data folder should be, so creating "arena"
        // beneath it fails whatever rights the user has.
        folder.Plant("file", [1]);

        using var store = new SqlitePreferenceStore(Path.Combine(folder.In("file"), "arena"), folder.Log);
        store.SetFloat("RotationXSpeed", 0.06f);
        store.Commit();

        Assert.False(store.IsPersistent);
        Assert.Equal(0.06f, store.GetFloat("RotationXSpeed"));
        Assert.Single(folder.Lines, line => line.Contains("cannot create the data folder", StringComparison.Ordinal));
    }

    /// <summary>
    /// Sets or clears the immutable flag by running chattr, and returns true only when it exits
    /// with 0, so callers can tell a refusal from success.
    /// </summary>
    private static bool Immutable(string path, bool on)
    {
        using var chattr = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("chattr", [on ? "+i" : "-i", path])
        {
            RedirectStandardError = true,
        });
        if (chattr is null)
        {
            return false;
        }
        chattr.WaitForExit();
        return chattr.ExitCode == 0;
    }



    /// <summary>
    /// Writes one fixed value under "Key" for a type letter; the expected values in the replacement
    /// test repeat these three, so both must change together. Any letter other than 'i' and 'f'
    /// writes the string.
    /// </summary>
    private static void Write(SqlitePreferenceStore store, char kind)
    {
        switch (kind)
        {
            case 'i': store.SetInt("Key", 7); break;
            case 'f': store.SetFloat("Key", 0.5f); break;
            default: store.SetString("Key", "seven"); break;
        }
    }
}
