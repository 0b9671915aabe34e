/*
 * Stores the local profile, first unlocks and submitted scores in one SQLite file. TryOpen checks
 * the file, creates the schema in an empty one, loads the profile and unlocks, and only then
 * constructs the object with its prepared commands. Writes go between Begin and Commit or
 * Rollback, and ReadBoard turns the score rows into a ranked page. The prepared commands and the
 * current transaction are shared by the methods, so calls must not overlap.
 */
using System.Globalization;
using Arena.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Arena.Engine.Services.Local;

/// <summary>What the service database holds that the service keeps in memory: the profile and the unlocks.</summary>
internal sealed class StoredProfile
{
    /// <summary>When the first sign-in made the profile; null until then.</summary>
    public DateTime? Created;

    /// <summary>Each unlocked achievement with the time of its first unlock.</summary>
    public readonly Dictionary<string, DateTime> Unlocks = new(StringComparer.Ordinal);
}

/// <summary>
/// The SQLite side of the local games service: the profile, the unlocked achievements with the
/// time of their first unlock, and every score submitted to every leaderboard. Opened on the
/// main thread; after that only the service's writer thread uses it.
/// </summary>
internal sealed class GamesDatabase : IDisposable
{
    /// <summary>
    /// Has to equal the user_version that CreateSchema sets at its end. CheckSchema has no upgrade
    /// step: raising this number makes TryOpen report existing files as Damaged, and the service
    /// then moves them aside.
    /// </summary>
    private const int SchemaVersion = 1;
    /// <summary>
    /// Fixed width with the largest unit first, so text order is time order; MAX(submitted) in
    /// ReadBoard depends on that. Seven fraction digits hold a full DateTime tick.
    /// </summary>
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fffffff";

    /// <summary>
    /// The keys carry rules the code relies on: the CHECK allows a single profile row, and the
    /// primary key on achievement is what makes a second unlock insert get ignored. Score ids grow
    /// with each insert as no code here deletes rows, so id can break ties by arrival. The index
    /// has the same order as the ranking queries.
    /// </summary>
    private const string CreateSchema = """
        CREATE TABLE profile (
            id INTEGER NOT NULL PRIMARY KEY CHECK (id = 1),
            created TEXT NOT NULL
        ) STRICT;
        CREATE TABLE unlocks (
            achievement TEXT NOT NULL PRIMARY KEY,
            unlocked TEXT NOT NULL
        ) STRICT, WITHOUT ROWID;
        CREATE TABLE scores (
            id INTEGER PRIMARY KEY,
            board TEXT NOT NULL,
            score INTEGER NOT NULL,
            nickname TEXT NOT NULL,
            submitted TEXT NOT NULL
        ) STRICT;
        CREATE INDEX scores_by_rank ON scores (board, score DESC, id);
        PRAGMA user_version = 1;
        """;

    /// <summary>
    /// Column names in the order CreateSchema declares them. CheckSchema compares names and order,
    /// not types, so a column added there has to be added here too.
    /// </summary>
    private static readonly (string Table, string[] Columns)[] Layout =
    [
        ("profile", ["id", "created"]),
        ("scores", ["id", "board", "score", "nickname", "submitted"]),
        ("unlocks", ["achievement", "unlocked"]),
    ];

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _createProfile;
    private readonly SqliteCommand _unlock;
    private readonly SqliteCommand _unlockedAt;
    private readonly SqliteCommand _addScore;
    /// <summary>
    /// Null unless a transaction is open. Commands are given this value before they run, because
    /// the SQLite provider refuses a command whose Transaction differs from the one open on its
    /// connection.
    /// </summary>
    private SqliteTransaction? _transaction;

    /// <summary>
    /// Preparing compiles the SQL against the tables, so this can run only once CheckSchema has
    /// found or created them.
    /// </summary>
    private GamesDatabase(SqliteConnection connection)
    {
        _connection = connection;
        _createProfile = Command("INSERT OR IGNORE INTO profile (id, created) VALUES (1, $at)", "$at");
        _unlock = Command("INSERT OR IGNORE INTO unlocks (achievement, unlocked) VALUES ($id, $at)", "$id", "$at");
        _unlockedAt = Command("SELECT unlocked FROM unlocks WHERE achievement = $id", "$id");
        _addScore = Command("INSERT INTO scores (board, score, nickname, submitted) VALUES ($board, $score, $name, $at)",
            "$board", "$score", "$name", "$at");
    }

