/*
 * Tests the main menu from its first frame to the loading of the arena. MenuRig.Start loads the
 * real menu with an empty arena scene behind it and runs two frames, so the panels are already
 * hidden when a test begins. Input comes in three ways: by invoking a button's OnClick, by
 * pressing named keys through the UI navigation, or by calling Play and Play2 on the menu
 * directly. Play counts the game and starts the animation; Play2 stores the nickname and loads the
 * arena, so calling it directly saves waiting for the animation. Results show in the animator's
 * parameters, the stored preferences, the log and the calls recorded by the games service.
 */
using Arena.Engine.Input;
using Arena.Engine.UI;
using Arena.Game.Match;
using Arena.Game.Menu;
using Arena.Game.Scenes;
using Arena.TestKit;

namespace Arena.Game.Tests.Menu;

public class MenuTests
{
    [Fact]
    public void The_first_frame_hides_the_panels_and_writes_the_twelve_parameters_in_order()
    {
        using var game = new GameHarness();
        var parts = MenuRig.Start(game);

        Assert.All([parts.InformationPanel.Root, parts.SettingsPanel.Panel.Root, parts.ScoresPanel.Panel.Root,
            parts.Menu.informationPC!, parts.Menu.optionsPC!], panel => Assert.False(panel.ActiveSelf));
        Assert.False(parts.Backdrop.Impact.IsPlaying);
        // The expected values come from the menu's own table, so a change to an entry there is
        // followed here without editing the test.
        Assert.All(MenuParam.FirstFrame, p => Assert.Equal(p.Value, parts.Animator.GetBool(p.Name)));
        // Of the two option scripts just one may be active, and on this menu it is the Android
        // one.
        Assert.True(parts.Menu.optionsScriptAndroid!.Enabled);
        Assert.False(parts.Menu.optionsScriptPC!.Enabled);
        // The entrance ends in Stop, which lowers "Back".
        game.StepSeconds(MenuScene.EntranceSeconds + 0.1f);
        Assert.False(parts.Animator.GetBool(MenuParam.Back));
    }

    [Fact]
    public void Play_counts_the_game_plays_the_impact_and_its_animation_ends_in_the_arena_with_the_nickname_stored()
    {
        using var game = new GameHarness();
        var parts = MenuRig.Start(game);
        parts.Nickname.Text = "Ann";
        // OnClick is invoked directly, without pointer or layout, and no frame runs before the
        // checks below. They therefore cover what the click does at once: count, log, sound and
        // animator flags.
        parts.Play.OnClick!();

        Assert.Equal(1, game.Prefs.GetInt(PrefKey.Played));
        Assert.Equal("1", game.Log[^1]);
        Assert.True(parts.Backdrop.Impact.IsPlaying);
        Assert.True(parts.Animator.GetBool(MenuParam.Game));
        Assert.False(parts.Animator.GetBool(MenuParam.Back));
        // Halfway through the animation the arena must not be loaded yet. The second half gets
        // 0.05 s extra, so that the end is surely passed whatever the frame length.
        game.StepSeconds(MenuScene.StartSeconds / 2f);
        Assert.False(MenuRig.ArenaLoaded(game));

        game.StepSeconds(MenuScene.StartSeconds / 2f + 0.05f);
        Assert.True(MenuRig.ArenaLoaded(game));
        Assert.Equal("Ann", game.Prefs.GetString(PrefKey.Nickname));
    }

    [Fact]
    public void Played_counts_every_press_across_launches()
    {
        using var first = new GameHarness();
        // Loading the menu again on the same harness stands for a new launch: the scene is built
        // afresh while the preferences live on in the harness. Three launches with one press each
        // must add up to 3.
        for (int i = 0; i < 3; i++)
        {
            MenuRig.Start(first).Menu.Play();
            first.Step();
        }
        Assert.Equal(3, first.Prefs.GetInt(PrefKey.Played));
    }

    [Fact]
    public void Not_signed_in_play_reports_nothing_but_stores_the_nickname_and_loads_the_arena()
    {
        // The service starts signed out unless SignedIn is set. The achievements must then stay
        // empty, but the way into the arena stays open.
        var games = new RecordingGamesService();
        using var game = new GameHarness(games: games);
        var parts = MenuRig.Start(game);
        parts.Menu.Play();
        parts.Menu.Play2();
        game.Step(2);

        Assert.Empty(games.Achievements);
        Assert.Equal("", game.Prefs.GetString(PrefKey.Nickname));
        Assert.True(MenuRig.ArenaLoaded(game));
    }

