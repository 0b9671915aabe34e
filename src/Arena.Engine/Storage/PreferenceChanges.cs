namespace Arena.Engine.Storage;

/// <summary>
/// What the database must be told at the next commit: for each changed key and each changed stored
/// row, only what it holds now, however often it changed in between.
/// </summary>
internal sealed class PreferenceChanges
{
    /// <summary>Each changed key and its value; <see cref="PreferenceValue.Deleted"/> removes the key.</summary>
    public Dictionary<string, PreferenceValue> Keys { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Each changed stored row, by prefix and place, and what it holds: null removes the row, and
    /// <see cref="PreferenceValue.Deleted"/> keeps a row that holds nothing (a missing key inside the list).
    /// </summary>
    public Dictionary<(string Prefix, long Place), PreferenceValue?> Rows { get; } = [];

    public int Count => Keys.Count + Rows.Count;

    public void Clear()
    {
        Keys.Clear();
        Rows.Clear();
    }
}