    /// <summary>
    /// Opens the database at <paramref name="path"/>, creating it when missing, checks it and loads
    /// the profile and the unlocks into <paramref name="stored"/> (left empty on failure).
    /// </summary>
    public static OpenFailure TryOpen(string path, StoredProfile stored, out GamesDatabase? database, out string reason)
    {
        database = null;
        var connection = SqliteFile.Connection(path);
        try
        {
            connection.Open();
            SqliteFile.HoldExclusively(connection, SqliteFile.LockWait);
            // An empty reason means a check passed, and each later check runs only if the earlier
            // ones did. A failed check means Damaged, while an exception from SQLite is left to
            // Classify, so a locked file need not be treated as a broken one.
            reason = CheckSchema(connection);
            if (reason.Length == 0)
            {
                reason = SqliteFile.CheckIntegrity(connection);
            }
            if (reason.Length == 0)
            {
                reason = Load(connection, stored);
            }
            if (reason.Length > 0)
            {
                // Load may have stored some entries before it met a bad one. The service passes
                // the same object to a second TryOpen after moving the file aside, and those
                // leftovers would show up as unlocks of the new profile. The connection is closed
                // before returning because that move comes next.
                Forget(stored);
                connection.Dispose();
                return OpenFailure.Damaged;
            }
            SqliteFile.UseWriteAheadLog(connection);
            database = new GamesDatabase(connection);
            return OpenFailure.None;
        }
        catch (SqliteException e)
        {
            Forget(stored);
            connection.Dispose();
            reason = e.Message;
            return SqliteFile.Classify(e);
        }
    }

    /// <summary>Starts the transaction that the next writes join.</summary>
    public void Begin() => _transaction = _connection.BeginTransaction();

    /// <exception cref="SqliteException">Nothing of the transaction was written.</exception>
    public void Commit()
    {
        // Needs a Begin before it. The field is cleared first, so if the commit throws, a
        // following Rollback finds nothing to do and the next Begin starts afresh; disposing the
        // transaction undoes whatever was not committed.
        var transaction = _transaction!;
        _transaction = null;
        using (transaction)
        {
            transaction.Commit();
        }
    }

    /// <summary>
    /// Does nothing when no transaction is open, so Dispose and error paths can call it without
    /// checking.
    /// </summary>
    public void Rollback()
    {
        var transaction = _transaction;
        _transaction = null;
        if (transaction is null)
        {
            return;
        }
        using (transaction)
        {
            try
            {
                transaction.Rollback();
            }
            catch (SqliteException)
            {
                // A failed commit may already have ended the transaction.
            }
        }
    }

    /// <summary>Makes the profile if there is none; true when this call made it.</summary>
    public bool CreateProfile(DateTime at) => Run(_createProfile, Text(at)) == 1;

    /// <summary>Records the unlock unless the achievement already has one; returns the time of its first unlock.</summary>
    public DateTime Unlock(string achievement, DateTime at, out bool first)
    {
        // INSERT OR IGNORE changes one row for a new unlock and none when the achievement already
        // has one.
        first = Run(_unlock, achievement, Text(at)) == 1;
        if (first)
        {
            // Returns the time as a later load will read it, not the value passed in.
            return Trim(at);
        }
        // The row exists, since it is what made the insert be ignored. A first unlock at 10:00
        // reported again at 11:00 yields 10:00 with first false; the new time is used only if the
        // stored text cannot be parsed.
        Bind(_unlockedAt, achievement);
        return Parse((string)_unlockedAt.ExecuteScalar()!) ?? Trim(at);
    }

    /// <summary>
    /// Adds a row even when the player already has a score on the board; the best one is picked out
    /// when reading.
    /// </summary>
    public void AddScore(string board, long score, string nickname, DateTime at) =>
        Run(_addScore, board, score, nickname, Text(at));

