namespace Arena.Engine.Storage;

/// <summary>
/// Persistent key to int, float or string. A missing key reads 0, 0.0 or "". Writes are visible to
/// every later read at once; <see cref="Commit"/> makes them durable.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key);
    float GetFloat(string key);
    string GetString(string key);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    bool HasKey(string key);

    /// <summary>
    /// Moves rows <paramref name="from"/> to <paramref name="through"/> of the numbered keys of
    /// <paramref name="prefix"/> (see <see cref="NumberedKey"/>) down by one, as this loop does:
    /// for j from <paramref name="through"/> down to <paramref name="from"/>, the key of row j + 1
    /// takes <see cref="GetString"/> of row j. Row <paramref name="from"/> keeps what it holds. A store
    /// may do it without touching every key; what any key reads afterwards is the same.
    /// </summary>
    void ShiftStrings(string prefix, int from, int through)
    {
        for (long j = through; j >= from; j--)
        {
            SetString(NumberedKey.Of(prefix, j + 1), GetString(NumberedKey.Of(prefix, j)));
        }
    }

    /// <summary>As <see cref="ShiftStrings"/>, with each moved row read by <see cref="GetInt"/> and written by <see cref="SetInt"/>.</summary>
    void ShiftInts(string prefix, int from, int through)
    {
        for (long j = through; j >= from; j--)
        {
            SetInt(NumberedKey.Of(prefix, j + 1), GetInt(NumberedKey.Of(prefix, j)));
        }
    }

    /// <summary>The first row r from 1 to <paramref name="through"/> whose key reads (by <see cref="GetInt"/>) less than <paramref name="value"/>; 0 when there is none.</summary>
    int FirstIntBelow(string prefix, int through, int value)
    {
        for (long row = 1; row <= through; row++)
        {
            if (GetInt(NumberedKey.Of(prefix, row)) < value)
            {
                return (int)row;
            }
        }
        return 0;
    }

    /// <summary>
    /// False while changes cannot reach the disk (the store is locked by another program, read-only,
    /// or its writes fail); they are kept in memory and tried again, so the flag may turn true later.
    /// </summary>
    bool CanSave => true;

    /// <summary>Writes every change since the last commit in one transaction.</summary>
    void Commit();
}
