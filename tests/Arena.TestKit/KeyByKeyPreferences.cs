using Arena.Engine.Storage;

namespace Arena.TestKit;

/// <summary>
/// Preferences in a plain dictionary, with every operation on numbered rows done key by key as the
/// store's interface defines it: what any faster store must read exactly like.
/// </summary>
public sealed class KeyByKeyPreferences : IPreferenceStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public int GetInt(string key) => _values.GetValueOrDefault(key) as int? ?? 0;
    public float GetFloat(string key) => _values.GetValueOrDefault(key) as float? ?? 0f;
    public string GetString(string key) => _values.GetValueOrDefault(key) as string ?? "";
    public void SetInt(string key, int value) => _values[key] = value;
    public void SetFloat(string key, float value) => _values[key] = value;
    public void SetString(string key, string value) => _values[key] = value ?? "";
    public void DeleteKey(string key) => _values.Remove(key);
    public bool HasKey(string key) => _values.ContainsKey(key);

    public void Commit()
    {
    }
}
