/*
 * Opens the settings screen from the menu, works its widgets and compares three places that can
 * disagree: the record on screen, the JSON file and the preference store. A widget changes the
 * record, Apply writes the record to the file, and OK loads the file into the preference keys;
 * quality is different and reaches the host at once. Open has to come first, since it starts the
 * menu and waits for the panel, and a test that wants its own starting file passes the text there.
 * The display group saves to a separate file, and the desktop components are expected to stay
 * inert.
 */
using System.Numerics;
using Arena.Engine.Input;
using Arena.Game.Content;
using Arena.Game.Match;
using Arena.Game.Scenes;
using Arena.Game.Settings;
using Arena.Game.Tests.Menu;
using Arena.TestKit;

namespace Arena.Game.Tests.Settings;

public class SettingsScreenTests
{
    /// <summary>
    /// Any given JSON is written before the menu starts, so the first load already sees it; with
    /// null the first-run path is taken. The game then steps for as long as the panel takes to
    /// open, so the screen returned is ready for input.
    /// </summary>
    private static (MenuParts Menu, OptionScriptAndroid Screen) Open(GameHarness game, string? settingsJson = null)
    {
        if (settingsJson is not null)
        {
            game.Host.Files.WriteAllText(ArenaRound.SettingsPath(game), settingsJson);
        }
        var menu = MenuRig.Start(game);
        menu.Settings.OnClick!();
        game.StepSeconds(MenuPanels.OpenSeconds);
        return (menu, menu.SettingsPanel.Options);
    }

    /// <summary>
    /// The order is music, shots, X rotation, Y rotation, alpha, which is how the expected lists of
    /// percentages are to be read.
    /// </summary>
    private static string[] Labels(OptionScriptAndroid s) =>
        [s.backgroundVolume!.Text, s.shootVolume!.Text, s.XPower!.Text, s.YPower!.Text, s.Alpha!.Text];

    /// <summary>
    /// Reads from disk on each call, so it shows what was really saved and not the record in
    /// memory. Read problems are discarded, so a bad file has to be noticed through its values.
    /// </summary>
    private static GameSettingsAndroid FileOn(GameHarness game) =>
        Arena.Engine.Storage.JsonRecord.Read<GameSettingsAndroid>(File.ReadAllText(ArenaRound.SettingsPath(game)), out _);

    [Fact]
    public void On_a_first_run_the_screen_writes_and_shows_the_defaults_and_sets_the_keys_the_game_reads()
    {
        using var game = new GameHarness();
        var (_, screen) = Open(game);

        Assert.Equal(["70%", "35%", "60%", "60%", "0%"], Labels(screen));
        Assert.Equal((1, 2), (screen.mapScaleSettings!.Value, screen.qualitySettings!.Value));
        Assert.Equal((false, true, true), (screen.leftToggle!.IsOn, screen.eventsToggle!.IsOn, screen.sendToGoogleToggle!.IsOn));
        // First is enough here because the defaults are written during this opening, and a later
        // load may report that the file exists.
        Assert.Equal("Plik nie istnieje", game.Log.First(l => l.StartsWith("Plik", StringComparison.Ordinal)));
        Assert.Contains("0.6,0.6,False,True", game.Log);
        Assert.Equal(0.06f, game.Prefs.GetFloat(PrefKey.RotationXSpeed), 6);
        Assert.Equal(0.06f, game.Prefs.GetFloat(PrefKey.RotationYSpeed), 6);
        // The store keeps the switches as integers, 1 for on; the Apply test below expects 0 for
        // off.
        Assert.Equal((1, 1, 1), (game.Prefs.GetInt(PrefKey.MapScale), game.Prefs.GetInt(PrefKey.Events), game.Prefs.GetInt(PrefKey.SendToGoogle)));
        Assert.Equal(2, game.Host.QualityLevel);
        Assert.True(File.Exists(ArenaRound.SettingsPath(game)));
    }

    /// <summary>
    /// 0.0625 and 0.1875 are exact in binary, so 6.25 and 18.75 are true ties: the first goes down
    /// to 6.2 and the second up to 18.8, both to an even last digit. A whole percentage shows no
    /// decimal, 35% and not 35.0%.
    /// </summary>
    [Theory]
    [InlineData(0.7f, "70%")]
    [InlineData(0.355f, "35.5%")]
    [InlineData(0.35f, "35%")]
    [InlineData(0f, "0%")]
    [InlineData(1f, "100%")]
    [InlineData(0.0625f, "6.2%")]
    [InlineData(0.1875f, "18.8%")]
    public void Percent_labels_round_to_one_decimal_with_ties_to_even(float value, string text) =>
        Assert.Equal(text, PercentText.Of(value));

