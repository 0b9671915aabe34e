using Arena.Engine.Diagnostics;
using Arena.Engine.Storage;

namespace Arena.Game.Settings;

/// <summary>
/// The settings file in the data folder, read and written whole. It is the one file a player may
/// edit by hand, so a damaged one never stops a round: what could not be read keeps its default,
/// each problem gets a log line, and the damaged file is set aside before a clean one replaces it.
/// </summary>
public sealed class SettingsFile(IFileStore files, Log log)
{
    public const string FileName = "/gamesettingsAndroid.json";
    public const string DamagedSuffix = ".corrupt";

    public string Path => files.DataPath + FileName;

    public bool Exists => files.Exists(Path);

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
    /// The record in the file, with the construction default for every value that is missing,
    /// of the wrong type or out of range; null, with a log line, when the file cannot be read at all.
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
            return null;
        }
        var settings = JsonRecord.Read<GameSettingsAndroid>(text, out var problems);
        var outOfRange = SettingsRange.Repair(settings, qualityLevels);
        if (problems.Count == 0 && outOfRange.Count == 0)
        {
            return settings;
        }
        foreach (var problem in problems.Concat(outOfRange))
        {
            log.Warning($"Settings file {Path}: {problem}");
        }
        ReplaceDamaged(settings);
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
