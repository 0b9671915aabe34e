using Arena.Engine.Diagnostics;
using Arena.Engine.Storage;

namespace Arena.Engine.Rendering;

/// <summary>How the window shows the game on this computer. The front end applies it every frame.</summary>
public sealed class DisplaySettings
{
    public const float MinResolutionScale = 0.5f;
    public const float MaxResolutionScale = 1f;

    /// <summary>The window covers the whole screen, without borders.</summary>
    public bool Fullscreen;

    /// <summary>Frames wait for the screen's refresh.</summary>
    public bool VerticalSync = true;

    /// <summary>The share of the window's pixels the 3D view is drawn at, 0.5 to 1; the menus stay sharp.</summary>
    public float ResolutionScale = 1f;
}

/// <summary>
/// The display settings' own small file in the data folder, so the game's settings file keeps its
/// format. A missing file means the defaults; a damaged one is set aside with a log line and the
/// defaults stand for what could not be read (a key it does not know is only logged).
/// </summary>
public sealed class DisplaySettingsFile(IFileStore files, Log log)
{
    public const string FileName = "/display.json";
    public const string DamagedSuffix = ".corrupt";

    public string Path => files.DataPath + FileName;

    public DisplaySettings Read()
    {
        if (!files.Exists(Path))
        {
            return new DisplaySettings();
        }
        string text;
        try
        {
            text = files.ReadAllText(Path);
        }
        catch (IOException e)
        {
            log.Debug($"Display settings not read: {e.Message}; the defaults stand");
            return new DisplaySettings();
        }
        var settings = JsonRecord.Read<DisplaySettings>(text, out var problems);
        var all = problems.ToList();
        if (settings.ResolutionScale is not (>= DisplaySettings.MinResolutionScale and <= DisplaySettings.MaxResolutionScale))
        {
            all.Add(new RecordProblem($"key \"{nameof(DisplaySettings.ResolutionScale)}\": {settings.ResolutionScale} is outside 0.5 to 1; kept the default 1", IsDamage: true));
            settings.ResolutionScale = 1f;
        }
        if (all.Count > 0)
        {
            log.Debug($"Display settings {Path}: {string.Join("; ", all)}");
        }
        if (all.Any(p => p.IsDamage))
        {
            SetAside();
        }
        return settings;
    }

    /// <summary>Replaces the file; false, with a log line, when the data folder refuses.</summary>
    public bool Write(DisplaySettings settings)
    {
        try
        {
            files.WriteAllText(Path, JsonRecord.Write(settings));
            return true;
        }
        catch (IOException e)
        {
            log.Debug($"Display settings not written: {e.Message}");
            return false;
        }
    }

    private void SetAside()
    {
        try
        {
            log.Debug($"Display settings file set aside as {files.SetAside(Path, DamagedSuffix)}");
        }
        catch (IOException e)
        {
            log.Debug($"Display settings file not set aside: {e.Message}; it is left as it is");
        }
    }
}
