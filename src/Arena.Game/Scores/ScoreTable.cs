using Arena.Engine.Diagnostics;
using Arena.Engine.Storage;
using Arena.Game.Match;

namespace Arena.Game.Scores;

/// <summary>
/// One best-scores table in the preference store: a count key and, for each row r from 1, a name
/// key and a score key made of a prefix and r in decimal ("Name301", "Score301"). Rows are ordered
/// by score, highest first; among equal scores the older row stands higher. Nothing is ever dropped.
/// Entering a row is one search and one shift of the rows below it, which a store that keeps the
/// tables as lists of rows (<see cref="RowPrefixes"/>) does without rewriting each row's keys.
/// </summary>
public sealed record ScoreTable(string CountKey, string NamePrefix, string ScorePrefix)
{
    private const int MissingRowsAllowed = 100;

    public static readonly ScoreTable Small = new("People30", "Name30", "Score30");
    public static readonly ScoreTable Medium = new("People60", "Name60", "Score60");
    public static readonly ScoreTable Large = new("People100", "Name100", "Score100");
    public static readonly ScoreTable Single = new("People", "Name", "Score");

    /// <summary>
    /// The key families the preference store keeps as lists of rows: the names and scores of the
    /// three arena tables. The single table stays key by key, as its keys are also theirs: its row
    /// 1001 is "Name1001", row 1 of the 100×100 table.
    /// </summary>
    public static IReadOnlyList<string> RowPrefixes { get; } =
        [Small.NamePrefix, Small.ScorePrefix, Medium.NamePrefix, Medium.ScorePrefix, Large.NamePrefix, Large.ScorePrefix];

    /// <summary>The table of an arena size index, or null for an index that is no arena size.</summary>
    public static ScoreTable? ForArena(int mapScale) => mapScale switch
    {
        ArenaSize.Small => Small,
        ArenaSize.Medium => Medium,
        ArenaSize.Large => Large,
        _ => null,
    };

    public string NameKey(int row) => NumberedKey.Of(NamePrefix, row);

    public string ScoreKey(int row) => NumberedKey.Of(ScorePrefix, row);

    /// <summary>
    /// How many rows the table has: its stored count, or fewer when the count claims rows past the
    /// last one stored. Missing rows before the last stored one stay part of the table; a run of
    /// missing rows longer than all the rows before it (and than a hundred) ends the search, so the
    /// cost is bounded by what is stored however large the count.
    /// </summary>
    public int CountRows(IPreferenceStore prefs)
    {
        int claimed = prefs.GetInt(CountKey);
        if (claimed < 1 || HasRow(prefs, claimed))
        {
            return Math.Max(claimed, 0);
        }
        int last = 0;
        for (int row = 1; row < claimed && row - last <= Math.Max(last, MissingRowsAllowed); row++)
        {
            if (HasRow(prefs, row))
            {
                last = row;
            }
        }
        return last;
    }

    private bool HasRow(IPreferenceStore prefs, int row) => prefs.HasKey(ScoreKey(row)) || prefs.HasKey(NameKey(row));

    /// <summary>
    /// Enters one row below every row with a score at least as high, moving the rows under it down
    /// by one; <paramref name="count"/> mirrors the stored count while this runs and holds the new count after.
    /// A stored count larger than the rows stored is damage: the table is taken to end at its last
    /// stored row, with a log line, and the count written back is the true one.
    /// </summary>
    public void Insert(IPreferenceStore prefs, Log log, ref int count, int score, string name)
    {
        count = prefs.GetInt(CountKey);
        int rows = CountRows(prefs);
        if (rows < count)
        {
            log.Debug($"Score table {CountKey}: the count {count} is more than the rows stored; the table ends at row {rows}");
            count = rows;
        }
        if (count < 1)
        {
            prefs.SetInt(ScoreKey(1), score);
            prefs.SetString(NameKey(1), name);
            prefs.SetInt(CountKey, 1);
            count = 1;
            return;
        }
        // The first row whose score is below the new one takes it; the rows from there on move down.
        int row = prefs.FirstIntBelow(ScorePrefix, count, score);
        if (row > 0)
        {
            prefs.ShiftStrings(NamePrefix, row, count);
            prefs.ShiftInts(ScorePrefix, row, count);
        }
        else
        {
            row = count + 1;
        }
        prefs.SetString(NameKey(row), name);
        prefs.SetInt(ScoreKey(row), score);
        count++;
        prefs.SetInt(CountKey, count);
    }

    /// <summary>
    /// Deletes the name and score keys of every row inside the count and sets the count to 0; a
    /// table with a count below 1 is left untouched. Returns the count read back.
    /// </summary>
    public int DeleteAll(IPreferenceStore prefs)
    {
        int count = prefs.GetInt(CountKey);
        if (count < 1)
        {
            return count;
        }
        for (int r = 1; r <= count; r++)
        {
            prefs.DeleteKey(NameKey(r));
            prefs.DeleteKey(ScoreKey(r));
        }
        prefs.SetInt(CountKey, 0);
        return prefs.GetInt(CountKey);
    }
}
