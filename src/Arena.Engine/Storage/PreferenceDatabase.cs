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
/// <param name="MovedIntoRows">Numbered keys of an earlier layout that now stand in their family's rows.</param>
internal sealed record OpenResult(OpenFailure Failure, string Reason, PreferenceDatabase? Database, IReadOnlyList<string> Skipped,
    int ConvertedFloats = 0, int MovedIntoRows = 0);

/// <summary>
/// The SQLite side of the preference store, in two tables that any SQLite tool reads. "prefs" holds
/// a key, its kind and its value, where an int is an INTEGER, a float a REAL (or the text "NaN") and
/// a string TEXT. "pref_rows" holds the families of numbered keys (<see cref="NumberedKey"/>) as
/// rows: a prefix, a place, a kind and a value, where the rows of a prefix are rows 1, 2, 3… in the
/// order of their places, and kind 3 is a row that holds nothing. So entering a row in the middle
/// of a family adds one stored row and moves none.
/// </summary>
internal sealed class PreferenceDatabase : IDisposable
{
    /// <summary>The schema written today; version 1 kept floats as the integers of their bits, and versions 1 and 2 kept every key in "prefs".</summary>
    public const int SchemaVersion = 3;

    private const int AllKeysByName = 2;

    private const string CreateRows = """
        CREATE TABLE pref_rows (
            prefix TEXT NOT NULL,
            place INTEGER NOT NULL,
            kind INTEGER NOT NULL CHECK (kind IN (0, 1, 2, 3)),
            value ANY NOT NULL,
            PRIMARY KEY (prefix, place)
        ) STRICT, WITHOUT ROWID;
        """;

    private const string CreateSchema = """
        CREATE TABLE prefs (
            key TEXT NOT NULL PRIMARY KEY,
            kind INTEGER NOT NULL CHECK (kind IN (0, 1, 2)),
            value ANY NOT NULL
        ) STRICT, WITHOUT ROWID;
        """ + CreateRows + "PRAGMA user_version = 3;";

    // The kinds, boxed once: a large store loads hundreds of thousands of rows.
    private static readonly object[] Kinds = [0L, 1L, 2L, 3L];

    private readonly SqliteConnection _connection;
    private ChangeWriter? _writer;

    private PreferenceDatabase(SqliteConnection connection) => _connection = connection;

    /// <summary>
    /// Opens the database at <paramref name="path"/>, creating it when missing, and loads every
    /// preference that makes sense into <paramref name="values"/> (left empty unless the database
    /// opened for writing or for reading only). A database of an earlier schema is brought to today's
    /// in one transaction, all or nothing. With <paramref name="wait"/> a lock held by another program
    /// is waited for briefly; without it the answer is immediate, for retries during play.
    /// </summary>
    public static OpenResult TryOpen(string path, bool wait, PreferenceValues values)
    {
        var skipped = new List<string>();
        if (NotADatabaseFile(path) is string problem)
        {
            return new OpenResult(OpenFailure.Damaged, problem, null, skipped);
        }
        var connection = SqliteFile.Connection(path);
        try
        {
            connection.Open();
            // One program owns the preferences for as long as it runs: holding the lock from the start
            // means a commit never waits for another writer in the middle of a frame. Only a second copy
            // of the game can hold it; at start it is waited for briefly, a retry during play never waits.
            SqliteFile.HoldExclusively(connection, wait ? SqliteFile.LockWait : TimeSpan.Zero);
            // A page cache of up to 16 MiB (taken only as pages are read) keeps a large store's pages
            // between the integrity check and the load, and between the commits of a session.
            SqliteFile.Execute(connection, "PRAGMA cache_size = -16384;");
            bool readOnly = SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1;
            string reason = CheckSchema(connection, readOnly, out int version);
            if (reason.Length == 0)
            {
                reason = SqliteFile.CheckIntegrity(connection);
            }
            if (reason.Length > 0)
            {
                connection.Dispose();
                return new OpenResult(OpenFailure.Damaged, reason, null, skipped);
            }
            if (version != 0)
            {
                Load(connection, version, values, skipped);
            }
            // The keys of a family with no stored rows yet: those of an earlier layout (worth a log line),
            // or a few written past the end of a list that was emptied.
            int moved = values.MoveKeysIntoRows();
            int movedFromEarlierLayout = version == SchemaVersion ? 0 : moved;
            if (readOnly)
            {
                values.Changes.Clear();
                connection.Dispose();
                return new OpenResult(OpenFailure.ReadOnly, "it can only be read", null, skipped, 0, movedFromEarlierLayout);
            }
            int converted = version == SchemaVersion ? 0 : Upgrade(connection, version, values);
            // Only now, so that a damaged file is moved aside exactly as it was found.
            SqliteFile.UseWriteAheadLog(connection);
            var database = new PreferenceDatabase(connection);
            database.Write(values.Changes);
            values.Changes.Clear();
            return new OpenResult(OpenFailure.None, "", database, skipped, converted, movedFromEarlierLayout);
        }
        catch (SqliteException e)
        {
            values.Clear();
            skipped.Clear();
            connection.Dispose();
            return new OpenResult(SqliteFile.Classify(e), e.Message, null, skipped);
        }
    }