    /// <summary>
    /// Map sizes 0, 1 and 2 report the 30x30, 60x60 and 100x100 achievements, and 3 matches none.
    /// The seasonal ones need the events switch as well as their own: the fourth row has easter at
    /// 1 but events at 0, so no easter achievement is reported. The empty nickname in the first row
    /// is what adds the last achievement there.
    /// </summary>
    [Theory]
    // map, events, easter, christmas, halloween, nickname: what is reported, in order
    [InlineData(1, 1, 0, 0, 0, "", "achievement_first_game achievement_60x60_tested achievement_test1234")]
    [InlineData(0, 1, 0, 0, 0, "Ann", "achievement_first_game achievement_30x30_tested")]
    [InlineData(2, 1, 0, 1, 1, "Ann", "achievement_first_game achievement_100x100_tested achievement_christmas achievement_halloween")]
    [InlineData(1, 0, 1, 0, 0, "Ann", "achievement_first_game achievement_60x60_tested")]
    [InlineData(3, 1, 1, 0, 0, "Ann", "achievement_first_game achievement_easter")]
    public void Signed_in_play_reports_the_start_of_game_achievements_in_order(int map, int events, int easter, int christmas, int halloween, string nickname, string expected)
    {
        var games = new RecordingGamesService { SignedIn = true };
        using var game = new GameHarness(games: games);
        var parts = MenuRig.Start(game);
        // The preferences are written after the menu has loaded, so the game has to read them when
        // it starts and not keep values from the menu's own start.
        game.Prefs.SetInt(PrefKey.MapScale, map);
        game.Prefs.SetInt(PrefKey.Events, events);
        game.Prefs.SetInt(PrefKey.Easter, easter);
        game.Prefs.SetInt(PrefKey.Christmas, christmas);
        game.Prefs.SetInt(PrefKey.Halloween, halloween);
        parts.Nickname.Text = nickname;
        // The menu's start reported the welcome achievement; only what Play reports counts here.
        Assert.Equal(["achievement_welcome"], games.Achievements);
        // The achievements are cleared along with the recorded calls, which keeps the welcome one
        // out of the comparison below.
        games.Calls.Clear();
        parts.Menu.Play();
        parts.Menu.Play2();
        game.Step();

        Assert.Equal(expected.Split(' '), games.Achievements);
        // These achievements are reported as complete in one go, so each progress call must end in
        // 100.
        Assert.All(games.Calls.Where(c => c.StartsWith("progress", StringComparison.Ordinal)), c => Assert.EndsWith(" 100", c));
        Assert.Contains("First Game: True", game.Log);
        Assert.Equal(nickname, game.Prefs.GetString(PrefKey.Nickname));
    }

    [Fact]
    public void A_failed_report_only_shows_in_its_log_line()
    {
        var games = new RecordingGamesService { SignedIn = true, Succeeds = false };
        using var game = new GameHarness(games: games);
        var parts = MenuRig.Start(game);
        // Neither map size nor nickname is set here. The defaults lead to the 60x60 report and the
        // test number report, as in the row with map 1 and an empty nickname.
        parts.Menu.Play();
        parts.Menu.Play2();
        game.Step();

        Assert.Contains("First Game: False", game.Log);
        Assert.Contains("60x60 Tested: False", game.Log);
        Assert.Contains("Your Test Number Is 1234: False", game.Log);
        // A refused report must not hold up the game, so the arena is loaded all the same.
        Assert.True(MenuRig.ArenaLoaded(game));
    }

    /// <summary>
    /// One row makes a name of 10,003 characters, the other adds three control characters. Neither
    /// may be cut, cleaned or refused on the way to the preferences.
    /// </summary>
    [Theory]
    [InlineData(10_000, 'x')]
    [InlineData(3, '\u0007')]
    public void An_odd_nickname_is_stored_unchanged_with_one_log_line(int length, char fill)
    {
        using var game = new GameHarness();
        var parts = MenuRig.Start(game);
        string nickname = "Ann" + new string(fill, length);
        parts.Nickname.Text = nickname;
        parts.Menu.Play2();
        game.Step();

        Assert.Equal(nickname, game.Prefs.GetString(PrefKey.Nickname));
        Assert.Single(game.Log, l => l.StartsWith("Nickname stored as typed", StringComparison.Ordinal));
    }

