using Microsoft.Data.Sqlite;

namespace Arena.Engine.Storage;

/// <summary>Why a preference database could not be used.</summary>
internal enum OpenFailure
{
    None,

    /// <summary>Not a database, broken pages, rows or tables the game did not write: move it aside.</summary>
    Damaged,

    /// <summary>Another program holds a lock on it: leave it alone.</summary>
    InUse,

    /// <summary>It cannot be created or written (permissions, full disk, I/O error): leave it alone.</summary>
    Unusable,
}

/// <summary>The SQLite side of the preference store: one table of key, kind and value.</summary>
internal sealed class PreferenceDatabase : IDisposable
{
    private const int SchemaVersion = 1;

    private const string CreateSchema = """
        CREATE TABLE prefs (
            key TEXT NOT NULL PRIMARY KEY,
            kind INTEGER NOT NULL CHECK (kind IN (0, 1, 2)),
            value ANY NOT NULL
        ) STRICT, WITHOUT ROWID;
        PRAGMA user_version = 1;
        """;

    private readonly SqliteConnection _connection;

    private PreferenceDatabase(SqliteConnection connection) => _connection = connection;

    /// <summary>
    /// Opens the database at <paramref name="path"/>, creating it when missing, and loads every
    /// preference into <paramref name="values"/> (left empty on failure).
    /// </summary>
    public static OpenFailure TryOpen(
        string path, Dictionary<string, PreferenceValue> values, out PreferenceDatabase? database, out string reason)
    {
        database = null;
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose, and a damaged file could not be moved.
            Pooling = false,
            // Only a second copy of the game can hold the lock (see below); wait for it briefly, once, at open.
            DefaultTimeout = 1,
        }.ToString());
        try
        {
            connection.Open();
            // One program owns the preferences for as long as it runs: holding the lock from the start
            // means a commit never waits for another writer in the middle of a frame.
            Execute(connection, "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; COMMIT;");
            // A page cache of up to 16 MiB (taken only as pages are read) keeps a large store's pages
            // between the integrity check and the load, and between the commits of a session.
            Execute(connection, "PRAGMA cache_size = -16384;");
            reason = CheckSchema(connection);
            if (reason.Length == 0)
            {
                reason = CheckIntegrity(connection);
            }
            if (reason.Length == 0)
            {
                reason = Load(connection, values);
            }
            if (reason.Length > 0)
            {
                values.Clear();
                connection.Dispose();
                return OpenFailure.Damaged;
            }
            // Only now, so that a damaged file is moved aside exactly as it was found. NORMAL in WAL mode
            // never corrupts and survives a crash of the game; only a power cut can lose the last
            // commits, and a sync on every frame that changed a preference would cost frame time.
            Execute(connection, "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL;");
            database = new PreferenceDatabase(connection);
            return OpenFailure.None;
        }
        catch (SqliteException e)
        {
            values.Clear();
            connection.Dispose();
            reason = e.Message;
            return (e.SqliteErrorCode & 0xFF) switch
            {
                SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB => OpenFailure.Damaged,
                SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED => OpenFailure.InUse,
                _ => OpenFailure.Unusable,
            };
        }
    }

    /// <summary>Writes the changes (a <see cref="PreferenceKind.Deleted"/> value removes the key) in one transaction.</summary>
    /// <exception cref="SqliteException">Nothing was written.</exception>
    public void Write(IReadOnlyDictionary<string, PreferenceValue> changes)
    {
        using var transaction = _connection.BeginTransaction();
        using var upsert = _connection.CreateCommand();
        upsert.Transaction = transaction;
        upsert.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) "
            + "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        var upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        var upsertKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        var upsertValue = upsert.Parameters.Add("$value", SqliteType.Integer);
        using var delete = _connection.CreateCommand();
        delete.Transaction = transaction;
        delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        var deleteKey = delete.Parameters.Add("$key", SqliteType.Text);

        foreach (var (key, value) in changes)
        {
            if (value.Kind == PreferenceKind.Deleted)
            {
                deleteKey.Value = key;
                delete.ExecuteNonQuery();
                continue;
            }
            upsertKey.Value = key;
            upsertKind.Value = (int)value.Kind;
            if (value.Kind == PreferenceKind.String)
            {
                upsertValue.SqliteType = SqliteType.Text;
                upsertValue.Value = value.Text;
            }
            else
            {
                upsertValue.SqliteType = SqliteType.Integer;
                upsertValue.Value = value.Number;
            }
            upsert.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    public void Dispose() => _connection.Dispose();

    private static string CheckSchema(SqliteConnection connection)
    {
        long version = (long)Scalar(connection, "PRAGMA user_version")!;
        var tables = Strings(connection, "SELECT name FROM sqlite_schema WHERE type = 'table' ORDER BY name");
        if (version == 0 && tables.Count == 0)
        {
            Execute(connection, CreateSchema);
            return "";
        }
        if (version == 0)
        {
            return "it holds tables that the game did not create: " + string.Join(", ", tables);
        }
        if (version != SchemaVersion)
        {
            return $"it has schema version {version}, expected {SchemaVersion}";
        }
        var columns = Strings(connection, "SELECT name FROM pragma_table_info('prefs') ORDER BY cid");
        if (!columns.SequenceEqual(["key", "kind", "value"]))
        {
            return "its preference table has an unexpected layout";
        }
        return "";
    }

    private static string CheckIntegrity(SqliteConnection connection)
    {
        var report = Strings(connection, "PRAGMA quick_check");
        return report is ["ok"] ? "" : "integrity check failed: " + string.Join("; ", report.Take(3));
    }

    private static string Load(SqliteConnection connection, Dictionary<string, PreferenceValue> values)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            long kind = reader.GetInt64(1);
            Type stored = reader.GetFieldType(2);
            PreferenceValue? value = null;
            if (kind is 0 or 1 && stored == typeof(long) && reader.GetInt64(2) is long n && n is >= int.MinValue and <= int.MaxValue)
            {
                value = new PreferenceValue((PreferenceKind)kind, (int)n, null);
            }
            else if (kind == 2 && stored == typeof(string))
            {
                value = PreferenceValue.Of(reader.GetString(2));
            }
            if (value is null)
            {
                return $"key \"{key}\" holds a value of an unexpected type";
            }
            values[key] = value.Value;
        }
        return "";
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static List<string> Strings(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var result = new List<string>();
        while (reader.Read())
        {
            result.Add(reader.GetString(0));
        }
        return result;
    }
}
