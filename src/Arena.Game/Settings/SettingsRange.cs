using Arena.Game.Match;

namespace Arena.Game.Settings;

/// <summary>The values a settings record may hold; anything else is put back to its default.</summary>
public static class SettingsRange
{
    /// <summary>Puts every out-of-range value of <paramref name="settings"/> back to its default and says what was wrong.</summary>
    public static List<string> Repair(GameSettingsAndroid settings, int qualityLevels)
    {
        var defaults = new GameSettingsAndroid();
        var problems = new List<string>();
        settings.backgroundVolume = Fraction(nameof(settings.backgroundVolume), settings.backgroundVolume, defaults.backgroundVolume, problems);
        settings.shootVolume = Fraction(nameof(settings.shootVolume), settings.shootVolume, defaults.shootVolume, problems);
        settings.rotationXValue = Fraction(nameof(settings.rotationXValue), settings.rotationXValue, defaults.rotationXValue, problems);
        settings.rotationYValue = Fraction(nameof(settings.rotationYValue), settings.rotationYValue, defaults.rotationYValue, problems);
        settings.alphaValue = Fraction(nameof(settings.alphaValue), settings.alphaValue, defaults.alphaValue, problems);
        if (!ArenaSize.IsValid(settings.scale))
        {
            problems.Add($"key \"scale\": {settings.scale} is not an arena size (0, 1 or 2); kept the default {defaults.scale}");
            settings.scale = defaults.scale;
        }
        if (settings.quality < 0 || settings.quality >= qualityLevels)
        {
            problems.Add($"key \"quality\": {settings.quality} is not a quality level (0 to {qualityLevels - 1}); kept the default {defaults.quality}");
            settings.quality = defaults.quality;
        }
        return problems;
    }

    private static float Fraction(string key, float value, float fallback, List<string> problems)
    {
        if (value is >= 0f and <= 1f)
        {
            return value;
        }
        problems.Add($"key \"{key}\": {value} is outside 0 to 1; kept the default {fallback}");
        return fallback;
    }
}