    [Fact]
    public void Apply_writes_what_is_on_screen_and_ok_puts_it_into_the_preference_store()
    {
        using var game = new GameHarness();
        var (_, screen) = Open(game);
        screen.rotationXSlider!.Value = 0.3f;
        screen.rotationYSlider!.Value = 0.9f;
        screen.backgroundVolumeSlider!.Value = 0.25f;
        screen.mapScaleSettings!.Value = 2;
        screen.eventsToggle!.IsOn = false;
        screen.sendToGoogleToggle!.IsOn = false;
        screen.leftToggle!.IsOn = true;
        game.Step();
        Assert.Equal("25%", screen.backgroundVolume!.Text);
        // The handlers change only the record: the keys wait for the next load.
        Assert.Equal(1, game.Prefs.GetInt(PrefKey.MapScale));
        Assert.Contains("False False", game.Log);

        screen.Apply();
        Assert.True(screen.YJS!.ActiveSelf);
        var file = FileOn(game);
        Assert.Equal((0.3f, 0.9f, 0.25f, 2, false, false, true),
            (file.rotationXValue, file.rotationYValue, file.backgroundVolume, file.scale, file.events, file.stg, file.leftBool));
        // The file already holds scale 2 while the key still reads 1, which proves that Apply
        // alone does not load; the keys change with OK_S below.
        Assert.Equal(1, game.Prefs.GetInt(PrefKey.MapScale));

        screen.OK_S();
        Assert.False(screen.YJS.ActiveSelf);
        // The same division by ten as on loading: 0.3 becomes 0.03 and 0.9 becomes 0.09.
        Assert.Equal(0.03f, game.Prefs.GetFloat(PrefKey.RotationXSpeed), 6);
        Assert.Equal(0.09f, game.Prefs.GetFloat(PrefKey.RotationYSpeed), 6);
        Assert.Equal((2, 0, 0), (game.Prefs.GetInt(PrefKey.MapScale), game.Prefs.GetInt(PrefKey.Events), game.Prefs.GetInt(PrefKey.SendToGoogle)));
    }

    [Fact]
    public void Defaults_asks_first_no_changes_nothing_and_yes_then_ok_writes_and_loads_the_defaults()
    {
        using var game = new GameHarness();
        // These values differ from the defaults, so the reset at the end is visible in the label,
        // the dropdowns, the quality level and the keys.
        var (_, screen) = Open(game, ArenaRound.JsonText(new GameSettingsAndroid { shootVolume = 0.9f, scale = 0, quality = 0, events = false }));
        Assert.Equal(("90%", 0, 0), (screen.shootVolume!.Text, screen.mapScaleSettings!.Value, game.Host.QualityLevel));
        string before = File.ReadAllText(ArenaRound.SettingsPath(game));

        screen.Deafult();
        Assert.True(screen.DYWTSD!.ActiveSelf);
        screen.No_DE();
        Assert.False(screen.DYWTSD.ActiveSelf);
        // Declining must leave both the file and the slider as they were, so the text is compared
        // with the copy taken before the question.
        Assert.Equal(before, File.ReadAllText(ArenaRound.SettingsPath(game)));
        Assert.Equal(0.9f, screen.shootVolumeSlider!.Value);

        screen.Deafult();
        screen.Yes_DE();
        Assert.False(screen.DYWTSD.ActiveSelf);
        Assert.True(screen.YJSSD!.ActiveSelf);
        // Yes_DE deletes the file and writes nothing in its place. OK_DE then loads, finds no file
        // and goes through the first-run path, which is why the last file message in the log says
        // it does not exist.
        Assert.False(File.Exists(ArenaRound.SettingsPath(game)));

        screen.OK_DE();
        game.Step();
        Assert.False(screen.YJSSD.ActiveSelf);
        Assert.Equal(["70%", "35%", "60%", "60%", "0%"], Labels(screen));
        Assert.Equal((1, 2, 2), (screen.mapScaleSettings.Value, screen.qualitySettings!.Value, game.Host.QualityLevel));
        Assert.Equal((1, 1), (game.Prefs.GetInt(PrefKey.MapScale), game.Prefs.GetInt(PrefKey.Events)));
        // The expected text comes from a newly constructed record, so the defaults written must be
        // the ones that GameSettingsAndroid has on construction.
        Assert.Equal(JsonText(new GameSettingsAndroid()), File.ReadAllText(ArenaRound.SettingsPath(game)));
        Assert.Equal("Plik nie istnieje", game.Log.Last(l => l.StartsWith("Plik", StringComparison.Ordinal)));
    }

    private static string JsonText(GameSettingsAndroid s) => ArenaRound.JsonText(s);