    /// <summary>The best <paramref name="count"/> scores of a board and the best of <paramref name="player"/>.</summary>
    public BoardPage ReadBoard(string board, string player, int count)
    {
        var top = new List<ScoreEntry>();
        using (var command = Query("SELECT score, nickname, submitted FROM scores WHERE board = $board ORDER BY score DESC, id LIMIT $count",
            ("$board", board), ("$count", count)))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                // Rank is the position in the sorted rows, so equal scores get different ranks:
                // 90, 80, 80, 70 become 1, 2, 3, 4, the older 80 first. An unreadable time becomes
                // the default DateTime instead of failing the page.
                top.Add(new ScoreEntry(top.Count + 1, reader.GetInt64(0), reader.GetString(1), Parse(reader.GetString(2)) ?? default));
            }
        }
        long total;
        DateTime? last;
        using (var command = Query("SELECT COUNT(*), MAX(submitted) FROM scores WHERE board = $board", ("$board", board)))
        using (var reader = command.ExecuteReader())
        {
            // An aggregate without GROUP BY returns one row even for an empty board: a count of 0
            // and a null MAX, which leaves the latest time null.
            reader.Read();
            total = reader.GetInt64(0);
            last = reader.IsDBNull(1) ? null : Parse(reader.GetString(1));
        }
        return new BoardPage(board, top, total, last, PlayerBest(board, player));
    }

    /// <summary>
    /// Writes not yet committed are dropped here.
    /// </summary>
    public void Dispose()
    {
        Rollback();
        _createProfile.Dispose();
        _unlock.Dispose();
        _unlockedAt.Dispose();
        _addScore.Dispose();
        _connection.Dispose();
    }

    /// <summary>
    /// Finds the player's first row in board order, then counts the rows ahead of it by the same
    /// rule, higher score or equal score with lower id. With 90 (id 1), 80 (id 2) and the player's
    /// 80 (id 3), two are ahead and the rank is 3. The two orders must stay alike, because the
    /// screen finds the player's row by comparing this rank with those in the list. Scores kept
    /// under another nickname don't count.
    /// </summary>
    private ScoreEntry? PlayerBest(string board, string player)
    {
        long id, score;
        string submitted;
        using (var command = Query("SELECT id, score, submitted FROM scores WHERE board = $board AND nickname = $name ORDER BY score DESC, id LIMIT 1",
            ("$board", board), ("$name", player)))
        using (var reader = command.ExecuteReader())
        {
            if (!reader.Read())
            {
                return null;
            }
            (id, score, submitted) = (reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2));
        }
        using var ahead = Query("SELECT COUNT(*) FROM scores WHERE board = $board AND (score > $score OR (score = $score AND id < $id))",
            ("$board", board), ("$score", score), ("$id", id));
        return new ScoreEntry((long)ahead.ExecuteScalar()! + 1, score, player, Parse(submitted) ?? default);
    }

    /// <summary>
    /// Parameters are created in the order listed and later filled by position, so this order must
    /// match the order of the values handed to Run or Bind.
    /// </summary>
    private SqliteCommand Command(string sql, params string[] parameters)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        foreach (string name in parameters)
        {
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        }
        command.Prepare();
        return command;
    }

    /// <summary>
    /// For one-off reads: the caller disposes the command, and parameters are matched by name, not
    /// by position.
    /// </summary>
    private SqliteCommand Query(string sql, params (string Name, object Value)[] parameters)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = _transaction;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }
        return command;
    }

    /// <summary>
    /// Returns the number of rows changed, which CreateProfile and Unlock use to tell a new row
    /// from an ignored one.
    /// </summary>
    private int Run(SqliteCommand command, params object[] values)
    {
        Bind(command, values);
        return command.ExecuteNonQuery();
    }

    /// <summary>
    /// Pass one value for each parameter: a parameter left out would keep its value from the
    /// previous call. The transaction is set anew each time because a prepared command outlives
    /// many of them.
    /// </summary>
    private void Bind(SqliteCommand command, params object[] values)
    {
        command.Transaction = _transaction;
        for (int i = 0; i < values.Length; i++)
        {
            command.Parameters[i].Value = values[i];
        }
    }

    /// <summary>
    /// Returns an empty string when the file can be used, otherwise the reason it can't. Version 0
    /// without tables is a new file and gets the schema; version 0 with tables belongs to something
    /// else and is left untouched.
    /// </summary>
    private static string CheckSchema(SqliteConnection connection)
    {
        long version = (long)SqliteFile.Scalar(connection, "PRAGMA user_version")!;
        var tables = SqliteFile.Strings(connection, "SELECT name FROM sqlite_schema WHERE type = 'table' ORDER BY name");
        if (version == 0 && tables.Count == 0)
        {
            SqliteFile.Execute(connection, CreateSchema);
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
        foreach (var (table, columns) in Layout)
        {
            var found = SqliteFile.Strings(connection, $"SELECT name FROM pragma_table_info('{table}') ORDER BY cid");
            // A missing table yields no columns, so it fails this comparison as well.
            if (!found.SequenceEqual(columns))
            {
                return $"its {table} table has an unexpected layout";
            }
        }
        return "";
    }

    /// <summary>
    /// Returns an empty string on success or the first fault found, by which time part of the data
    /// may already be in stored. A missing profile row is no fault: Created stays null until a
    /// sign-in makes the profile.
    /// </summary>
    private static string Load(SqliteConnection connection, StoredProfile stored)
    {
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT created FROM profile";
            if (command.ExecuteScalar() is string created)
            {
                stored.Created = Parse(created);
                if (stored.Created is null)
                {
                    return "the profile's creation time is not a time";
                }
            }
        }
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT achievement, unlocked FROM unlocks";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                string achievement = reader.GetString(0);
                if (Parse(reader.GetString(1)) is not DateTime at)
                {
                    return $"the unlock time of '{achievement}' is not a time";
                }
                stored.Unlocks[achievement] = at;
            }
        }
        return "";
    }

    /// <summary>
    /// Empties the dictionary in place because the service's screens were given that same instance.
    /// </summary>
    private static void Forget(StoredProfile stored)
    {
        stored.Created = null;
        stored.Unlocks.Clear();
    }

    // Local wall-clock times, as the player saw them, to a tenth of a microsecond: what is stored reads back equal.
    private static string Text(DateTime at) => at.ToString(TimeFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// A round trip through the stored form, which also drops the DateTime's Kind, so a fresh
    /// unlock has the same shape as a loaded one.
    /// </summary>
    private static DateTime Trim(DateTime at) => Parse(Text(at))!.Value;

    /// <summary>
    /// Null for text not exactly in TimeFormat, such as one with three fraction digits. Load treats
    /// that as damage, while the score reads fall back to a default time.
    /// </summary>
    private static DateTime? Parse(string text) =>
        DateTime.TryParseExact(text, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var at) ? at : null;
}
