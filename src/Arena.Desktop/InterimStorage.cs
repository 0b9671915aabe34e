/*
 * Provides simple implementations of the engine's log, preference and file interfaces, plus the
 * lookup that picks and creates a data folder. The classes do not call one another; whoever wires
 * them passes in the paths. Preferences live in memory only, while the file sink and file store
 * write to disk.
 */
using Arena.Engine.Diagnostics;
using Arena.Engine.Storage;

namespace Arena.Desktop;

// Stand-ins until the engine's own SQLite store, atomic file store and log sinks land; the
// program swaps them for the real ones without other changes.

/// <summary>Finds the data folder: the flag, then $ARENA_DATA_DIR, $XDG_DATA_HOME/arena, ~/.local/share/arena.</summary>
internal static class InterimDataFolder
{
    /// <summary>
    /// The first non-null source wins, and an environment variable set to an empty string counts as
    /// unset. The flag and ARENA_DATA_DIR are used as they are, but XDG_DATA_HOME=/srv/x gives
    /// /srv/x/arena.
    /// </summary>
    public static string Resolve(string? flag)
    {
        static string? Env(string name) => Environment.GetEnvironmentVariable(name) is { Length: > 0 } v ? v : null;
        string path = flag
            ?? Env("ARENA_DATA_DIR")
            ?? (Env("XDG_DATA_HOME") is { } xdg ? Path.Combine(xdg, "arena") : null)
            ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "arena");
        // Made absolute so that a later change of working directory cannot move the folder.
        path = Path.GetFullPath(path);
        Directory.CreateDirectory(path);
        return path;
    }
}

internal sealed class InterimStderrSink : ILogSink
{
    public void Write(string line) => Console.Error.WriteLine(line);
}

internal sealed class InterimFileSink(string path) : ILogSink
{
    /// <summary>
    /// Opens and closes the file on each line, so no handle is held between calls and nothing needs
    /// disposing. The file is created if missing, its folder is not.
    /// </summary>
    public void Write(string line) => File.AppendAllText(path, line + "\n");
}

internal sealed class InterimPreferenceStore : IPreferenceStore
{
    /// <summary>
    /// One map serves all three types, so a key holds a single value of its last set type. After
    /// SetInt("a", 3), GetFloat("a") returns 0 while HasKey("a") is true.
    /// </summary>
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public int GetInt(string key) => _values.TryGetValue(key, out var v) && v is int i ? i : 0;
    public float GetFloat(string key) => _values.TryGetValue(key, out var v) && v is float f ? f : 0f;
    public string GetString(string key) => _values.TryGetValue(key, out var v) && v is string s ? s : "";
    public void SetInt(string key, int value) => _values[key] = value;
    public void SetFloat(string key, float value) => _values[key] = value;
    public void SetString(string key, string value) => _values[key] = value;
    public void DeleteKey(string key) => _values.Remove(key);
    public bool HasKey(string key) => _values.ContainsKey(key);
    /// <summary>
    /// Nothing to do: each set takes effect in the dictionary at once.
    /// </summary>
    public void Commit() { }
}

internal sealed class InterimFileStore(string dataPath) : IFileStore
{
    public string DataPath { get; } = dataPath;
    public bool Exists(string path) => File.Exists(path);
    public string ReadAllText(string path) => File.ReadAllText(path);

    public void WriteAllText(string path, string text)
    {
        // Written beside the target so that the final move is a rename within one folder; a
        // failure before it leaves the old file untouched.
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(text);
            // Order matters: the writer's characters must reach the stream before the stream is
            // forced to disk, and both must close before the move.
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    public void Delete(string path) => File.Delete(path);

    /// <summary>
    /// Renames the file and returns its new path, replacing an earlier file set aside under the
    /// same suffix.
    /// </summary>
    public string SetAside(string path, string suffix)
    {
        var target = path + suffix;
        File.Move(path, target, overwrite: true);
        return target;
    }
}