    /// <summary>Writes the changes in one transaction, all or nothing; does nothing when there are none.</summary>
    /// <exception cref="SqliteException">Nothing was written.</exception>
    public void Write(PreferenceChanges changes)
    {
        if (changes.Count == 0)
        {
            return;
        }
        // Kept for the connection's life: a commit during play (the weapon in hand) makes no garbage.
        (_writer ??= new ChangeWriter(_connection)).Commit(changes);
    }

    public void Dispose()
    {
        _writer?.Dispose();
        _connection.Dispose();
    }

    /// <summary>The statements that write changes, and those of the transaction around them, prepared once for a connection.</summary>
    private sealed class ChangeWriter(SqliteConnection connection) : IDisposable
    {
        private readonly PreparedStatement _begin = new(connection, "BEGIN IMMEDIATE");
        private readonly PreparedStatement _commit = new(connection, "COMMIT");
        private readonly PreparedStatement _rollback = new(connection, "ROLLBACK");
        private readonly PreparedStatement _upsert = new(connection, "INSERT INTO prefs (key, kind, value) VALUES (?1, ?2, ?3) "
            + "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
        private readonly PreparedStatement _delete = new(connection, "DELETE FROM prefs WHERE key = ?1");
        private readonly PreparedStatement _upsertRow = new(connection, "INSERT INTO pref_rows (prefix, place, kind, value) VALUES (?1, ?2, ?3, ?4) "
            + "ON CONFLICT (prefix, place) DO UPDATE SET kind = excluded.kind, value = excluded.value");
        private readonly PreparedStatement _deleteRow = new(connection, "DELETE FROM pref_rows WHERE prefix = ?1 AND place = ?2");

        /// <summary>Writes the changes in a transaction of their own, all or nothing.</summary>
        /// <exception cref="SqliteException">Nothing was written.</exception>
        public void Commit(PreferenceChanges changes)
        {
            _begin.Run();
            try
            {
                Write(changes);
                _commit.Run();
            }
            catch (SqliteException)
            {
                if (SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) == 0)
                {
                    _rollback.Run();
                }
                throw;
            }
        }

        /// <summary>Writes the changes inside the transaction already open on the connection.</summary>
        public void Write(PreferenceChanges changes)
        {
            foreach (var (key, value) in changes.Keys)
            {
                if (value.Kind == PreferenceKind.Deleted)
                {
                    _delete.Bind(1, key);
                    _delete.Run();
                    continue;
                }
                _upsert.Bind(1, key);
                BindValue(_upsert, 2, value);
                _upsert.Run();
            }
            foreach (var ((prefix, place), value) in changes.Rows)
            {
                var statement = value is null ? _deleteRow : _upsertRow;
                statement.Bind(1, prefix);
                statement.Bind(2, place);
                if (value is { } held)
                {
                    BindValue(statement, 3, held);
                }
                statement.Run();
            }
        }

        public void Dispose()
        {
            foreach (var statement in (ReadOnlySpan<PreparedStatement>)[_begin, _commit, _rollback, _upsert, _delete, _upsertRow, _deleteRow])
            {
                statement.Dispose();
            }
        }

        /// <summary>Binds the kind at <paramref name="kindIndex"/> and the value after it.</summary>
        private static void BindValue(PreparedStatement statement, int kindIndex, PreferenceValue value)
        {
            statement.Bind(kindIndex, (long)value.Kind);
            int valueIndex = kindIndex + 1;
            switch (value.Kind)
            {
                case PreferenceKind.String:
                    statement.Bind(valueIndex, value.Text!);
                    break;
                // SQLite holds no NaN; a float widened to a double narrows back to the same float.
                case PreferenceKind.Float when float.IsNaN(value.AsFloat):
                    statement.Bind(valueIndex, PreferenceRow.NotANumber);
                    break;
                case PreferenceKind.Float:
                    statement.Bind(valueIndex, (double)value.AsFloat);
                    break;
                // A row that holds nothing: only its kind says so.
                case PreferenceKind.Deleted:
                    statement.Bind(valueIndex, 0L);
                    break;
                default:
                    statement.Bind(valueIndex, (long)value.Number);
                    break;
            }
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
        version = (int)(long)SqliteFile.Scalar(connection, "PRAGMA user_version")!;
        var tables = SqliteFile.Strings(connection, "SELECT name FROM sqlite_schema WHERE type = 'table' ORDER BY name");
        if (version == 0 && tables.Count == 0)
        {
            // A new database; one that can only be read stays empty, with nothing to load.
            if (!readOnly)
            {
                SqliteFile.Execute(connection, CreateSchema);
                version = SchemaVersion;
            }
            return "";
        }
        if (version == 0)
        {
            return "it holds tables that the game did not create: " + string.Join(", ", tables);
        }
        if (version is not (PreferenceRow.BitPatternFloats or AllKeysByName or SchemaVersion))
        {
            return $"it has schema version {version}, expected {SchemaVersion}";
        }
        if (!Columns(connection, "prefs").SequenceEqual(["key", "kind", "value"]))
        {
            return "its preference table has an unexpected layout";
        }
        if (version == SchemaVersion && !Columns(connection, "pref_rows").SequenceEqual(["prefix", "place", "kind", "value"]))
        {
            return "its table of numbered rows has an unexpected layout";
        }
        return "";
    }

