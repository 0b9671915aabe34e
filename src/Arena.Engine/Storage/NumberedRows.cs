namespace Arena.Engine.Storage;

/// <summary>
/// The rows 1 to <see cref="Count"/> of one family of numbered keys, held in order, each with the
/// place that stands for its position in the database. Rows are stored in the order of their places,
/// so moving rows down to make room for a new one changes no stored row: the new row gets a place
/// between its neighbours', and only when there is no room left are a few places around it spread
/// out again. A row may hold nothing (a missing key inside the list); the last row never does.
/// </summary>
internal sealed class NumberedRows
{
    /// <summary>The distance between the places of rows that were added at the end or migrated.</summary>
    public const long Spacing = 1L << 32;

    /// <summary>The room that spreading places leaves between two rows, enough for many insertions between them.</summary>
    private const long SpreadGap = 1L << 20;

    private readonly PreferenceChanges _changes;
    private Row[] _rows = [];

    public NumberedRows(string prefix, PreferenceChanges changes)
    {
        Prefix = prefix;
        _changes = changes;
    }

    public string Prefix { get; }

    /// <summary>The number of rows held; every key of a row past it is not held here.</summary>
    public int Count { get; private set; }

    /// <summary>What row <paramref name="row"/> (1 to <see cref="Count"/>) holds; <see cref="PreferenceKind.Deleted"/> when nothing.</summary>
    public PreferenceValue this[int row] => _rows[row - 1].Value;

    /// <summary>How many rows hold a value.</summary>
    public int Stored
    {
        get
        {
            int stored = 0;
            foreach (var row in _rows.AsSpan(0, Count))
            {
                stored += row.Value.Kind == PreferenceKind.Deleted ? 0 : 1;
            }
            return stored;
        }
    }

    /// <summary>Takes a loaded row at the end, as it is stored: places must come in ascending order.</summary>
    public void Load(long place, PreferenceValue value)
    {
        Grow();
        _rows[Count++] = new Row(place, value);
    }

    /// <summary>Writes row <paramref name="row"/>, from 1 to <see cref="Count"/> + 1; <see cref="PreferenceValue.Deleted"/> leaves it holding nothing.</summary>
    public void Set(int row, PreferenceValue value)
    {
        if (row == Count + 1)
        {
            if (value.Kind != PreferenceKind.Deleted)
            {
                Grow();
                _rows[Count++] = new Row(0, value);
                Place(Count - 1);
            }
            return;
        }
        ref var slot = ref _rows[row - 1];
        if (slot.Value == value)
        {
            return;
        }
        slot.Value = value;
        _changes.Rows[(Prefix, slot.Place)] = value;
        TrimEnd();
    }

    /// <summary>Drops the rows at the end that hold nothing: a list never ends in one.</summary>
    public void TrimEnd()
    {
        while (Count > 0 && _rows[Count - 1].Value.Kind == PreferenceKind.Deleted)
        {
            _changes.Rows[(Prefix, _rows[Count - 1].Place)] = null;
            _rows[--Count] = default;
        }
    }

    /// <summary>
    /// Rows <paramref name="from"/> to <paramref name="through"/> (1 ≤ from ≤ through ≤ <see cref="Count"/>)
    /// move down by one, each read as <paramref name="kind"/> reads it (anything else as "" or 0);
    /// row <paramref name="from"/> keeps what it holds and row through + 1 is replaced.
    /// </summary>
    public void Shift(int from, int through, PreferenceKind kind)
    {
        int first = from - 1;
        var kept = _rows[first].Value;
        if (through < Count)
        {
            _changes.Rows[(Prefix, _rows[through].Place)] = null;
            Array.Copy(_rows, first, _rows, first + 1, through - first);
        }
        else
        {
            Grow();
            Array.Copy(_rows, first, _rows, first + 1, Count - first);
            Count++;
        }
        for (int i = first + 1; i <= through; i++)
        {
            if (_rows[i].Value.Kind != kind)
            {
                _rows[i].Value = kind == PreferenceKind.String ? PreferenceValue.Of("") : PreferenceValue.Of(0);
                _changes.Rows[(Prefix, _rows[i].Place)] = _rows[i].Value;
            }
        }
        _rows[first] = new Row(0, kept);
        Place(first);
    }

    /// <summary>The first row from 1 to <paramref name="through"/> (at most <see cref="Count"/>) whose int is below <paramref name="value"/>, anything else reading 0; 0 when none.</summary>
    public int FirstIntBelow(int through, int value)
    {
        var rows = _rows.AsSpan(0, Math.Clamp(through, 0, Count));
        for (int i = 0; i < rows.Length; i++)
        {
            if ((rows[i].Value.Kind == PreferenceKind.Int ? rows[i].Value.Number : 0) < value)
            {
                return i + 1;
            }
        }
        return 0;
    }

    /// <summary>Every row as the database holds it, for writing them all into a fresh one.</summary>
    public void MarkAllChanged()
    {
        foreach (var row in _rows.AsSpan(0, Count))
        {
            _changes.Rows[(Prefix, row.Place)] = row.Value;
        }
    }

    public NumberedRows CopyFor(PreferenceChanges changes) => new(Prefix, changes) { _rows = (Row[])_rows.Clone(), Count = Count };

    private void Grow()
    {
        if (Count == _rows.Length)
        {
            Array.Resize(ref _rows, Math.Max(16, _rows.Length * 2));
        }
    }

    /// <summary>Gives the new row at <paramref name="index"/> a place between its neighbours' and records it.</summary>
    private void Place(int index)
    {
        Int128 low = index > 0 ? _rows[index - 1].Place : long.MinValue;
        Int128 high = index + 1 < Count ? _rows[index + 1].Place : long.MaxValue;
        // A row at either end steps one spacing past its neighbour, so rows added at the end
        // (most rounds) keep room for the next ones rather than halving it each time.
        Int128 place = (index > 0, index + 1 < Count) switch
        {
            (true, false) when high - low > Spacing => low + Spacing,
            (false, true) when high - low > Spacing => high - Spacing,
            _ => low + ((high - low) / 2),
        };
        if (place <= low || place >= high)
        {
            Spread(index);
            return;
        }
        _rows[index].Place = (long)place;
        _changes.Rows[(Prefix, _rows[index].Place)] = _rows[index].Value;
    }

    /// <summary>
    /// Spreads the places of the fewest rows around the new one at <paramref name="index"/> whose
    /// neighbours leave room for all of them, doubling the stretch until they do.
    /// </summary>
    private void Spread(int index)
    {
        int start = index;
        int end = index + 1;
        Int128 low, high;
        while (true)
        {
            low = start > 0 ? _rows[start - 1].Place : long.MinValue;
            high = end < Count ? _rows[end].Place : long.MaxValue;
            if ((high - low) / (end - start + 1) >= SpreadGap || (start == 0 && end == Count))
            {
                break;
            }
            int width = end - start;
            start = Math.Max(0, start - width);
            end = Math.Min(Count, end + width);
        }
        // Every old place goes first: a new place may be one that another row of the stretch had.
        for (int i = start; i < end; i++)
        {
            if (i != index)
            {
                _changes.Rows[(Prefix, _rows[i].Place)] = null;
            }
        }
        Int128 step = (high - low) / (end - start + 1);
        for (int i = start; i < end; i++)
        {
            _rows[i].Place = (long)(low + (step * (i - start + 1)));
            _changes.Rows[(Prefix, _rows[i].Place)] = _rows[i].Value;
        }
    }

    private record struct Row(long Place, PreferenceValue Value);
}
