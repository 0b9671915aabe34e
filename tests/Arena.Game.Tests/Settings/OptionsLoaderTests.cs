/*
 * Starts arena rounds with and without a settings file on disk and checks where the values end up:
 * the JSON file, the preference store, the audio sources and the control images. The file has to
 * exist before the round starts, so ArenaRound.Start takes its text as an argument. The later
 * tests follow the music volume frame by frame, because the loaded background volume is the level
 * the fades climb to and descend from. The float round trip is the exception and needs no running
 * game.
 */
using System.Text.Json;
using Arena.Engine.Audio;
using Arena.Game.Match;
using Arena.Game.Settings;
using Arena.TestKit;

namespace Arena.Game.Tests.Settings;

public class OptionsLoaderTests
{
    /// <summary>
    /// Assert.Equal compares sequences in order, so this list pins both the names and the order in
    /// which they are written.
    /// </summary>
    private static readonly string[] Keys =
        ["backgroundVolume", "shootVolume", "rotationXValue", "rotationYValue", "alphaValue", "scale", "quality", "leftBool", "events", "stg"];

    [Fact]
    public void First_run_writes_the_defaults_then_applies_them()
    {
        using var game = new GameHarness();
        var parts = ArenaRound.Start(game);

        // The filter keeps just the lines about the file, so a second report in the same start,
        // such as one that the file now exists, would fail here.
        Assert.Equal(["Plik nie istnieje"], game.Log.Where(l => l.StartsWith("Plik", StringComparison.Ordinal)));
        using var file = JsonDocument.Parse(File.ReadAllText(ArenaRound.SettingsPath(game)));
        Assert.Equal(Keys, file.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(0.7f, file.RootElement.GetProperty("backgroundVolume").GetSingle());
        Assert.Equal(JsonValueKind.Number, file.RootElement.GetProperty("scale").ValueKind);
        Assert.Equal(JsonValueKind.False, file.RootElement.GetProperty("leftBool").ValueKind);

        // The store holds a tenth of the file's rotation value: the default 0.6 becomes 0.06, and
        // in the next test 0.3 becomes 0.03.
        Assert.Equal(0.06f, game.Prefs.GetFloat(PrefKey.RotationXSpeed), 6);
        Assert.Equal(0.06f, game.Prefs.GetFloat(PrefKey.RotationYSpeed), 6);
        Assert.Equal(1, game.Prefs.GetInt(PrefKey.MapScale));
        Assert.False(parts.Options.Left);
        Assert.All([parts.Player.GunSource, parts.Player.RifleSource, parts.Player.LauncherSource], s => Assert.Equal(0.35f, s.Volume));
        Assert.All([parts.Player.ControlsBackground, parts.Player.ControlsBackgroundLeft, parts.Player.JoystickBackground, parts.Player.JoystickBackgroundLeft],
            image => Assert.Equal(0, image.Color.A));
    }

    [Fact]
    public void An_existing_file_is_loaded_and_applied()
    {
        using var game = new GameHarness();
        var stored = new GameSettingsAndroid
        {
            backgroundVolume = 0.5f,
            shootVolume = 0.9f,
            rotationXValue = 0.3f,
            rotationYValue = 1f,
            alphaValue = 0.5f,
            scale = 2,
            quality = 0,
            leftBool = true,
            events = false,
            stg = false,
        };
        string text = ArenaRound.JsonText(stored);
        var parts = ArenaRound.Start(game, text);

        Assert.Contains("Plik istnieje", game.Log);
        Assert.DoesNotContain("Plik nie istnieje", game.Log);
        // Comparing the whole text shows that loading an existing file does not rewrite it.
        Assert.Equal(text, File.ReadAllText(ArenaRound.SettingsPath(game)));
        Assert.Equal(0.03f, game.Prefs.GetFloat(PrefKey.RotationXSpeed), 6);
        Assert.Equal(0.1f, game.Prefs.GetFloat(PrefKey.RotationYSpeed), 6);
        Assert.Equal(2, game.Prefs.GetInt(PrefKey.MapScale));
        Assert.True(parts.Options.Left);
        Assert.Equal(0.9f, parts.Player.RifleSource.Volume);
        // An alpha of 0.5 is 127.5 on the 0 to 255 scale; expecting 128 means the conversion must
        // round, not truncate.
        Assert.Equal(128, parts.Player.JoystickBackgroundLeft.Color.A);
        // The file is only read in the arena: the events and submission keys belong to the settings screen.
        Assert.False(game.Prefs.HasKey(PrefKey.Events));
        Assert.False(game.Prefs.HasKey(PrefKey.SendToGoogle));
    }

    [Fact]
    public void Floats_read_back_as_the_same_32_bit_values()
    {
        // A tenth and a third have no exact binary form, and float.Epsilon is the smallest
        // positive float, so too few written digits would show up here.
        var record = new GameSettingsAndroid { backgroundVolume = 0.1f, shootVolume = 1f / 3f, rotationXValue = 0.35f, alphaValue = float.Epsilon };
        var back = Arena.Engine.Storage.JsonRecord.Read<GameSettingsAndroid>(ArenaRound.JsonText(record), out var problems);
        Assert.Empty(problems);
        // Comparing bit patterns leaves no tolerance, so a difference in the last binary digit
        // fails.
        Assert.Equal(BitConverter.SingleToInt32Bits(record.backgroundVolume), BitConverter.SingleToInt32Bits(back.backgroundVolume));
        Assert.Equal(BitConverter.SingleToInt32Bits(record.shootVolume), BitConverter.SingleToInt32Bits(back.shootVolume));
        Assert.Equal(BitConverter.SingleToInt32Bits(record.rotationXValue), BitConverter.SingleToInt32Bits(back.rotationXValue));
        Assert.Equal(BitConverter.SingleToInt32Bits(record.alphaValue), BitConverter.SingleToInt32Bits(back.alphaValue));
    }

    [Fact]
    public void The_music_fades_in_over_one_second_in_twenty_steps()
    {
        using var game = new GameHarness();
        var parts = ArenaRound.Start(game);
        // The first step comes with the scene, before any frame.
        Assert.Equal(0.7f / 20, parts.Music.Volume, 6);

        var steps = FramesThatChangeVolume(game, parts.Music, frames: 90);

        // Twenty steps in 60 frames is one step per three frames. The first came with the scene,
        // which leaves 19, on frames 3, 6 and so on to 57; the 90 frames watched would also catch
        // a step too many.
        Assert.Equal(Enumerable.Range(1, 19).Select(n => 3L * n), steps);
        Assert.Equal(0.7f, parts.Music.Volume, 5);
    }

    /// <summary>
    /// Six frames for each of 20 steps make 120 frames, or two seconds; three frames make 60, or
    /// one second.
    /// </summary>
    [Theory]
    [InlineData(false, 6)]
    [InlineData(true, 3)]
    public void The_music_fades_out_in_twenty_steps_two_seconds_to_restart_one_to_the_menu(bool toMenu, int framesPerStep)
    {
        using var game = new GameHarness();
        var parts = ArenaRound.Start(game);
        // The fade-in ends on frame 57, so by frame 90 the volume is at its full 0.7 and just the
        // fade-out can change it.
        game.Step(90);
        Assert.Equal(0.7f, parts.Music.Volume, 5);

        if (toMenu)
        {
            parts.Controller.Menu();
        }
        else
        {
            parts.Controller.Restart();
        }
        // The first step down is taken inside the call, before a frame runs: 0.7 - 0.035 = 0.665.
        Assert.Equal(0.7f - 0.7f / 20, parts.Music.Volume, 5);
        var steps = FramesThatChangeVolume(game, parts.Music, frames: 20 * framesPerStep + 10);

        Assert.Equal(Enumerable.Range(1, 19).Select(n => 90L + framesPerStep * n), steps);
        Assert.Equal(0f, parts.Music.Volume, 5);
    }

    [Fact]
    public void A_silent_setting_keeps_the_music_silent_through_the_fade()
    {
        using var game = new GameHarness();
        var parts = ArenaRound.Start(game, ArenaRound.JsonText(new GameSettingsAndroid { backgroundVolume = 0f }));
        game.StepSeconds(2f);
        Assert.Equal(0f, parts.Music.Volume);
    }

    [Fact]
    public void A_fade_out_during_the_fade_in_does_not_cancel_it()
    {
        using var game = new GameHarness();
        var parts = ArenaRound.Start(game);
        game.StepSeconds(0.5f);
        // Half a second is 30 frames, which gives ten steps on top of the one made at the start:
        // 11 * 0.035 = 0.385.
        Assert.Equal(11 * 0.035f, parts.Music.Volume, 4);

        parts.Controller.Menu();
        // 0.45 seconds is 27 frames, or nine steps in either direction; the fade-out gets its
        // tenth from the immediate step in Menu.
        game.StepSeconds(0.45f);

        // Eleven steps up, then nine more up and ten down while both run; had the fade-out
        // cancelled the fade-in, one step would be left.
        Assert.Equal(10 * 0.035f, parts.Music.Volume, 4);
    }

    /// <summary>
    /// Steps the game one frame at a time and notes the frame count whenever the volume differs
    /// afterwards. The comparison is exact, and two changes that cancel out within one frame would
    /// go unnoticed.
    /// </summary>
    private static List<long> FramesThatChangeVolume(GameHarness game, AudioSource source, int frames)
    {
        var changed = new List<long>();
        for (int i = 0; i < frames; i++)
        {
            float before = source.Volume;
            game.Step();
            if (source.Volume != before)
            {
                changed.Add(game.Host.Time.FrameCount);
            }
        }
        return changed;
    }
}
