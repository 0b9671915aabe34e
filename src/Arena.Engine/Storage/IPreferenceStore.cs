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
    /// False while changes cannot reach the disk (the store is locked by another program, read-only,
    /// or its writes fail); they are kept in memory and tried again, so the flag may turn true later.
    /// </summary>
    bool CanSave => true;

    /// <summary>Writes every change since the last commit in one transaction.</summary>
    void Commit();
}
