using Arena.Game.Match;
using Arena.Game.Settings;
using Arena.TestKit;

namespace Arena.Game.Tests.Settings;

public class DamagedSettingsFileTests
{
    // A good file that differs from the defaults, so a kept value and a default can be told apart.
    private static readonly string Good = ArenaRound.JsonText(new GameSettingsAndroid { backgroundVolume = 0.5f, shootVolume = 0.2f, scale = 2 });

    public static TheoryData<string, string, float, float, int> Damaged => new()
    {
        // name, file text, then the background volume, shot volume and arena size in force
        { "not JSON", "volume=loud", 0.7f, 0.35f, 1 },
        { "empty", "", 0.7f, 0.35f, 1 },
        { "only spaces", "   \n", 0.7f, 0.35f, 1 },
        { "truncated", Good[..(Good.IndexOf("rotationXValue", StringComparison.Ordinal) + 5)], 0.5f, 0.2f, 1 },
        { "an array", "[0.5, 0.2, 2]", 0.7f, 0.35f, 1 },
        { "wrong types", Good.Replace("\"scale\": 2", "\"scale\": \"big\"").Replace("0.5", "true"), 0.7f, 0.2f, 1 },
        { "missing keys", "{ \"shootVolume\": 0.2, \"scale\": 2 }", 0.7f, 0.2f, 2 },
        { "an extra key", Good.Replace("\"stg\"", "\"turbo\": 3,\n  \"stg\""), 0.5f, 0.2f, 2 },
        { "NaN", Good.Replace("0.5", "NaN"), 0.7f, 0.2f, 2 },
        { "a huge float", Good.Replace("0.2", "1e39"), 0.5f, 0.35f, 2 },
        { "a huge int", Good.Replace("\"scale\": 2", "\"scale\": 99999999999"), 0.5f, 0.2f, 1 },
        { "arena size 7", Good.Replace("\"scale\": 2", "\"scale\": 7"), 0.5f, 0.2f, 1 },
        { "a negative volume", Good.Replace("0.5", "-0.5"), 0.7f, 0.2f, 2 },
        { "a volume over 1", Good.Replace("0.2", "20"), 0.5f, 0.35f, 2 },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_set_aside_and_the_round_starts_on_defaults_for_what_was_bad(
        string name, string text, float backgroundVolume, float shootVolume, int scale)
    {
        using var game = new GameHarness();
        var parts = ArenaRound.Start(game, text);
        game.StepSeconds(1.5f);

        var options = parts.Options.gameSettings;
        Assert.True(backgroundVolume == options.backgroundVolume, name);
        Assert.Equal(shootVolume, options.shootVolume);
        Assert.Equal(scale, options.scale);
        Assert.Equal(scale, game.Prefs.GetInt(PrefKey.MapScale));
        Assert.Equal(backgroundVolume, parts.Music.Volume, 5);
        Assert.Equal(shootVolume, parts.Player.GunSource.Volume);

        string path = ArenaRound.SettingsPath(game);
        Assert.Contains(game.Log, line => line.StartsWith("Settings file " + path + ": ", StringComparison.Ordinal));
        Assert.Contains("Settings file set aside as " + path + SettingsFile.DamagedSuffix + "; a clean one is written in its place", game.Log);
        Assert.Contains("Plik istnieje", game.Log);
        Assert.Equal(text, File.ReadAllText(path + SettingsFile.DamagedSuffix));
        Assert.Equal(ArenaRound.JsonText(options), File.ReadAllText(path));
    }

    [Fact]
    public void A_clean_file_is_neither_set_aside_nor_rewritten()
    {
        using var game = new GameHarness();
        ArenaRound.Start(game, Good);
        string path = ArenaRound.SettingsPath(game);
        Assert.False(File.Exists(path + SettingsFile.DamagedSuffix));
        Assert.DoesNotContain(game.Log, line => line.StartsWith("Settings file", StringComparison.Ordinal));
    }

    [Fact]
    public void A_settings_path_that_cannot_be_written_leaves_the_defaults_in_force()
    {
        using var game = new GameHarness();
        // A folder where the file should be: neither root nor anyone else can write or read it as a file.
        Directory.CreateDirectory(ArenaRound.SettingsPath(game));
        var parts = ArenaRound.Start(game);
        game.Step(5);

        Assert.Contains(game.Log, line => line.StartsWith("Settings file not written: ", StringComparison.Ordinal));
        Assert.Contains("Plik nie istnieje", game.Log);
        Assert.Equal(1, game.Prefs.GetInt(PrefKey.MapScale));
        Assert.Equal(0.35f, parts.Player.GunSource.Volume);
        Assert.True(Directory.Exists(ArenaRound.SettingsPath(game)));
    }
}
