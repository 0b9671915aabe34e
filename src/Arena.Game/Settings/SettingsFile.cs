using Arena.Engine.Diagnostics;
using Arena.Engine.Storage;

namespace Arena.Game.Settings;

/// <summary>
/// The settings file in the data folder, read and written whole. It is the one file a player may
/// edit by hand, so a damaged one never stops a round. A file that is not the record at all (not
/// JSON, cut short, a value of the wrong type) is set aside and a clean one written in its place;
/// so is anything at its path that cannot be read as a file. A file that is the record keeps every
/// value it holds in force and is left as it is, even with keys missing (they take their defaults)
/// or keys it does not know (a later version of the game may have written them). Each case is logged.
/// </summary>
public sealed class SettingsFile(IFileStore files, Log log)
{
    public const string FileName = "/gamesettingsAndroid.json";
    public const string DamagedSuffix = ".corrupt";

    public string Path => files.DataPath + FileName;

    /// <summary>Something is at the path, whether or not it can be read.</summary>
    public bool Exists => files.Exists(Path);

    /// <summary>
    /// How the two components that use the file start: an existing file is loaded, then logged
    /// "Plik istnieje"; a missing one is written first (<paramref name="save"/>), logged "Plik nie
    /// istnieje", then loaded (<paramref name="load"/>).
    /// </summary>
    public void LoadOrCreate(Action save, Action load)
    {
        if (Exists)
        {
            load();
            log.Debug("Plik istnieje");
        }
        else
        {
            save();
            log.Debug("Plik nie istnieje");
            load();
        }
    }

    /// <summary>Replaces the file with <paramref name="settings"/>; false, with a log line, when the data folder refuses.</summary>
    public bool Write(GameSettingsAndroid settings)
    {
        try
        {
            files.WriteAllText(Path, JsonRecord.Write(settings));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings file not written: {e.Message}; the settings in force stay");
            return false;
        }
    }

    /// <summary>
    /// The record in the file, with the construction default for every value that is missing or
    /// cannot be used, and for an arena size or quality level that does not exist; null, with a log
    /// line, when the file cannot be read at all (it is then set aside where it can be).
    /// </summary>
    public GameSettingsAndroid? Read(int qualityLevels)
    {
        string text;
        try
        {
            text = files.ReadAllText(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings file not read: {e.Message}; the settings in force stay");
            if (e is not FileNotFoundException)
            {
                ReplaceDamaged(new GameSettingsAndroid());
            }
            return null;
        }
        var settings = JsonRecord.Read<GameSettingsAndroid>(text, out var problems);
        var damage = problems.Where(p => p.IsDamage).ToList();
        foreach (var problem in damage)
        {
            log.Warning($"Settings file {Path}: {problem}");
        }
        var notes = problems.Where(p => !p.IsDamage).ToList();
        if (damage.Count == 0 && notes.Count > 0)
        {
            log.Debug($"Settings file {Path}: {string.Join(", ", notes)}; the file is left as it is");
        }
        foreach (string choice in SettingsRange.Repair(settings, qualityLevels))
        {
            log.Warning($"Settings file {Path}: {choice}");
        }
        if (damage.Count > 0)
        {
            ReplaceDamaged(settings);
        }
        return settings;
    }

    private void ReplaceDamaged(GameSettingsAndroid settings)
    {
        string aside;
        try
        {
            aside = files.SetAside(Path, DamagedSuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings file not set aside: {e.Message}; it is left as it is");
            return;
        }
        log.Warning($"Settings file set aside as {aside}; a clean one is written in its place");
        Write(settings);
    }
}
