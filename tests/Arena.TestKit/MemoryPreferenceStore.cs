/*
 * Keeps ints, floats and strings boxed in one dictionary, so they share a single key space and the
 * last write to a key decides its type.
 */
using Arena.Engine.Storage;

namespace Arena.TestKit;

/// <summary>A preference store in memory, for tests that do not care about persistence.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    /// <summary>
    /// A missing key and a key holding another type both read as 0: after SetFloat("k", 2f),
    /// GetInt("k") gives 0 although HasKey("k") is true.
    /// </summary>
    public int GetInt(string key) => _values.TryGetValue(key, out var v) && v is int i ? i : 0;
    public float GetFloat(string key) => _values.TryGetValue(key, out var v) && v is float f ? f : 0f;
    public string GetString(string key) => _values.TryGetValue(key, out var v) && v is string s ? s : "";
    public void SetInt(string key, int value) => _values[key] = value;
    public void SetFloat(string key, float value) => _values[key] = value;
    public void SetString(string key, string value) => _values[key] = value;
    public void DeleteKey(string key) => _values.Remove(key);
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void Commit() { }
}
