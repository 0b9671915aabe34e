using Microsoft.Data.Sqlite;

namespace Arena.Engine.Storage;

/// <summary>Why a preference database could not be used for writing.</summary>
internal enum OpenFailure
{
    None,

    /// <summary>Not a database, broken pages, tables the game did not write: move it aside and salvage it.</summary>
    Damaged,

    /// <summary>Another program holds a lock on it: leave it alone.</summary>
    InUse,

    /// <summary>It opened, but only for reading (a read-only file or mount); the values were loaded.</summary>
    ReadOnly,

    /// <summary>It cannot be created or written (permissions, full disk, I/O error): leave it alone.</summary>
    Unusable,
}

/// <summary>What opening a preference database found.</summary>
/// <param name="Skipped">One line for each stored row that makes no sense and was left out.</param>
/// <param name="ConvertedFloats">Floats of the first schema, kept as bit patterns, rewritten as plain numbers.</param>
internal sealed record OpenResult(OpenFailure Failure, string Reason, PreferenceDatabase? Database, IReadOnlyList<string> Skipped, int ConvertedFloats);

/// <summary>
/// The SQLite side of the preference store: one table of key, kind and value, where an int is an
/// INTEGER, a float a REAL (or the text "NaN") and a string TEXT, so that any SQLite tool reads it.
/// </summary>
internal sealed class PreferenceDatabase : IDisposable
{
    /// <summary>The schema written today; version 1 kept floats as the integers of their bits.</summary>
    public const int SchemaVersion = 2;

    private const string CreateSchema = """
        CREATE TABLE prefs (
            key TEXT NOT NULL PRIMARY KEY,
            kind INTEGER NOT NULL CHECK (kind IN (0, 1, 2)),
            value ANY NOT NULL
        ) STRICT, WITHOUT ROWID;
        PRAGMA user_version = 2;
        """;

    private readonly SqliteConnection _connection;

    private PreferenceDatabase(SqliteConnection connection) => _connection = connection;

