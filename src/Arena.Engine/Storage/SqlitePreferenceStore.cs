using Arena.Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Arena.Engine.Storage;

/// <summary>
/// The preference store of the program: every value lives in memory, loaded whole when the store
/// opens, and the changes of a frame reach the SQLite database in the data folder in one transaction
/// at <see cref="Commit"/>. The families of numbered keys it is given are kept as lists of rows (see
/// <see cref="PreferenceDatabase"/>), so moving a family's rows down by one costs the commit one
/// stored row, not a write of every key that moved. A database that cannot be used never stops the
/// game and never costs what it holds: rows that make no sense are left out (and left in the file); a
/// damaged file is moved aside (never deleted) and every row that can still be read goes into a fresh
/// one; one that is locked by another program or read-only is shown as it is, the changes are kept
/// in memory, and opening it for writing is tried again every <see cref="RetryCommits"/> commits.
/// Each case is logged.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    /// <summary>The database file in the data folder.</summary>
    public const string FileName = "prefs.db";

    /// <summary>Added to the name of a damaged database when it is moved aside.</summary>
    public const string DamagedSuffix = ".corrupt";

    /// <summary>How many commits (frames) pass between two tries to take over a database that could not be written.</summary>
    public const int RetryCommits = 300;

    private readonly Log _log;
    private readonly string[] _rowPrefixes;
    private PreferenceValues _values;
    private PreferenceDatabase? _database;
    private bool _commitFailing;
    private bool _disposed;

    /// <summary>What the database held when it was shown without being writable; null when there is nothing to retry.</summary>
    private PreferenceValues? _shown;
    private int _commitsSinceRetry;

    /// <summary>Opens (or creates) <see cref="FileName"/> in <paramref name="dataFolder"/> and loads every preference.</summary>
    /// <param name="rowPrefixes">
    /// The families of numbered keys (<see cref="NumberedKey"/>) to keep as lists of rows, for
    /// <see cref="ShiftStrings"/> and <see cref="ShiftInts"/>; no prefix may begin another.
    /// </param>
    /// <exception cref="ArgumentException">One of <paramref name="rowPrefixes"/> begins another.</exception>
    public SqlitePreferenceStore(string dataFolder, Log log, IEnumerable<string>? rowPrefixes = null)
    {
        _log = log;
        _rowPrefixes = [.. rowPrefixes ?? []];
        _values = new PreferenceValues(_rowPrefixes);
        DatabasePath = Path.Combine(dataFolder, FileName);
        _database = Open(dataFolder);
    }

    /// <summary>The database file, whether or not it could be used.</summary>
    public string DatabasePath { get; }

    /// <summary>False when the store keeps its values in memory only, because the database could not be used.</summary>
    public bool IsPersistent => _database is not null;

    /// <summary>False while changes cannot reach the disk: the database is locked, read-only or unusable, or its writes fail.</summary>
    public bool CanSave => _database is not null && !_commitFailing;

    public int GetInt(string key) => _values.Find(key) is { Kind: PreferenceKind.Int } value ? value.Number : 0;

    public float GetFloat(string key) => _values.Find(key) is { Kind: PreferenceKind.Float } value ? value.AsFloat : 0f;

    public string GetString(string key) => _values.Find(key) is { Kind: PreferenceKind.String } value ? value.Text! : "";

    public void SetInt(string key, int value) => Put(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Put(key, PreferenceValue.Of(value));

    /// <summary>Stores the text; a null string is stored as "", which is what a missing key reads as anyway.</summary>
    public void SetString(string key, string value) => Put(key, PreferenceValue.Of(value ?? ""));

    public void DeleteKey(string key) => Put(key, PreferenceValue.Deleted);

    public bool HasKey(string key) => _values.Find(key) is not null;

    public void ShiftStrings(string prefix, int from, int through)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _values.Shift(prefix, from, through, PreferenceKind.String);
    }

    public void ShiftInts(string prefix, int from, int through)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _values.Shift(prefix, from, through, PreferenceKind.Int);
    }

    public int FirstIntBelow(string prefix, int through, int value) => _values.FirstIntBelow(prefix, through, value);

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
        var changes = _values.Changes;
        if (changes.Count == 0 || _database is null)
        {
            return;
        }
        try
        {
            _database.Write(changes);
            changes.Clear();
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
                _log.Warning($"Preferences: could not save {changes.Count} change(s) to {DatabasePath} ({e.Message}); will try again");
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
        int unsaved = _shown is null ? _values.Changes.Count : ChangesSinceShown().Count;
        if (unsaved > 0)
        {
            _log.Warning($"Preferences: {unsaved} change(s) could not be saved to {DatabasePath}");
        }
        _disposed = true;
        _database?.Dispose();
        _database = null;
    }

    private void Put(string key, PreferenceValue value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _values.Put(key, value);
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
                if (opened.MovedIntoRows > 0)
                {
                    _log.Debug($"Preferences: {DatabasePath} kept {opened.MovedIntoRows} numbered key(s) one by one; they are stored as rows of their lists now");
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
        var skipped = new List<string>();
        Take(salvage, _values, skipped);
        _values.Changes.Clear();
        string tally = $"saved {_values.Count} row(s) of it and lost {salvage.UnreadableRows + skipped.Count}"
            + (salvage.UnreadablePages > 0 ? $" and whatever stood on {salvage.UnreadablePages} unreadable page(s)" : "");
        string? aside = SqliteFile.MoveAside(DatabasePath, DamagedSuffix);
        if (aside is null)
        {
            LogMemoryOnly($"{DatabasePath} is damaged ({reason}) and could not be moved aside; {tally}, shown this session");
            return null;
        }
        var fresh = PreferenceDatabase.TryOpen(DatabasePath, wait: true, new PreferenceValues(_rowPrefixes));
        if (fresh.Database is null)
        {
            LogMemoryOnly($"{DatabasePath} is damaged ({reason}); moved it to {aside} and {tally}, but cannot start a fresh one ({fresh.Reason})");
            return null;
        }
        _log.Warning($"Preferences: {DatabasePath} is damaged ({reason}); moved it to {aside}; {tally} into a fresh store");
        _values.MarkAllChanged();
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
        _values.Changes.Clear();
        _shown = _values.Copy();
        _log.Warning($"Preferences: {why}; showing the {_values.Count} stored preference(s), but changes are kept in memory "
            + "and not saved until it can be written; will try again");
    }

    /// <summary>Tries to take the database over for writing; on success the changes of this session are saved.</summary>
    private void Reconnect()
    {
        var stored = new PreferenceValues(_rowPrefixes);
        var opened = PreferenceDatabase.TryOpen(DatabasePath, wait: false, stored);
        if (opened.Database is null)
        {
            return;
        }
        var ours = ChangesSinceShown();
        int theirs = ours.Count(change => stored.Find(change.Key) != _shown!.Find(change.Key));
        foreach (var (key, value) in ours)
        {
            stored.Put(key, value);
        }
        _values = stored;
        _database = opened.Database;
        _shown = null;
        _log.Info($"Preferences: {DatabasePath} can be written again; saving {ours.Count} change(s) of this session"
            + (theirs > 0 ? $"; {theirs} of them replace what another program stored meanwhile" : ""));
        LogSkipped(opened.Skipped);
    }

    /// <summary>Every key that reads otherwise than when the database was shown, with what it holds now (<see cref="PreferenceValue.Deleted"/> when nothing).</summary>
    private List<KeyValuePair<string, PreferenceValue>> ChangesSinceShown()
    {
        var before = _shown!.All().ToDictionary(StringComparer.Ordinal);
        var changes = new List<KeyValuePair<string, PreferenceValue>>();
        foreach (var (key, value) in _values.All())
        {
            if (!before.Remove(key, out var old) || old != value)
            {
                changes.Add(new(key, value));
            }
        }
        changes.AddRange(before.Keys.Select(key => new KeyValuePair<string, PreferenceValue>(key, PreferenceValue.Deleted)));
        return changes;
    }

    /// <summary>Takes every salvaged row that makes sense into <paramref name="into"/>.</summary>
    private static void Take(SalvageResult salvage, PreferenceValues into, List<string> skipped)
    {
        var families = new SortedDictionary<string, SortedDictionary<long, PreferenceValue>>(StringComparer.Ordinal);
        foreach (var row in salvage.NumberedRows)
        {
            string? problem = PreferenceRow.TryDecodeRow(row.Prefix, row.Place, row.Kind, row.Value, salvage.SchemaVersion, out string prefix, out long place, out var value);
            if (problem is null)
            {
                if (!families.TryGetValue(prefix, out var family))
                {
                    families[prefix] = family = [];
                }
                family[place] = value;
            }
            else
            {
                skipped.Add(problem);
            }
        }
        foreach (var (prefix, family) in families)
        {
            if (into.LoadRows(prefix, [.. family.Select(pair => (pair.Key, pair.Value))]) is string problem)
            {
                skipped.Add(problem);
            }
        }
        foreach (var row in salvage.Rows)
        {
            string? problem = PreferenceRow.TryDecode(row.Key, row.Kind, row.Value, salvage.SchemaVersion, out string key, out var value)
                ?? into.LoadKey(key, value);
            if (problem is not null)
            {
                skipped.Add(problem);
            }
        }
        into.MoveKeysIntoRows();
    }

    private void LogSkipped(IReadOnlyList<string> skipped)
    {
        if (skipped.Count == 0)
        {
            return;
        }
        string shown = string.Join("; ", skipped.Take(3)) + (skipped.Count > 3 ? $"; and {skipped.Count - 3} more" : "");
        _log.Warning($"Preferences: {DatabasePath} holds {skipped.Count} row(s) that make no sense, left out and left as they are ({shown})");
    }

    private void LogMemoryOnly(string why) =>
        _log.Warning($"Preferences: {why}; preferences are kept in memory this session and will not be saved");
}
