namespace Arena.Engine.Storage;

/// <summary>Finds the folder where the game keeps its preferences, settings and log.</summary>
public static class DataFolder
{
    /// <summary>The environment variable that names the data folder outright.</summary>
    public const string EnvironmentVariable = "ARENA_DATA_DIR";

    /// <summary>
    /// Picks the data folder and creates it if missing: <paramref name="dataDirOption"/> (the value of
    /// <c>--data-dir</c>) when given, else <c>$ARENA_DATA_DIR</c>, else <c>$XDG_DATA_HOME/arena</c>,
    /// else <c>~/.local/share/arena</c>. The path is absolute and has no trailing separator, so a file
    /// name can be appended as <c>path + "/name"</c>.
    /// </summary>
    /// <exception cref="IOException">The folder does not exist and cannot be created.</exception>
    public static string Resolve(string? dataDirOption) => Resolve(dataDirOption, Environment.GetEnvironmentVariable);

    /// <summary><see cref="Resolve(string?)"/> with the environment given, for tests.</summary>
    public static string Resolve(string? dataDirOption, Func<string, string?> environment)
    {
        string path = Locate(dataDirOption, environment);
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Cannot create the data folder {path}: {e.Message}", e);
        }
        return path;
    }

    /// <summary>The folder <see cref="Resolve(string?, Func{string, string?})"/> would use, without touching the disk.</summary>
    public static string Locate(string? dataDirOption, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOption))
        {
            return Normalise(dataDirOption);
        }
        string? named = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(named))
        {
            return Normalise(named);
        }
        // A relative XDG_DATA_HOME is invalid by its own rules and is ignored, as other programs do.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Normalise(Path.Combine(xdg, "arena"));
        }
        string? home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }
        return Normalise(Path.Combine(home, ".local", "share", "arena"));
    }

    private static string Normalise(string path) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
}