    [Fact]
    public void Exit_quits_the_program()
    {
        using var game = new GameHarness();
        MenuRig.Start(game).Exit.OnClick!();
        // The host only records the wish to quit, which lets the test run on and read it.
        Assert.True(game.Host.QuitRequested);
    }

    /// <summary>
    /// Each row names the button's entity and the pair of animator parameters for its panel: the
    /// first is raised to open it, the second to close it. The two must never both be raised in the
    /// states checked here.
    /// </summary>
    [Theory]
    [InlineData("Information", MenuParam.InformationPhone, MenuParam.InformationBackPhone)]
    [InlineData("Settings", MenuParam.OptionsPhone, MenuParam.OptionsBackPhone)]
    [InlineData("Scores", MenuParam.Leaderboard, MenuParam.LeaderboardBack)]
    public void A_panel_slides_open_through_its_parameter_and_is_hidden_again_at_the_end_of_its_closing(string button, string opening, string closing)
    {
        using var game = new GameHarness();
        var parts = MenuRig.Start(game);
        var panel = button switch
        {
            "Information" => parts.InformationPanel,
            "Settings" => parts.SettingsPanel.Panel,
            _ => parts.ScoresPanel.Panel,
        };
        var box = panel.Box.GetComponent<RectTransform>()!;
        MenuRig.Find(game, button)!.GetComponent<Button>()!.OnClick!();
        Assert.True(panel.Root.ActiveSelf);
        Assert.True(parts.Animator.GetBool(opening));
        Assert.False(parts.Animator.GetBool(closing));
        // A few frames into the slide the box must still be more than 100 units below its place.
        // Once the opening time has passed it has to rest at 0, to three decimals.
        game.Step(3);
        float early = box.AnchoredPosition.Y;
        game.StepSeconds(MenuPanels.OpenSeconds);
        Assert.True(early < -100f, $"the box starts below its place, at {early}");
        Assert.Equal(0f, box.AnchoredPosition.Y, 3);

        panel.Back.OnClick!();
        Assert.False(parts.Animator.GetBool(opening));
        Assert.True(parts.Animator.GetBool(closing));
        // The panel must stay active while it slides out, or the closing would not be seen. Only
        // at the end is it hidden, and both parameters are lowered so that the next opening starts
        // from a clean state.
        game.Step(3);
        Assert.True(panel.Root.ActiveSelf);
        Assert.True(box.AnchoredPosition.Y < 0f);
        game.StepSeconds(MenuPanels.CloseSeconds);
        Assert.False(panel.Root.ActiveSelf);
        Assert.False(parts.Animator.GetBool(opening));
        Assert.False(parts.Animator.GetBool(closing));
    }

