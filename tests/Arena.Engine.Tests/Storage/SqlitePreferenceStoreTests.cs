using Arena.Engine.Storage;

namespace Arena.Engine.Tests.Storage;

public class SqlitePreferenceStoreTests
{
    [Fact]
    public void Missing_keys_read_as_zero_values()
    {
        using var folder = new TempDataFolder();
        using var store = folder.OpenPrefs();

        Assert.Equal(0, store.GetInt("MapScale"));
        Assert.Equal(0f, store.GetFloat("RotationXSpeed"));
        Assert.Equal("", store.GetString("Nickname"));
        Assert.False(store.HasKey("MapScale"));
        Assert.True(store.IsPersistent);
        Assert.Empty(folder.Lines);
    }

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
            store.Commit();
            store.DeleteKey("Name602");
            store.Commit();
        }

        using var reopened = folder.OpenPrefs();
        Assert.Equal(3, reopened.GetInt("People60"));
        Assert.Equal(int.MinValue, reopened.GetInt("Score601"));
        Assert.Equal("Zażółć \"gęślą\" 🙂", reopened.GetString("Name601"));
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

        using (var before = folder.CopyOfPrefsOnDisk())
        using (var seen = before.OpenPrefs())
        {
            Assert.False(seen.HasKey("Played"));
        }
        store.Commit();
        using var after = folder.CopyOfPrefsOnDisk();
        using var seenAfter = after.OpenPrefs();
        Assert.Equal(4, seenAfter.GetInt("Played"));
    }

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
            game.Step();
            using var copy = folder.CopyOfPrefsOnDisk();
            using var onDisk = copy.OpenPrefs();
            Assert.Equal("Ala", onDisk.GetString("Nickname"));
        }

        using var second = new TestKit.GameHarness(dataDir: folder.Path);
        Assert.Equal("Ala", second.Prefs.GetString("Nickname"));
    }

    [Fact]
    public void A_database_held_by_another_copy_of_the_game_is_left_alone_and_the_store_runs_in_memory()
    {
        using var folder = new TempDataFolder();
        using var owner = folder.OpenPrefs();
        owner.SetInt("Played", 9);
        owner.Commit();

        using (var second = folder.OpenPrefs())
        {
            Assert.False(second.IsPersistent);
            Assert.Contains(folder.Lines, line => line.Contains("locked by another program", StringComparison.Ordinal)
                && line.Contains("kept in memory", StringComparison.Ordinal));
            second.SetInt("Played", 1);
            second.Commit();
            Assert.Equal(1, second.GetInt("Played"));
        }

        Assert.Empty(Directory.GetFiles(folder.Path, "*" + SqlitePreferenceStore.DamagedSuffix + "*"));
        owner.Dispose();
        using var reopened = folder.OpenPrefs();
        Assert.Equal(9, reopened.GetInt("Played"));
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
        Assert.Equal(saved, File.ReadAllBytes(folder.PrefsPath));
        File.Delete(folder.PrefsPath + "-wal");
        using var later = folder.OpenPrefs();
        Assert.Equal(9, later.GetInt("Played"));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_created_leaves_a_working_store_in_memory()
    {
        using var folder = new TempDataFolder();
        folder.Plant("file", [1]);

        using var store = new SqlitePreferenceStore(Path.Combine(folder.In("file"), "arena"), folder.Log);
        store.SetFloat("RotationXSpeed", 0.06f);
        store.Commit();

        Assert.False(store.IsPersistent);
        Assert.Equal(0.06f, store.GetFloat("RotationXSpeed"));
        Assert.Single(folder.Lines, line => line.Contains("cannot create the data folder", StringComparison.Ordinal));
    }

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
