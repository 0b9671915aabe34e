using Arena.Game.Match;

namespace Arena.Game.Settings;

/// <summary>
/// The choices a settings record must name: an arena size and a quality level that exist. The
/// other values have no range of their own here: any sensitivity is a sensitivity, and volumes and
/// the opacity are clamped to 0 to 1 where they reach an audio source or an image.
/// </summary>
public static class SettingsRange
{
    /// <summary>Puts an arena size or quality level that does not exist back to its default for this round and says so.</summary>
    public static List<string> Repair(GameSettingsAndroid settings, int qualityLevels)
    {
        var defaults = new GameSettingsAndroid();
        var problems = new List<string>();
        if (!ArenaSize.IsValid(settings.scale))
        {
            problems.Add($"key \"scale\": {settings.scale} is not an arena size (0, 1 or 2); the default {defaults.scale} is used this round");
            settings.scale = defaults.scale;
        }
        if (settings.quality < 0 || settings.quality >= qualityLevels)
        {
            problems.Add($"key \"quality\": {settings.quality} is not a quality level (0 to {qualityLevels - 1}); the default {defaults.quality} is used this round");
            settings.quality = defaults.quality;
        }
        return problems;
    }
}