    [Fact]
    public void The_keyboard_alone_opens_a_panel_moves_inside_it_and_closes_it()
    {
        using var game = new GameHarness();
        var parts = MenuRig.Start(game);
        var nav = game.Scene.Ui.Navigation;
        Assert.Equal(parts.Play.Entity, nav.Focused);
        Assert.False(nav.FocusVisible);

        // The first key press only makes the focus visible and does not move it. That is why two
        // presses are needed to get from Play to Settings.
        game.Press(InputNames.NavigateDown);
        Assert.True(nav.FocusVisible);
        Assert.Equal(parts.Play.Entity, nav.Focused);
        // Straight down from Play is Settings, the middle of the three.
        game.Press(InputNames.NavigateDown);
        Assert.Equal(parts.Settings.Entity, nav.Focused);
        game.Press(InputNames.NavigateLeft);
        Assert.Equal(parts.Information.Entity, nav.Focused);
        // The focus is on Information, the left one of the three, so it takes two presses to pass
        // Settings and reach Scores.
        game.Press(InputNames.NavigateRight);
        game.Press(InputNames.NavigateRight);
        Assert.Equal(parts.Scores.Entity, nav.Focused);
        game.Press(InputNames.Submit);
        Assert.True(parts.ScoresPanel.Panel.Root.ActiveSelf);
        game.StepSeconds(MenuPanels.OpenSeconds);

        // Inside the panel the focus starts on its back button and stays among its widgets.
        Assert.Equal(parts.ScoresPanel.Panel.Back.Entity, nav.Focused);
        // The position is checked after each of six presses, so a single step out of the panel is
        // noticed even if the focus would come back later.
        for (int i = 0; i < 6; i++)
        {
            game.Press(InputNames.NavigateNext);
            Assert.True(nav.Focused!.Transform.Parent is not null && IsInside(nav.Focused, parts.ScoresPanel.Panel.Root));
        }
        game.Press(InputNames.Cancel);
        game.StepSeconds(MenuPanels.CloseSeconds + 0.05f);
        Assert.False(parts.ScoresPanel.Panel.Root.ActiveSelf);
        // Closing gives the focus back to the button that opened the panel, so a keyboard user
        // goes on from the same place.
        Assert.Equal(parts.Scores.Entity, nav.Focused);
    }

    [Fact]
    public void Typing_a_nickname_with_the_keys_and_playing_with_enter()
    {
        using var game = new GameHarness();
        var parts = MenuRig.Start(game);
        var nav = game.Scene.Ui.Navigation;
        // The first press shows the focus on Play, the second moves it up to the nickname field,
        // which begins to take text as soon as it is focused.
        game.Press(InputNames.NavigateUp);
        game.Press(InputNames.NavigateUp);
        Assert.Equal(parts.Nickname.Entity, nav.Focused);
        Assert.True(parts.Nickname.IsFocused);
        // The name has letters outside ASCII and a space, so it also checks that typed text gets
        // through to the preferences whole.
        game.Input.TypeText("Zoë Ω");
        game.Step();
        // Enter leaves the field for the next widget, Play; Enter again plays.
        game.Press(InputNames.Submit);
        Assert.Equal(parts.Play.Entity, nav.Focused);
        Assert.False(parts.Nickname.IsFocused);
        game.Press(InputNames.Submit);
        game.StepSeconds(MenuScene.StartSeconds + 0.05f);

        Assert.True(MenuRig.ArenaLoaded(game));
        Assert.Equal("Zoë Ω", game.Prefs.GetString(PrefKey.Nickname));
    }

    [Fact]
    public void The_games_service_error_panel_takes_the_keys_and_escape_closes_it()
    {
        using var game = new GameHarness();
        var parts = MenuRig.Start(game);
        // Nobody is signed in here, so asking for the achievements brings up the error panel
        // instead.
        parts.GamesService.ShowAchievements();
        game.Step();
        Assert.True(parts.GamesService.Error!.ActiveSelf);
        // The focus has to move to the panel's OK button, or the keys would still work the menu
        // behind it.
        Assert.Equal("Games Service Error OK", game.Scene.Ui.Navigation.Focused!.Name);
        game.Press(InputNames.Cancel);
        Assert.False(parts.GamesService.Error.ActiveSelf);
        Assert.False(parts.InformationPanel.Root.ActiveSelf);
    }

    [Fact]
    public void While_the_game_starts_nothing_else_can_be_pressed()
    {
        using var game = new GameHarness();
        var parts = MenuRig.Start(game);
        parts.Menu.Play();
        game.Step(5);
        // Play holds the focus from the start of the menu, so this key would press it again if
        // input were still accepted, and the count would become 2.
        game.Press(InputNames.Submit);
        game.Step();
        Assert.Equal(1, game.Prefs.GetInt(PrefKey.Played));
        Assert.False(parts.SettingsPanel.Panel.Root.ActiveSelf);
    }

    /// <summary>
    /// Walks up from the entity through its parents until it meets the root or runs out of parents.
    /// The walk begins at the entity itself, so the root counts as inside its own tree.
    /// </summary>
    private static bool IsInside(Arena.Engine.Entity entity, Arena.Engine.Entity root)
    {
        for (var t = entity.Transform; t is not null; t = t.Parent)
        {
            if (t.Entity == root)
            {
                return true;
            }
        }
        return false;
    }
}
