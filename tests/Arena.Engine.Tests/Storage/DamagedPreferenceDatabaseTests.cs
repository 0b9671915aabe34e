using Arena.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Arena.Engine.Tests.Storage;

public class DamagedPreferenceDatabaseTests
{
    public enum Damage
    {
        Garbage,
        Text,
        TruncatedToHalf,
        TruncatedToHeader,
        WrongSchema,
        RowOfWrongType,
    }

    [Theory]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.Text)]
    [InlineData(Damage.TruncatedToHalf)]
    [InlineData(Damage.TruncatedToHeader)]
    [InlineData(Damage.WrongSchema)]
    [InlineData(Damage.RowOfWrongType)]
    public void A_damaged_database_is_moved_aside_intact_and_the_store_starts_empty_and_keeps_working(Damage damage)
    {
        using var folder = new TempDataFolder();
        byte[] damaged = Make(folder, damage);

        using (var store = folder.OpenPrefs())
        {
            Assert.True(store.IsPersistent);
            Assert.False(store.HasKey("Key0"));
            store.SetInt("Played", 1);
        }

        string aside = folder.PrefsPath + SqlitePreferenceStore.DamagedSuffix;
        string line = Assert.Single(folder.Lines);
        Assert.Contains("is damaged", line, StringComparison.Ordinal);
        Assert.Contains("moved it to " + aside, line, StringComparison.Ordinal);
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        using var reopened = folder.OpenPrefs();
        Assert.Equal(1, reopened.GetInt("Played"));
        Assert.Single(folder.Lines);
    }

    [Fact]
    public void An_earlier_aside_file_is_never_overwritten()
    {
        using var folder = new TempDataFolder();
        folder.Plant(SqlitePreferenceStore.FileName + SqlitePreferenceStore.DamagedSuffix, [1, 2, 3]);
        folder.Plant(SqlitePreferenceStore.FileName + SqlitePreferenceStore.DamagedSuffix + ".1", [4, 5, 6]);
        byte[] damaged = Make(folder, Damage.Garbage);

        using (folder.OpenPrefs())
        {
        }

        string aside = folder.PrefsPath + SqlitePreferenceStore.DamagedSuffix;
        Assert.Equal([1, 2, 3], File.ReadAllBytes(aside));
        Assert.Equal([4, 5, 6], File.ReadAllBytes(aside + ".1"));
        Assert.Equal(damaged, File.ReadAllBytes(aside + ".2"));
        Assert.Contains("moved it to " + aside + ".2", Assert.Single(folder.Lines), StringComparison.Ordinal);
    }

    /// <summary>Leaves a damaged prefs.db in the folder and returns its bytes.</summary>
    private static byte[] Make(TempDataFolder folder, Damage damage)
    {
        switch (damage)
        {
            case Damage.Garbage:
                folder.Plant(SqlitePreferenceStore.FileName, Enumerable.Range(0, 5000).Select(i => (byte)(i * 37 % 251)).ToArray());
                break;
            case Damage.Text:
                folder.Plant(SqlitePreferenceStore.FileName, "{\"MapScale\": 1}"u8.ToArray());
                break;
            case Damage.TruncatedToHalf:
            case Damage.TruncatedToHeader:
                using (var store = folder.OpenPrefs())
                {
                    for (int i = 0; i < 2000; i++)
                    {
                        store.SetString("Key" + i, new string('x', 40));
                    }
                }
                byte[] whole = File.ReadAllBytes(folder.PrefsPath);
                folder.Plant(SqlitePreferenceStore.FileName, whole[..(damage == Damage.TruncatedToHalf ? whole.Length / 2 : 100)]);
                break;
            case Damage.WrongSchema:
                Sql(folder, "CREATE TABLE scores (name TEXT, score INTEGER); INSERT INTO scores VALUES ('Ala', 5);");
                break;
            case Damage.RowOfWrongType:
                using (folder.OpenPrefs())
                {
                }
                Sql(folder, "INSERT INTO prefs (key, kind, value) VALUES ('Key0', 0, 'not a number');");
                break;
        }
        return File.ReadAllBytes(folder.PrefsPath);
    }

    private static void Sql(TempDataFolder folder, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={folder.PrefsPath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