    [Fact]
    public void The_quality_changes_at_once_and_closing_without_apply_brings_the_old_one_back_next_time()
    {
        using var game = new GameHarness();
        var (menu, screen) = Open(game);
        screen.qualitySettings!.Value = 0;
        // Checked without stepping a frame or calling Apply: the dropdown's handler sets the
        // host's quality directly.
        Assert.Equal(0, game.Host.QualityLevel);

        menu.SettingsPanel.Panel.Back.OnClick!();
        game.StepSeconds(MenuPanels.CloseSeconds + 0.05f);
        // The file still holds 2 because Apply was not called; reopening loads it and so undoes
        // the change on the host too.
        Assert.Equal(2, FileOn(game).quality);
        menu.Settings.OnClick!();
        game.Step();
        Assert.Equal((2, 2), (screen.qualitySettings.Value, game.Host.QualityLevel));
    }

    [Fact]
    public void Holding_a_volume_handle_plays_only_its_preview_and_letting_go_mutes_both()
    {
        using var game = new GameHarness();
        var (_, screen) = Open(game);
        var music = screen.backgroundSource!;
        var shot = screen.shootSource!;
        // Both previews are already playing once the screen is open, so what is heard depends on
        // Mute and not on starting or stopping them.
        Assert.True(music.IsPlaying && shot.IsPlaying);

        Hold(game, HandleCentre(game, OptionScriptAndroid.BackgroundHandle));
        Assert.False(music.Mute);
        Assert.True(shot.Mute);
        // Compared with the slider and not with a fixed 0.7, so the check still holds if pressing
        // the handle moves it slightly.
        Assert.Equal(screen.backgroundVolumeSlider!.Value, music.Volume);

        // The press moves straight to the other handle with no release between, so the first
        // preview has to be muted by the change of handle.
        Hold(game, HandleCentre(game, OptionScriptAndroid.ShootHandle));
        Assert.True(music.Mute);
        Assert.False(shot.Mute);

        // Hold presses the mouse button and a touch together, so both must be let go before the
        // screen sees a release.
        game.Input.SetMouseButton(0, false);
        game.Input.ClearTouches();
        game.Step();
        Assert.True(music.Mute && shot.Mute);
    }

    /// <summary>
    /// The element's rectangle is in interface units, while the mouse and touches use window
    /// positions, hence the multiplication by the interface scale.
    /// </summary>
    private static Vector2 HandleCentre(GameHarness game, string handle)
    {
        var entity = game.Scene.FindByName(handle)!;
        var element = game.Scene.Ui.Elements.First(e => e.Entity == entity);
        return element.Rect.Center * game.Scene.Ui.Scale;
    }

    /// <summary>
    /// Runs two frames, one where the touch begins and one where it rests, and returns with mouse
    /// and touch still down; the caller has to release them.
    /// </summary>
    private static void Hold(GameHarness game, Vector2 at)
    {
        game.Input.MousePosition = at;
        game.Input.SetMouseButton(0, true);
        game.Input.SetTouches([new Touch(0, at, TouchPhase.Began)]);
        game.Step();
        game.Input.SetTouches([new Touch(0, at, TouchPhase.Stationary)]);
        game.Step();
    }

    [Fact]
    public void A_file_damaged_by_hand_while_the_menu_is_open_is_shown_as_far_as_it_can_be_read_next_time()
    {
        using var game = new GameHarness();
        var (menu, screen) = Open(game, ArenaRound.JsonText(new GameSettingsAndroid { shootVolume = 0.9f }));
        menu.SettingsPanel.Panel.Back.OnClick!();
        game.StepSeconds(MenuPanels.CloseSeconds + 0.05f);
        // One text carries several kinds of damage: a good shootVolume, a scale of the wrong type,
        // a quality of 9 and no closing brace. The good value must survive as 20%, while scale and
        // quality come out as 1 and 2.
        game.Host.Files.WriteAllText(ArenaRound.SettingsPath(game), "{ \"shootVolume\": 0.2, \"scale\": \"huge\", \"quality\": 9 ");
        // Cleared so that the message looked for below can come from this reopening alone.
        game.ClearLog();

        menu.Settings.OnClick!();
        game.Step();
        Assert.Equal(("20%", 1, 2), (screen.shootVolume!.Text, screen.mapScaleSettings!.Value, screen.qualitySettings!.Value));
        Assert.Contains(game.Log, l => l.Contains("set aside", StringComparison.Ordinal));
        // The damaged text is kept under another name, and exactly once.
        Assert.Single(Directory.GetFiles(game.DataDir, "*.corrupt*"));
    }

