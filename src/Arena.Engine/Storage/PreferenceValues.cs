namespace Arena.Engine.Storage;

/// <summary>
/// Every preference in memory, with the changes the database has not been told of. Keys of the
/// numbered families the store was given (<see cref="NumberedKey"/>) are held as lists of rows, so
/// that moving a family's rows down by one is a single operation; every other key, and a numbered
/// key past the end of its list, is held by name. Either way a key reads the same.
/// </summary>
internal sealed class PreferenceValues
{
    private readonly Dictionary<string, PreferenceValue> _keys = new(StringComparer.Ordinal);
    private readonly List<NumberedRows> _lists = [];

    /// <param name="rowPrefixes">The families kept as lists; no prefix may begin another, or a key could belong to two.</param>
    /// <exception cref="ArgumentException">One prefix begins another, or one is empty.</exception>
    public PreferenceValues(IEnumerable<string> rowPrefixes)
    {
        foreach (string prefix in rowPrefixes)
        {
            if (Overlap(prefix) is string problem)
            {
                throw new ArgumentException(problem, nameof(rowPrefixes));
            }
            _lists.Add(new NumberedRows(prefix, Changes));
        }
    }

    public PreferenceChanges Changes { get; } = new();

    public IEnumerable<string> RowPrefixes => _lists.Select(list => list.Prefix);

    /// <summary>The keys held by name, numbered keys past the end of their list among them.</summary>
    public IReadOnlyDictionary<string, PreferenceValue> ByName => _keys;

    /// <summary>How many keys hold a value.</summary>
    public int Count => _keys.Count + _lists.Sum(list => list.Stored);

    public PreferenceValue? Find(string key)
    {
        if (Route(key, out var list, out int row) && row <= list.Count)
        {
            var value = list[row];
            return value.Kind == PreferenceKind.Deleted ? null : value;
        }
        return _keys.TryGetValue(key, out var held) ? held : null;
    }

    /// <summary>Writes the key; <see cref="PreferenceValue.Deleted"/> deletes it.</summary>
    public void Put(string key, PreferenceValue value)
    {
        if (Route(key, out var list, out int row) && (row <= list.Count || (row == list.Count + 1 && value.Kind != PreferenceKind.Deleted)))
        {
            if (row > list.Count)
            {
                PutKey(key, PreferenceValue.Deleted);
            }
            list.Set(row, value);
            return;
        }
        PutKey(key, value);
    }

    /// <summary>As <see cref="IPreferenceStore.ShiftStrings"/> for <paramref name="kind"/> String, and ShiftInts for Int.</summary>
    public void Shift(string prefix, int from, int through, PreferenceKind kind)
    {
        if (List(prefix) is { } list && from >= 1 && from <= through && through <= list.Count)
        {
            if (through == list.Count)
            {
                // Row through + 1 joins the list: a key held by name there is replaced.
                PutKey(NumberedKey.Of(prefix, through + 1), PreferenceValue.Deleted);
            }
            list.Shift(from, through, kind);
            return;
        }
        for (long j = through; j >= from; j--)
        {
            var moved = Find(NumberedKey.Of(prefix, j));
            Put(NumberedKey.Of(prefix, j + 1), kind == PreferenceKind.String
                ? PreferenceValue.Of(moved is { Kind: PreferenceKind.String } text ? text.Text! : "")
                : PreferenceValue.Of(moved is { Kind: PreferenceKind.Int } number ? number.Number : 0));
        }
    }

    /// <summary>As <see cref="IPreferenceStore.FirstIntBelow"/>.</summary>
    public int FirstIntBelow(string prefix, int through, int value)
    {
        long row = 1;
        if (List(prefix) is { } list)
        {
            int found = list.FirstIntBelow(through, value);
            if (found > 0)
            {
                return found;
            }
            row = list.Count + 1;
        }
        for (; row <= through; row++)
        {
            int stored = Find(NumberedKey.Of(prefix, row)) is { Kind: PreferenceKind.Int } held ? held.Number : 0;
            if (stored < value)
            {
                return (int)row;
            }
        }
        return 0;
    }

    /// <summary>Takes a stored list of rows (ascending places) of <paramref name="prefix"/>; null when taken, else why not.</summary>
    public string? LoadRows(string prefix, IReadOnlyList<(long Place, PreferenceValue Value)> rows)
    {
        var list = List(prefix);
        if (list is null)
        {
            if (Overlap(prefix) is string problem)
            {
                return $"the rows of \"{prefix}\": {problem}";
            }
            list = new NumberedRows(prefix, Changes);
            _lists.Add(list);
        }
        if (list.Count > 0)
        {
            return $"the rows of \"{prefix}\" are stored twice";
        }
        foreach (var (place, value) in rows)
        {
            list.Load(place, value);
        }
        list.TrimEnd();
        return null;
    }