    private static List<string> Columns(SqliteConnection connection, string table) =>
        SqliteFile.Strings(connection, $"SELECT name FROM pragma_table_info('{table}') ORDER BY cid");

    private static void Load(SqliteConnection connection, int version, PreferenceValues values, List<string> skipped)
    {
        if (version == SchemaVersion)
        {
            // Each prefix by a step along the table's key, rather than reading a prefix with every row.
            for (string? prefix = NextPrefix(connection, ""); prefix is not null; prefix = NextPrefix(connection, prefix))
            {
                LoadRows(connection, prefix, version, values, skipped);
            }
        }
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            string? problem = PreferenceRow.TryDecode(reader.GetValue(0), Kind(reader, 1), reader.GetValue(2), version, out string key, out var value)
                ?? values.LoadKey(key, value);
            if (problem is not null)
            {
                skipped.Add(problem);
            }
        }
    }

    /// <summary>The rows of one prefix, in the order of their places, which is the table's own order.</summary>
    private static void LoadRows(SqliteConnection connection, string prefix, int version, PreferenceValues values, List<string> skipped)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT place, kind, value FROM pref_rows WHERE prefix = $prefix ORDER BY place";
        command.Parameters.AddWithValue("$prefix", prefix);
        using var reader = command.ExecuteReader();
        var rows = new List<(long, PreferenceValue)>();
        while (reader.Read())
        {
            // The table is STRICT: a place is always an integer and a kind one of 0 to 3. The names and
            // scores of a large table are read without boxing; anything else is judged row by row.
            long place = reader.GetInt64(0);
            long kind = reader.GetInt64(1);
            var type = reader.GetFieldType(2);
            if (kind == (long)PreferenceKind.String && type == typeof(string))
            {
                rows.Add((place, PreferenceValue.Of(reader.GetString(2))));
                continue;
            }
            if (kind == (long)PreferenceKind.Int && type == typeof(long) && reader.GetInt64(2) is >= int.MinValue and <= int.MaxValue)
            {
                rows.Add((place, PreferenceValue.Of(reader.GetInt32(2))));
                continue;
            }
            string? problem = PreferenceRow.TryDecodeRow(prefix, place, Kinds[kind], reader.GetValue(2), version, out _, out _, out var value);
            if (problem is null)
            {
                rows.Add((place, value));
            }
            else
            {
                // The row keeps its place and reads as a missing key, so the rows after it keep
                // their numbers, as they did when every row was a key of its own.
                rows.Add((place, PreferenceValue.Deleted));
                skipped.Add(problem);
            }
        }
        if (values.LoadRows(prefix, rows) is string refused)
        {
            skipped.Add(refused);
        }
    }

    private static object Kind(SqliteDataReader reader, int ordinal) =>
        reader.GetFieldType(ordinal) == typeof(long) && reader.GetInt64(ordinal) is long kind and >= 0 and <= 3 ? Kinds[kind] : reader.GetValue(ordinal);

    /// <summary>The first prefix of the table of rows after <paramref name="after"/>, or null.</summary>
    private static string? NextPrefix(SqliteConnection connection, string after)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT prefix FROM pref_rows WHERE prefix > $after ORDER BY prefix LIMIT 1";
        command.Parameters.AddWithValue("$after", after);
        return command.ExecuteScalar() as string;
    }

    /// <summary>
    /// Brings a database of an earlier schema to today's, all or nothing: the table of numbered rows,
    /// the numbered keys moved into it (already in <paramref name="values"/>' changes), and for the
    /// first schema every float rewritten as a plain number. Returns how many floats were rewritten.
    /// </summary>
    private static int Upgrade(SqliteConnection connection, int version, PreferenceValues values)
    {
        int converted = 0;
        if (version == PreferenceRow.BitPatternFloats)
        {
            foreach (var (key, value) in values.ByName.Where(pair => pair.Value.Kind == PreferenceKind.Float))
            {
                values.Changes.Keys[key] = value;
                converted++;
            }
        }
        using var transaction = connection.BeginTransaction();
        using (var create = connection.CreateCommand())
        {
            create.Transaction = transaction;
            create.CommandText = CreateRows + $"PRAGMA user_version = {SchemaVersion};";
            create.ExecuteNonQuery();
        }
        using (var writer = new ChangeWriter(connection))
        {
            writer.Write(values.Changes);
        }
        transaction.Commit();
        values.Changes.Clear();
        return converted;
    }
}