    [Fact]
    public void Apply_says_so_when_the_file_could_not_be_written()
    {
        using var game = new GameHarness();
        var (_, screen) = Open(game);
        // The file has to go first, since a folder cannot be created under a name that a file
        // already uses.
        File.Delete(ArenaRound.SettingsPath(game));
        // A folder where the file should be: the data folder refuses the write.
        Directory.CreateDirectory(ArenaRound.SettingsPath(game));
        screen.Apply();
        // The same box opens whether or not the save worked, so its text is what tells the player
        // about the failure.
        Assert.True(screen.YJS!.ActiveSelf);
        Assert.Equal(OptionScriptAndroid.NotSavedText, screen.savedMessage!.Text);
        Assert.Contains(game.Log, l => l.StartsWith("Settings file not written", StringComparison.Ordinal));
    }

    [Fact]
    public void The_keyboard_changes_a_slider_picks_from_a_dropdown_and_flips_a_toggle()
    {
        using var game = new GameHarness();
        var (_, screen) = Open(game);
        var nav = game.Scene.Ui.Navigation;
        nav.Select(screen.backgroundVolumeSlider!.Entity);
        game.Press(InputNames.NavigateLeft);
        game.Press(InputNames.NavigateLeft);
        // Two presses take 0.7 to 0.6, so one press moves the slider by 0.05.
        Assert.Equal(0.6f, screen.backgroundVolumeSlider.Value, 4);
        game.Step();
        Assert.Equal("60%", screen.backgroundVolume!.Text);

        nav.Select(screen.mapScaleSettings!.Entity);
        // Submit opens the list, one move down goes from entry 1 to entry 2, and the second Submit
        // picks it and closes the list. The result is read from the record, as nothing has been
        // applied yet.
        game.Press(InputNames.Submit);
        Assert.True(screen.mapScaleSettings.IsOpen);
        game.Press(InputNames.NavigateDown);
        game.Press(InputNames.Submit);
        Assert.False(screen.mapScaleSettings.IsOpen);
        Assert.Equal(2, screen.gameSettings.scale);

        nav.Select(screen.leftToggle!.Entity);
        game.Press(InputNames.Submit);
        Assert.True(screen.gameSettings.leftBool);

        nav.Select(screen.qualitySettings!.Entity);
        game.Press(InputNames.Submit);
        game.Press(InputNames.Cancel);
        Assert.False(screen.qualitySettings.IsOpen);
        Assert.True(screen.Entity.ActiveSelf, "Escape closes the open list, not the panel");
    }

    [Fact]
    public void The_display_group_applies_and_saves_at_once_in_its_own_file()
    {
        using var game = new GameHarness();
        var (menu, _) = Open(game);
        var display = menu.SettingsPanel.Display;
        display.fullscreenToggle!.IsOn = true;
        // 0.72 is chosen to fall between two stops, so the 0.7 below shows that the scale snaps.
        display.resolutionSlider!.Value = 0.72f;
        game.Step();

        Assert.True(game.Host.Display.Fullscreen);
        Assert.Equal(0.7f, game.Host.Display.ResolutionScale, 4);
        Assert.Equal("70%", display.resolutionText!.Text);
        // The two strings are joined directly, so DataDir must end with a separator.
        string saved = File.ReadAllText(game.DataDir + Arena.Engine.Rendering.DisplaySettingsFile.FileName);
        Assert.Contains("\"Fullscreen\": true", saved);
        // F11 in the window changes the same settings; the toggle follows.
        game.Host.Display.Fullscreen = false;
        game.Step();
        Assert.False(display.fullscreenToggle.IsOn);
        Assert.DoesNotContain("Fullscreen", File.ReadAllText(ArenaRound.SettingsPath(game)));
    }

    [Fact]
    public void The_desktop_settings_components_do_nothing_when_enabled()
    {
        using var game = new GameHarness();
        var menu = MenuRig.Start(game);
        var pc = menu.Menu.optionsScriptPC!;
        // Starting the menu writes log lines of its own; clearing them lets the empty log at the
        // end speak for the desktop components alone.
        game.ClearLog();
        // For a missing file this returns a fixed early date instead of throwing, so a file
        // created later would also change the comparison.
        var before = File.GetLastWriteTimeUtc(ArenaRound.SettingsPath(game));
        float rotation = game.Prefs.GetFloat(PrefKey.RotationXSpeed);
        // The component and the object it is reached through are both switched on, and the methods
        // are then called directly, so neither frames nor calls may have an effect.
        pc.Enabled = true;
        menu.Menu.optionsPC!.SetActive(true);
        game.Step(3);
        pc.LoadSettings();
        pc.SaveSettings();
        pc.Apply();

        Assert.Empty(game.Log);
        Assert.Equal(before, File.GetLastWriteTimeUtc(ArenaRound.SettingsPath(game)));
        Assert.Equal(rotation, game.Prefs.GetFloat(PrefKey.RotationXSpeed));
    }
}
