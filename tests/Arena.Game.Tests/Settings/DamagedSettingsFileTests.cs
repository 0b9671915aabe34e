/*
 * Starts arena rounds on settings files in many states and checks the values in force, the log and
 * what is left on disk. A damaged file is moved aside under a suffix and replaced by a clean one,
 * keeping the values that could still be read. A file with missing keys, unknown keys or values
 * out of range is reported where needed but never rewritten. The table-driven tests share StartOn,
 * which starts the round and follows the values into the preferences and the audio sources.
 * Further tests cover a path that cannot be written and things at the path that are no plain file.
 */
using Arena.Game.Match;
using Arena.Game.Settings;
using Arena.TestKit;

namespace Arena.Game.Tests.Settings;

public class DamagedSettingsFileTests
{
    // A good file that differs from the defaults, so a kept value and a default can be told apart.
    private static readonly string Good = ArenaRound.JsonText(new GameSettingsAndroid { backgroundVolume = 0.5f, shootVolume = 0.2f, scale = 2 });

    /// <summary>
    /// Most cases edit the good text with Replace, so they depend on how JsonText lays out its keys
    /// and numbers. The truncated case stops five characters into "rotationXValue": both volumes
    /// come earlier and survive, while the scale is lost and falls back to 1. 1e39 is beyond the
    /// largest float, about 3.4e38, and 99999999999 is beyond the largest int, so only those values
    /// fall back.
    /// </summary>
    public static TheoryData<string, string, float, float, int> Damaged => new()
    {
        // name, file text, then the background volume, shot volume and arena size in force
        { "not JSON", "volume=loud", 0.7f, 0.35f, 1 },
        { "empty", "", 0.7f, 0.35f, 1 },
        { "only spaces", "   \n", 0.7f, 0.35f, 1 },
        { "truncated", Good[..(Good.IndexOf("rotationXValue", StringComparison.Ordinal) + 5)], 0.5f, 0.2f, 1 },
        { "an array", "[0.5, 0.2, 2]", 0.7f, 0.35f, 1 },
        { "wrong types", Good.Replace("\"scale\": 2", "\"scale\": \"big\"").Replace("0.5", "true"), 0.7f, 0.2f, 1 },
        { "NaN", Good.Replace("0.5", "NaN"), 0.7f, 0.2f, 2 },
        { "a huge float", Good.Replace("0.2", "1e39"), 0.5f, 0.35f, 2 },
        { "a huge int", Good.Replace("\"scale\": 2", "\"scale\": 99999999999"), 0.5f, 0.2f, 1 },
        { "text after the object", Good + "\n}", 0.5f, 0.2f, 2 },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_set_aside_and_the_round_starts_on_defaults_for_what_was_bad(
        string name, string text, float backgroundVolume, float shootVolume, int scale)
    {
        using var game = new GameHarness();
        var options = StartOn(game, text, name, backgroundVolume, shootVolume, scale);

        string path = ArenaRound.SettingsPath(game);
        Assert.Contains(game.Log, line => line.StartsWith("Settings file " + path + ": ", StringComparison.Ordinal));
        Assert.Contains("Settings file set aside as " + path + SettingsFile.DamagedSuffix + "; a clean one is written in its place", game.Log);
        // Polish for "the file exists": damaged or not, a file was found at the path.
        Assert.Contains("Plik istnieje", game.Log);
        // The copy set aside must hold the damaged text unchanged, while the new file holds
        // exactly the options now in force, rescued values included.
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

    /// <summary>
    /// None of these counts as damage. Volumes and sensitivity stay as written even when out of the
    /// usual range, while an unknown arena size or quality level is replaced for the round only and
    /// the file keeps its number.
    /// </summary>
    public static TheoryData<string, string, float, float, float, int, string?> Kept => new()
    {
        // name, file text, then the background volume, shot volume, X sensitivity and arena size in
        // force, and the one log line after "Settings file <path>: " (null: no line)
        { "missing keys", "{ \"shootVolume\": 0.2, \"scale\": 2 }", 0.7f, 0.2f, 0.6f, 2,
            "key \"backgroundVolume\" is missing and takes its default 0.7, key \"rotationXValue\" is missing and takes its default 0.6, "
            + "key \"rotationYValue\" is missing and takes its default 0.6, key \"alphaValue\" is missing and takes its default 0, "
            + "key \"quality\" is missing and takes its default 2, key \"leftBool\" is missing and takes its default false, "
            + "key \"events\" is missing and takes its default true, key \"stg\" is missing and takes its default true; the file is left as it is" },
        { "a key of a later version", Good.Replace("\"stg\"", "\"turbo\": 3,\n  \"stg\""), 0.5f, 0.2f, 0.6f, 2,
            "unknown key \"turbo\" is ignored; the file is left as it is" },
        { "a keen look sensitivity", Good.Replace("\"rotationXValue\": 0.6", "\"rotationXValue\": 1.5"), 0.5f, 0.2f, 1.5f, 2, null },
        { "a negative volume", Good.Replace("0.5", "-0.5"), -0.5f, 0.2f, 0.6f, 2, null },
        { "a volume over 1", Good.Replace("0.2", "20"), 0.5f, 20f, 0.6f, 2, null },
        { "arena size 7", Good.Replace("\"scale\": 2", "\"scale\": 7"), 0.5f, 0.2f, 0.6f, 1,
            "key \"scale\": 7 is not an arena size (0, 1 or 2); the default 1 is used this round" },
        { "quality 9", Good.Replace("\"quality\": 2", "\"quality\": 9"), 0.5f, 0.2f, 0.6f, 2,
            "key \"quality\": 9 is not a quality level (0 to 3); the default 2 is used this round" },
    };

    [Theory]
    [MemberData(nameof(Kept))]
    public void A_file_that_is_the_record_keeps_its_values_in_force_and_is_left_as_it_is(
        string name, string text, float backgroundVolume, float shootVolume, float rotationX, int scale, string? line)
    {
        using var game = new GameHarness();
        var options = StartOn(game, text, name, backgroundVolume, shootVolume, scale);
        Assert.Equal(rotationX, options.rotationXValue);
        // Holds for every case, since quality 9 falls back to 2 and the other files either say 2
        // or lack the key.
        Assert.Equal(2, options.quality);
        // The round works with a tenth of the setting: 1.5 in the file becomes 0.15 in the
        // preferences.
        Assert.Equal(rotationX / 10f, game.Prefs.GetFloat(PrefKey.RotationXSpeed));

        string path = ArenaRound.SettingsPath(game);
        var lines = game.Log.Where(l => l.StartsWith("Settings file", StringComparison.Ordinal)).ToList();
        // Compares the whole list, so a second line about the file fails the test as much as a
        // missing one.
        Assert.Equal(line is null ? [] : [$"Settings file {path}: {line}"], lines);
        Assert.Equal(text, File.ReadAllText(path));
        Assert.False(File.Exists(path + SettingsFile.DamagedSuffix));
        Assert.False(File.Exists(path + ".bak"));
    }

    [Fact]
    public void A_settings_path_that_cannot_be_written_leaves_the_defaults_in_force()
    {
        using var game = new GameHarness();
        // A folder where the temporary file of the write should go: neither root nor anyone else can write it.
        Directory.CreateDirectory(ArenaRound.SettingsPath(game) + ".tmp");
        // No text is passed, so the round begins without a settings file and has to try to write
        // one.
        var parts = ArenaRound.Start(game);
        game.Step(5);

        Assert.Contains(game.Log, line => line.StartsWith("Settings file not written: ", StringComparison.Ordinal));
        Assert.Contains("Plik nie istnieje", game.Log);
        Assert.Equal(1, game.Prefs.GetInt(PrefKey.MapScale));
        Assert.Equal(0.35f, parts.Player.GunSource.Volume);
        Assert.False(File.Exists(ArenaRound.SettingsPath(game)));
    }

    public enum NoFile
    {
        Folder,
        LinkToNothing,
        LinkToZeroDevice,
        Pipe,
        HugeFile,
    }

    [Theory]
    [InlineData(NoFile.Folder, "Settings file not read: ")]
    [InlineData(NoFile.LinkToNothing, "Settings file not read: ")]
    [InlineData(NoFile.LinkToZeroDevice, "the text is empty")]
    [InlineData(NoFile.Pipe, "the text is empty")]
    [InlineData(NoFile.HugeFile, "Settings file not read: ")]
    public void Whatever_stands_at_the_path_and_is_no_plain_file_is_never_opened_and_set_aside_once(NoFile kind, string logged)
    {
        using var folder = new TempFolder();
        string path = folder.Path + SettingsFile.FileName;
        switch (kind)
        {
            case NoFile.Folder:
                Directory.CreateDirectory(path);
                break;
            case NoFile.LinkToNothing:
                File.CreateSymbolicLink(path, folder.Path + "/gone.json");
                break;
            // Reading this device to its end would never finish, so the test can only pass if the
            // content is not read that way.
            case NoFile.LinkToZeroDevice:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            // Opening a pipe to read normally blocks until something opens it to write, and
            // nothing here does.
            case NoFile.Pipe:
                Assert.True(Fifo.Make(path));
                break;
            case NoFile.HugeFile:
                using (var huge = new FileStream(path, FileMode.CreateNew))
                {
                    // Sets the length to 2 * 1,048,576 = 2,097,152 bytes without writing any
                    // content.
                    huge.SetLength(2L << 20);
                }
                break;
        }

        using (var game = new GameHarness(dataDir: folder.Path))
        {
            var parts = ArenaRound.Start(game);
            game.Step(5);

            Assert.Contains(game.Log, line => line.Contains(logged, StringComparison.Ordinal));
            // Opening a folder as a file fails with an "access denied" message, so the word must
            // not turn up in the log.
            Assert.DoesNotContain(game.Log, line => line.Contains("denied", StringComparison.OrdinalIgnoreCase));
            Assert.Contains("Settings file set aside as " + path + SettingsFile.DamagedSuffix + "; a clean one is written in its place", game.Log);
            Assert.Equal(1, game.Prefs.GetInt(PrefKey.MapScale));
            Assert.Equal(0.35f, parts.Player.GunSource.Volume);
        }
        // What is moved aside keeps its kind, and File.Exists is false for a folder, so both
        // checks are needed.
        Assert.True(File.Exists(path + SettingsFile.DamagedSuffix) || Directory.Exists(path + SettingsFile.DamagedSuffix));
        Assert.Equal(ArenaRound.JsonText(new GameSettingsAndroid()), File.ReadAllText(path));

        // A second run on the same folder finds the clean file and has nothing to report, which
        // shows that setting aside happens once.
        using var next = new GameHarness(dataDir: folder.Path);
        ArenaRound.Start(next);
        next.Step(5);
        Assert.DoesNotContain(next.Log, line => line.StartsWith("Settings file", StringComparison.Ordinal));
    }

    /// <summary>Starts a round on <paramref name="text"/> and checks the values in force, and what reaches the round of them.</summary>
    private static GameSettingsAndroid StartOn(GameHarness game, string text, string name, float backgroundVolume, float shootVolume, int scale)
    {
        var parts = ArenaRound.Start(game, text);
        game.StepSeconds(1.5f);

        var options = parts.Options.gameSettings;
        // Passes the case name as the message, so a failure says which file text was in use.
        Assert.True(backgroundVolume == options.backgroundVolume, name);
        Assert.Equal(shootVolume, options.shootVolume);
        Assert.Equal(scale, options.scale);
        Assert.Equal(scale, game.Prefs.GetInt(PrefKey.MapScale));
        // An audio source holds 0 to 1, whatever the file says.
        Assert.Equal(Math.Clamp(backgroundVolume, 0f, 1f), parts.Music.Volume, 5);
        // The options keep the number from the file while the source holds the clamped one: a shot
        // volume of 20 plays at 1.
        Assert.Equal(Math.Clamp(shootVolume, 0f, 1f), parts.Player.GunSource.Volume);
        return options;
    }

    /// <summary>A data folder of the test's own, so a second run can start on what the first left.</summary>
    private sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("arena-settings-").FullName;

        /// <summary>
        /// Deletes everything below the folder, so games running on it must be disposed first.
        /// Declaring them after the folder ensures that, as using variables are disposed in reverse
        /// order.
        /// </summary>
        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