    /// <summary>
    /// Opens the database at <paramref name="path"/>, creating it when missing, and loads every
    /// preference that makes sense into <paramref name="values"/> (left empty unless the database
    /// opened for writing or for reading only). With <paramref name="wait"/> a lock held by another
    /// program is waited for briefly; without it the answer is immediate, for retries during play.
    /// </summary>
    public static OpenResult TryOpen(string path, bool wait, Dictionary<string, PreferenceValue> values)
    {
        var skipped = new List<string>();
        if (NotADatabaseFile(path) is string problem)
        {
            return new OpenResult(OpenFailure.Damaged, problem, null, skipped, 0);
        }
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose, and a damaged file could not be moved.
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            // One program owns the preferences for as long as it runs: holding the lock from the start
            // means a commit never waits for another writer in the middle of a frame. Only a second copy
            // of the game can hold it; at start it is waited for briefly, a retry during play never waits.
            // SQLite's own busy handler does the waiting: the driver's loop would wait whole seconds.
            SQLitePCL.raw.sqlite3_busy_timeout(connection.Handle, wait ? 1000 : 0);
            SqliteException.ThrowExceptionForRC(
                SQLitePCL.raw.sqlite3_exec(connection.Handle, "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; COMMIT;"), connection.Handle);
            // A page cache of up to 16 MiB (taken only as pages are read) keeps a large store's pages
            // between the integrity check and the load, and between the commits of a session.
            Execute(connection, "PRAGMA cache_size = -16384;");
            bool readOnly = SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1;
            string reason = CheckSchema(connection, readOnly, out int version);
            if (reason.Length == 0)
            {
                reason = CheckIntegrity(connection);
            }
            if (reason.Length > 0)
            {
                connection.Dispose();
                return new OpenResult(OpenFailure.Damaged, reason, null, skipped, 0);
            }
            if (version != 0)
            {
                Load(connection, version, values, skipped);
            }
            if (readOnly)
            {
                connection.Dispose();
                return new OpenResult(OpenFailure.ReadOnly, "it can only be read", null, skipped, 0);
            }
            int converted = version == SchemaVersion ? 0 : ConvertFloats(connection, values);
            // Only now, so that a damaged file is moved aside exactly as it was found. NORMAL in WAL mode
            // never corrupts and survives a crash of the game; only a power cut can lose the last
            // commits, and a sync on every frame that changed a preference would cost frame time.
            Execute(connection, "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL;");
            return new OpenResult(OpenFailure.None, "", new PreferenceDatabase(connection), skipped, converted);
        }
        catch (SqliteException e)
        {
            values.Clear();
            skipped.Clear();
            connection.Dispose();
            var failure = (e.SqliteErrorCode & 0xFF) switch
            {
                SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB => OpenFailure.Damaged,
                SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED => OpenFailure.InUse,
                _ => OpenFailure.Unusable,
            };
            return new OpenResult(failure, e.Message, null, skipped, 0);
        }
    }

    /// <summary>Writes the changes (a <see cref="PreferenceKind.Deleted"/> value removes the key) in one transaction.</summary>
    /// <exception cref="SqliteException">Nothing was written.</exception>
    public void Write(IReadOnlyDictionary<string, PreferenceValue> changes)
    {
        using var transaction = _connection.BeginTransaction();
        Write(_connection, transaction, changes);
        transaction.Commit();
    }

    public void Dispose() => _connection.Dispose();

    private static void Write(SqliteConnection connection, SqliteTransaction transaction, IEnumerable<KeyValuePair<string, PreferenceValue>> changes)
    {
        using var upsert = connection.CreateCommand();
        upsert.Transaction = transaction;
        upsert.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) "
            + "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        var upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        var upsertKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        var upsertValue = upsert.Parameters.Add("$value", SqliteType.Integer);
        using var delete = connection.CreateCommand();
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
            (upsertValue.SqliteType, upsertValue.Value) = value.Kind switch
            {
                PreferenceKind.String => (SqliteType.Text, value.Text),
                // SQLite holds no NaN; a float widened to a double narrows back to the same float.
                PreferenceKind.Float when float.IsNaN(value.AsFloat) => (SqliteType.Text, PreferenceRow.NotANumber),
                PreferenceKind.Float => (SqliteType.Real, (double)value.AsFloat),
                _ => (SqliteType.Integer, (object?)value.Number),
            };
            upsert.ExecuteNonQuery();
        }
    }

    /// <summary>Why what is at <paramref name="path"/> cannot be a database, before SQLite opens it (and might hang on a pipe).</summary>
    private static string? NotADatabaseFile(string path)
    {
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            return null;
        }
        try
        {
            // SQLite takes an empty file for a new database; the game never leaves one behind.
            return RegularFile.Length(path) == 0 ? "it is empty (0 bytes) or no plain file" : null;
        }
        catch (IOException e)
        {
            return e.Message;
        }
    }

    private static string CheckSchema(SqliteConnection connection, bool readOnly, out int version)
    {
        version = (int)(long)Scalar(connection, "PRAGMA user_version")!;
        var tables = Strings(connection, "SELECT name FROM sqlite_schema WHERE type = 'table' ORDER BY name");
        if (version == 0 && tables.Count == 0)
        {
            // A new database; one that can only be read stays empty, with nothing to load.
            if (!readOnly)
            {
                Execute(connection, CreateSchema);
                version = SchemaVersion;
            }
            return "";
        }
        if (version == 0)
        {
            return "it holds tables that the game did not create: " + string.Join(", ", tables);
        }
        if (version is not (PreferenceRow.BitPatternFloats or SchemaVersion))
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

    private static void Load(SqliteConnection connection, int version, Dictionary<string, PreferenceValue> values, List<string> skipped)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            string? problem = PreferenceRow.TryDecode(reader.GetValue(0), Kind(reader), reader.GetValue(2), version, out string key, out var value);
            if (problem is null)
            {
                values[key] = value;
            }
            else
            {
                skipped.Add(problem);
            }
        }
    }

    // The three kinds, boxed once: a large store loads hundreds of thousands of rows.
    private static readonly object[] Kinds = [0L, 1L, 2L];

    private static object Kind(SqliteDataReader reader) =>
        reader.GetFieldType(1) == typeof(long) && reader.GetInt64(1) is long kind and >= 0 and <= 2 ? Kinds[kind] : reader.GetValue(1);

    /// <summary>Rewrites the floats of the first schema as plain numbers and moves the file to today's schema, all or nothing.</summary>
    private static int ConvertFloats(SqliteConnection connection, Dictionary<string, PreferenceValue> values)
    {
        var floats = values.Where(pair => pair.Value.Kind == PreferenceKind.Float).ToList();
        using var transaction = connection.BeginTransaction();
        Write(connection, transaction, floats);
        using (var version = connection.CreateCommand())
        {
            version.Transaction = transaction;
            version.CommandText = $"PRAGMA user_version = {SchemaVersion}";
            version.ExecuteNonQuery();
        }
        transaction.Commit();
        return floats.Count;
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
