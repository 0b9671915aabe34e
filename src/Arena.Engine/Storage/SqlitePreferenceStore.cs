using Arena.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Arena.Engine.Storage;

/// <summary>
/// The preference store of the program: every value lives in memory, loaded whole when the store
/// opens, and the changes of a frame reach the SQLite database in the data folder in one transaction
/// at <see cref="Commit"/>. A database that cannot be used never stops the game and never costs what
/// it holds: rows that make no sense are left out (and left in the file); a damaged file is moved
/// aside (never deleted) and every row that can still be read goes into a fresh one; one that is
/// locked by another program or read-only is shown as it is, the changes are kept in memory, and
/// opening it for writing is tried again every <see cref="RetryCommits"/> commits. Each case is logged.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    /// <summary>The database file in the data folder.</summary>
    public const string FileName = "prefs.db";

    /// <summary>Added to the name of a damaged database when it is moved aside.</summary>
    public const string DamagedSuffix = ".corrupt";

    /// <summary>How many commits (frames) pass between two tries to take over a database that could not be written.</summary>
    public const int RetryCommits = 300;

    private static readonly string[] Companions = ["-wal", "-shm"];

    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PreferenceValue> _pending = new(StringComparer.Ordinal);
    private readonly Log _log;
    private PreferenceDatabase? _database;
    private bool _commitFailing;
    private bool _disposed;

    /// <summary>What the database held when it was shown without being writable; null when there is nothing to retry.</summary>
    private Dictionary<string, PreferenceValue>? _shown;
    private int _commitsSinceRetry;

    /// <summary>Opens (or creates) <see cref="FileName"/> in <paramref name="dataFolder"/> and loads every preference.</summary>
    public SqlitePreferenceStore(string dataFolder, Log log)
    {
        _log = log;
        DatabasePath = Path.Combine(dataFolder, FileName);
        _database = Open(dataFolder);
    }

    /// <summary>The database file, whether or not it could be used.</summary>
    public string DatabasePath { get; }

    /// <summary>False when the store keeps its values in memory only, because the database could not be used.</summary>
    public bool IsPersistent => _database is not null;

    /// <summary>False while changes cannot reach the disk: the database is locked, read-only or unusable, or its writes fail.</summary>
    public bool CanSave => _database is not null && !_commitFailing;

    public int GetInt(string key) =>
        _values.TryGetValue(key, out var value) && value.Kind == PreferenceKind.Int ? value.Number : 0;

    public float GetFloat(string key) =>
        _values.TryGetValue(key, out var value) && value.Kind == PreferenceKind.Float ? value.AsFloat : 0f;

    public string GetString(string key) =>
        _values.TryGetValue(key, out var value) && value.Kind == PreferenceKind.String ? value.Text! : "";

    public void SetInt(string key, int value) => Put(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Put(key, PreferenceValue.Of(value));

    /// <summary>Stores the text; a null string is stored as "", which is what a missing key reads as anyway.</summary>
    public void SetString(string key, string value) => Put(key, PreferenceValue.Of(value ?? ""));

    public void DeleteKey(string key)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_values.Remove(key))
        {
            _pending[key] = PreferenceValue.Deleted;
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// Writes every change since the last commit in one transaction; does nothing when there are none.
    /// A failed write is logged once and the changes are kept, to be tried again at the next commit;
    /// a database that could not be written at all is tried again every <see cref="RetryCommits"/> commits.
    /// </summary>
    public void Commit()
    {
        if (_database is null && _shown is not null && ++_commitsSinceRetry >= RetryCommits)
        {
            _commitsSinceRetry = 0;
            Reconnect();
        }
        if (_pending.Count == 0 || _database is null)
        {
            return;
        }
        try
        {
            _database.Write(_pending);
            _pending.Clear();
            if (_commitFailing)
            {
                _commitFailing = false;
                _log.Debug($"Preferences: saving to {DatabasePath} works again");
            }
        }
        catch (SqliteException e)
        {
            if (!_commitFailing)
            {
                _commitFailing = true;
                _log.Debug($"Preferences: could not save {_pending.Count} change(s) to {DatabasePath} ({e.Message}); will try again");
            }
        }
    }

    /// <summary>Commits what is pending and closes the database.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        Commit();
        if (_pending.Count > 0)
        {
            _log.Debug($"Preferences: {_pending.Count} change(s) could not be saved to {DatabasePath}");
        }
        _disposed = true;
        _database?.Dispose();
        _database = null;
    }

    private void Put(string key, PreferenceValue value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // Some keys are rewritten with the same value every frame; that must not cost a transaction.
        if (_values.TryGetValue(key, out var current) && current == value)
        {
            return;
        }
        _values[key] = value;
        _pending[key] = value;
    }

    private PreferenceDatabase? Open(string dataFolder)
    {
        try
        {
            Directory.CreateDirectory(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogMemoryOnly($"cannot create the data folder {dataFolder} ({e.Message})");
            return null;
        }

        var opened = PreferenceDatabase.TryOpen(DatabasePath, wait: true, _values);
        LogSkipped(opened.Skipped);
        switch (opened.Failure)
        {
            case OpenFailure.None:
                if (opened.ConvertedFloats > 0)
                {
                    _log.Debug($"Preferences: {DatabasePath} kept {opened.ConvertedFloats} float(s) as bit patterns; they are stored as plain numbers now");
                }
                return opened.Database;
            case OpenFailure.Damaged:
                return ReplaceDamaged(opened.Reason);
            case OpenFailure.ReadOnly:
                ShowStored($"{DatabasePath} can only be read", loaded: true);
                return null;
            case OpenFailure.InUse:
                ShowStored($"{DatabasePath} is locked by another program ({opened.Reason})", loaded: false);
                return null;
            default:
                ShowStored($"cannot use {DatabasePath} ({opened.Reason})", loaded: false);
                return null;
        }
    }

    /// <summary>
    /// Salvages what the damaged file still holds, moves it aside and starts a fresh database with
    /// the rows that were saved, so a few broken pages never cost the player every score.
    /// </summary>
    private PreferenceDatabase? ReplaceDamaged(string reason)
    {
        var salvage = PreferenceSalvage.Read(DatabasePath);
        var saved = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        var skipped = new List<string>();
        Take(salvage, saved, skipped);
        string tally = $"saved {saved.Count} row(s) of it and lost {salvage.UnreadableRows + skipped.Count}"
            + (salvage.UnreadablePages > 0 ? $" and whatever stood on {salvage.UnreadablePages} unreadable page(s)" : "");
        foreach (var (key, value) in saved)
        {
            _values[key] = value;
        }
        string? aside = MoveDamagedAside();
        if (aside is null)
        {
            LogMemoryOnly($"{DatabasePath} is damaged ({reason}) and could not be moved aside; {tally}, shown this session");
            return null;
        }
        var fresh = PreferenceDatabase.TryOpen(DatabasePath, wait: true, []);
        if (fresh.Database is null)
        {
            LogMemoryOnly($"{DatabasePath} is damaged ({reason}); moved it to {aside} and {tally}, but cannot start a fresh one ({fresh.Reason})");
            return null;
        }
        _log.Debug($"Preferences: {DatabasePath} is damaged ({reason}); moved it to {aside}; {tally} into a fresh store");
        foreach (var (key, value) in saved)
        {
            _pending[key] = value;
        }
        _database = fresh.Database;
        Commit();
        return fresh.Database;
    }

    /// <summary>
    /// The database cannot be written this session, for now: what it holds is shown (read by SQLite
    /// when it could, else straight from the file), changes are kept, and opening it is tried again
    /// now and then so that they are saved once it is free.
    /// </summary>
    private void ShowStored(string why, bool loaded)
    {
        if (!loaded)
        {
            var skipped = new List<string>();
            Take(PreferenceSalvage.Read(DatabasePath), _values, skipped);
            LogSkipped(skipped);
        }
        _shown = new Dictionary<string, PreferenceValue>(_values, StringComparer.Ordinal);
        _log.Debug($"Preferences: {why}; showing the {_values.Count} stored preference(s), but changes are kept in memory "
            + "and not saved until it can be written; will try again");
    }

    /// <summary>Tries to take the database over for writing; on success the changes of this session are saved.</summary>
    private void Reconnect()
    {
        var stored = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        var opened = PreferenceDatabase.TryOpen(DatabasePath, wait: false, stored);
        if (opened.Database is null)
        {
            return;
        }
        int theirs = _pending.Keys.Count(key => Stored(stored, key) != Stored(_shown!, key));
        _values.Clear();
        foreach (var (key, value) in stored)
        {
            _values[key] = value;
        }
        foreach (var (key, value) in _pending)
        {
            if (value.Kind == PreferenceKind.Deleted)
            {
                _values.Remove(key);
            }
            else
            {
                _values[key] = value;
            }
        }
        _database = opened.Database;
        _shown = null;
        _log.Debug($"Preferences: {DatabasePath} can be written again; saving {_pending.Count} change(s) of this session"
            + (theirs > 0 ? $"; {theirs} of them replace what another program stored meanwhile" : ""));
        LogSkipped(opened.Skipped);
    }

    private static PreferenceValue? Stored(Dictionary<string, PreferenceValue> values, string key) =>
        values.TryGetValue(key, out var value) ? value : null;

    /// <summary>Takes every salvaged row that makes sense into the store's values.</summary>
    private static void Take(SalvageResult salvage, Dictionary<string, PreferenceValue> into, List<string> skipped)
    {
        foreach (var row in salvage.Rows)
        {
            string? problem = PreferenceRow.TryDecode(row.Key, row.Kind, row.Value, salvage.SchemaVersion, out string key, out var value);
            if (problem is null)
            {
                into[key] = value;
            }
            else
            {
                skipped.Add(problem);
            }
        }
    }

    private void LogSkipped(IReadOnlyList<string> skipped)
    {
        if (skipped.Count == 0)
        {
            return;
        }
        string shown = string.Join("; ", skipped.Take(3)) + (skipped.Count > 3 ? $"; and {skipped.Count - 3} more" : "");
        _log.Debug($"Preferences: {DatabasePath} holds {skipped.Count} row(s) that make no sense, left out and left as they are ({shown})");
    }

    /// <summary>Moves the database and its write-ahead files aside together; returns the new name, or null.</summary>
    private string? MoveDamagedAside()
    {
        try
        {
            string aside = AsideFile.Move(DatabasePath, DamagedSuffix);
            foreach (string companion in Companions)
            {
                if (File.Exists(DatabasePath + companion))
                {
                    // A stale write-ahead log left in place would be replayed into the fresh database.
                    File.Move(DatabasePath + companion, aside + companion, overwrite: false);
                }
            }
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void LogMemoryOnly(string why) =>
        _log.Debug($"Preferences: {why}; preferences are kept in memory this session and will not be saved");
}
