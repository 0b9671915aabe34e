using Arena.Engine.Diagnostics;
using Arena.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Arena.Engine.Tests.Storage;

/// <summary>A fresh data folder with a captured log, removed afterwards.</summary>
internal sealed class TempDataFolder : IDisposable
{
    private readonly ListLogSink _sink = new();

    public TempDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "arena-storage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Log = new Log(_sink);
    }

    public string Path { get; }

    public Log Log { get; }

    public IReadOnlyList<string> Lines => _sink.Lines;

    public string PrefsPath => In(SqlitePreferenceStore.FileName);

    public string In(string name) => System.IO.Path.Combine(Path, name);

    public SqlitePreferenceStore OpenPrefs() => new(Path, Log);

    /// <summary>
    /// A copy of the preference files as they are on the disk right now, in a folder of its own: what a
    /// crash at this moment would leave. Plain file copies ignore the store's lock.
    /// </summary>
    public TempDataFolder CopyOfPrefsOnDisk()
    {
        var copy = new TempDataFolder();
        foreach (string suffix in new[] { "", "-wal" })
        {
            if (File.Exists(PrefsPath + suffix))
            {
                File.Copy(PrefsPath + suffix, copy.PrefsPath + suffix);
            }
        }
        return copy;
    }

    /// <summary>Runs SQL on the preference database behind the store's back, as any SQLite tool would, and returns the rows it gives.</summary>
    public List<object[]> Sql(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={PrefsPath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<object[]>();
        while (reader.Read())
        {
            var row = new object[reader.FieldCount];
            reader.GetValues(row);
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>Puts raw bytes into a file, the way a crash or another program might have left it.</summary>
    public void Plant(string name, byte[] bytes)
    {
        using var stream = new FileStream(In(name), FileMode.Create, FileAccess.Write);
        stream.Write(bytes);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
