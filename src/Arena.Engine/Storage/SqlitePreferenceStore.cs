using Arena.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Arena.Engine.Storage;

/// <summary>
/// The preference store of the program: every value lives in memory, loaded whole when the store
/// opens, and the changes of a frame reach the SQLite database in the data folder in one transaction
/// at <see cref="Commit"/>. A database that cannot be used never stops the game: a damaged one is
/// moved aside (never deleted) and the store starts empty; one that is locked by another program or
/// cannot be written is left alone and the store keeps its values in memory only. Each case is logged.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    /// <summary>The database file in the data folder.</summary>
    public const string FileName = "prefs.db";

    /// <summary>Added to the name of a damaged database when it is moved aside.</summary>
    public const string DamagedSuffix = ".corrupt";

    private static readonly string[] Companions = ["-wal", "-shm"];

    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PreferenceValue> _pending = new(StringComparer.Ordinal);
    private readonly Log _log;
    private PreferenceDatabase? _database;
    private bool _commitFailing;
    private bool _disposed;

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
    /// A failed write is logged once and the changes are kept, to be tried again at the next commit.
    /// </summary>
    public void Commit()
    {
        if (_pending.Count == 0)
        {
            return;
        }
        if (_database is null)
        {
            _pending.Clear();
            return;
        }
        try
        {
            _database.Write(_pending);
            _pending.Clear();
            if (_commitFailing)
            {
                _commitFailing = false;
                _log.Info($"Preferences: saving to {DatabasePath} works again");
            }
        }
        catch (SqliteException e)
        {
            if (!_commitFailing)
            {
                _commitFailing = true;
                _log.Warning($"Preferences: could not save {_pending.Count} change(s) to {DatabasePath} ({e.Message}); will try again");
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
            _log.Warning($"Preferences: {_pending.Count} change(s) could not be saved to {DatabasePath}");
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

        var failure = PreferenceDatabase.TryOpen(DatabasePath, _values, out var database, out string reason);
        if (failure == OpenFailure.Damaged)
        {
            string? aside = MoveDamagedAside();
            if (aside is null)
            {
                LogMemoryOnly($"{DatabasePath} is damaged ({reason}) and could not be moved aside");
                return null;
            }
            _log.Warning($"Preferences: {DatabasePath} is damaged ({reason}); moved it to {aside} and starting with empty preferences");
            failure = PreferenceDatabase.TryOpen(DatabasePath, _values, out database, out reason);
        }
        switch (failure)
        {
            case OpenFailure.None:
                return database;
            case OpenFailure.InUse:
                LogMemoryOnly($"{DatabasePath} is locked by another program ({reason})");
                return null;
            default:
                LogMemoryOnly($"cannot use {DatabasePath} ({reason})");
                return null;
        }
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
        _log.Warning($"Preferences: {why}; preferences are kept in memory this session and will not be saved");
}
