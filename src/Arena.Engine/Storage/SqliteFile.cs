using Microsoft.Data.Sqlite;

namespace Arena.Engine.Storage;

/// <summary>What every SQLite database of the game (the preferences, the games service) does alike: how it is opened, checked and set aside.</summary>
internal static class SqliteFile
{
    /// <summary>How long opening a database waits for another program's lock: only a second copy of the game holds one.</summary>
    public static readonly TimeSpan LockWait = TimeSpan.FromSeconds(1);

    private static readonly string[] Companions = ["-wal", "-shm"];

    /// <summary>An unopened connection to <paramref name="path"/>, created when missing.</summary>
    public static SqliteConnection Connection(string path) => new(new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        // A pooled connection would keep the file open after Dispose, and a damaged file could not be moved.
        Pooling = false,
        // The lock is held from the open on (see HoldExclusively), so no later command waits for one.
        DefaultTimeout = 1,
    }.ToString());

    /// <summary>
    /// Takes the file for this program alone, for as long as the connection is open, so that a
    /// write never waits for another writer. A lock held by another program is waited for up to
    /// <paramref name="wait"/>; then the answer is SQLITE_BUSY.
    /// </summary>
    /// <exception cref="SqliteException">The file is locked, damaged or cannot be used.</exception>
    public static void HoldExclusively(SqliteConnection connection, TimeSpan wait)
    {
        // SQLite's own busy handler does the waiting: the driver's loop would wait whole seconds.
        SQLitePCL.raw.sqlite3_busy_timeout(connection.Handle, (int)wait.TotalMilliseconds);
        SqliteException.ThrowExceptionForRC(
            SQLitePCL.raw.sqlite3_exec(connection.Handle, "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; COMMIT;"), connection.Handle);
    }

    /// <summary>
    /// Write-ahead logging with NORMAL sync: a commit survives a crash or a kill of the program
    /// (only a power cut can lose the last ones) and costs no sync to disk. Switch it on only
    /// after the checks, so that a damaged file is set aside exactly as it was found.
    /// </summary>
    public static void UseWriteAheadLog(SqliteConnection connection) =>
        Execute(connection, "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL;");

    /// <summary>"" when the file's pages are sound, else what the check found.</summary>
    public static string CheckIntegrity(SqliteConnection connection)
    {
        var report = Strings(connection, "PRAGMA quick_check");
        return report is ["ok"] ? "" : "integrity check failed: " + string.Join("; ", report.Take(3));
    }

    /// <summary>Sorts a failure to open or read a database into what the caller should do about it.</summary>
    public static OpenFailure Classify(SqliteException e) => (e.SqliteErrorCode & 0xFF) switch
    {
        SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB => OpenFailure.Damaged,
        SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED => OpenFailure.InUse,
        _ => OpenFailure.Unusable,
    };

    /// <summary>Moves the database and its write-ahead files aside together; returns the new name, or null.</summary>
    public static string? MoveAside(string path, string suffix)
    {
        try
        {
            string aside = AsideFile.Move(path, suffix);
            foreach (string companion in Companions)
            {
                if (File.Exists(path + companion))
                {
                    // A stale write-ahead log left in place would be replayed into the fresh database.
                    File.Move(path + companion, aside + companion, overwrite: false);
                }
            }
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    public static List<string> Strings(SqliteConnection connection, string sql)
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