    /// <summary>Takes a stored key, after every list is loaded; null when taken, else why not.</summary>
    public string? LoadKey(string key, PreferenceValue value)
    {
        if (Route(key, out var list, out int row) && row <= list.Count)
        {
            return $"key \"{key}\": its row is also stored among the rows of \"{list.Prefix}\"";
        }
        _keys[key] = value;
        return null;
    }

    /// <summary>
    /// Moves the keys of each family that has no stored list yet into its list (a database of an
    /// earlier layout), as changes to write. The list takes rows 1 and up while the gaps between
    /// stored rows stay short; a row far past the others stays a key held by name. Returns how many moved.
    /// </summary>
    public int MoveKeysIntoRows()
    {
        int moved = 0;
        foreach (var list in _lists.Where(list => list.Count == 0))
        {
            var rows = new SortedDictionary<int, string>();
            foreach (string key in _keys.Keys)
            {
                if (NumberedKey.TryRow(key, list.Prefix, out int row))
                {
                    rows[row] = key;
                }
            }
            int last = 0;
            foreach (var (row, key) in rows)
            {
                if (row - last > Math.Max(last, 100))
                {
                    break;
                }
                for (int hole = last + 1; hole < row; hole++)
                {
                    list.Load(hole * NumberedRows.Spacing, PreferenceValue.Deleted);
                }
                list.Load(row * NumberedRows.Spacing, _keys[key]);
                PutKey(key, PreferenceValue.Deleted);
                last = row;
                moved++;
            }
            list.MarkAllChanged();
        }
        return moved;
    }

    /// <summary>Forgets every preference and change, keeping the families.</summary>
    public void Clear()
    {
        _keys.Clear();
        for (int i = 0; i < _lists.Count; i++)
        {
            _lists[i] = new NumberedRows(_lists[i].Prefix, Changes);
        }
        Changes.Clear();
    }

    /// <summary>Records every key and row as changed, for writing them all into a fresh database.</summary>
    public void MarkAllChanged()
    {
        foreach (var (key, value) in _keys)
        {
            Changes.Keys[key] = value;
        }
        foreach (var list in _lists)
        {
            list.MarkAllChanged();
        }
    }

    /// <summary>The same preferences, with no changes pending.</summary>
    public PreferenceValues Copy()
    {
        var copy = new PreferenceValues([]);
        foreach (var (key, value) in _keys)
        {
            copy._keys[key] = value;
        }
        copy._lists.AddRange(_lists.Select(list => list.CopyFor(copy.Changes)));
        return copy;
    }

    /// <summary>Every key that holds a value, by name.</summary>
    public IEnumerable<KeyValuePair<string, PreferenceValue>> All()
    {
        foreach (var pair in _keys)
        {
            yield return pair;
        }
        foreach (var list in _lists)
        {
            for (int row = 1; row <= list.Count; row++)
            {
                if (list[row].Kind != PreferenceKind.Deleted)
                {
                    yield return new(NumberedKey.Of(list.Prefix, row), list[row]);
                }
            }
        }
    }

    private void PutKey(string key, PreferenceValue value)
    {
        if (value.Kind == PreferenceKind.Deleted)
        {
            if (_keys.Remove(key))
            {
                Changes.Keys[key] = value;
            }
            return;
        }
        // Some keys are rewritten with the same value every frame; that must not cost a transaction.
        if (_keys.TryGetValue(key, out var current) && current == value)
        {
            return;
        }
        _keys[key] = value;
        Changes.Keys[key] = value;
    }

    private bool Route(string key, out NumberedRows list, out int row)
    {
        foreach (var candidate in _lists)
        {
            if (NumberedKey.TryRow(key, candidate.Prefix, out row))
            {
                list = candidate;
                return true;
            }
        }
        list = null!;
        row = 0;
        return false;
    }

    private NumberedRows? List(string prefix) => _lists.Find(list => list.Prefix == prefix);

    private string? Overlap(string prefix)
    {
        if (prefix.Length == 0)
        {
            return "a family of numbered keys needs a prefix";
        }
        var other = _lists.Find(list => list.Prefix.StartsWith(prefix, StringComparison.Ordinal) || prefix.StartsWith(list.Prefix, StringComparison.Ordinal));
        return other is null ? null : $"\"{prefix}\" and \"{other.Prefix}\" would share keys";
    }
}
