/*
 * Drives the menu's games-service corner by clicks and keys and checks signing in and out, the
 * welcome achievement, toasts and the two service screens. ServiceMenu loads a scene holding only
 * that corner and finds rows and labels by entity name. Signing in and reporting complete on a
 * later frame, so tests step the harness before reading their results. What the service stores
 * outlives a scene load, which lets Reload() act as the next start of the menu.
 */
using Arena.Engine;
using Arena.Engine.Input;
using Arena.Engine.Services.Local;
using Arena.Engine.UI;
using Arena.Game.Content;
using Arena.Game.Scenes;
using Arena.Game.Scores;
using Arena.TestKit;

namespace Arena.Game.Tests.Scores;

/// <summary>A menu scene with nothing but the games-service corner, registered so it can be loaded again.</summary>
internal sealed class ServiceMenu
{
    /// <summary>
    /// The scene is registered under this name, and Reload loads it again by the same one.
    /// </summary>
    public const string Name = "Service Menu";

    private ServiceMenu(GameHarness game) => Game = game;

    public GameHarness Game { get; }

    /// <summary>The corner's component of the menu scene loaded last.</summary>
    public GooglePlayGamesManager Manager { get; private set; } = null!;

    /// <summary>Loads the menu and runs its first frame.</summary>
    public static ServiceMenu Start(GameHarness game)
    {
        var menu = new ServiceMenu(game);
        // The builder runs again on each load and replaces Manager, so after a Reload it is the
        // new scene's component and not the discarded one.
        game.Load(scene => menu.Manager = GamesServicePanel.Build(Ui.Canvas(scene, "Menu Canvas")), Name);
        game.Step();
        return menu;
    }

    /// <summary>Loads the menu again and runs its first frame and the one its reports complete on.</summary>
    public void Reload()
    {
        Game.Host.Scenes.Load(Name);
        Game.Step(3);
    }

    /// <summary>
    /// False for an entity that does not exist as well as for a hidden one, so a misspelt name
    /// would pass a check for being hidden.
    /// </summary>
    public bool Shown(string entity) => Game.Scene.FindByName(entity)?.ActiveInHierarchy ?? false;

    /// <summary>The texts of the labels named <paramref name="label"/> in the rows of a service screen that are shown, top first.</summary>
    public List<string> Column(string rowPrefix, string label) =>
        [.. Game.Scene.Entities
            .Where(e => e.Name.StartsWith(rowPrefix, StringComparison.Ordinal) && e.ActiveInHierarchy)
            .Select(row => Cell(row, label).Text)];

    /// <summary>
    /// Looks only at the row's direct children and fails unless exactly one has the name. Rows
    /// repeat the same cell names, so a search of the whole scene would be ambiguous.
    /// </summary>
    public Label Cell(Entity row, string label) =>
        row.Transform.Children.Select(c => c.Entity).Single(e => e.Name == label).GetComponent<Label>()!;

    public Entity Row(string name) => Game.Scene.FindByName(name)!;
}

public class GamesServiceMenuTests
{
    [Fact]
    public void Signed_out_both_screen_buttons_show_the_error_panel_and_once_signed_in_they_open_the_screens()
    {
        using var game = new GameHarness();
        var menu = ServiceMenu.Start(game);
        Assert.Equal((false, true, false, false), (menu.Manager.Connected, menu.Shown("Sign In"), menu.Shown("Sign Out"), menu.Shown("Games Service Error")));

        game.Click("Achievements");
        Assert.True(menu.Shown("Games Service Error"));
        // The panel is dismissed first so that its second appearance can only come from the
        // Leaderboards button.
        game.Click("Games Service Error OK");
        Assert.False(menu.Shown("Games Service Error"));
        game.Click("Leaderboards");
        Assert.True(menu.Shown("Games Service Error"));
        Assert.Equal(ServiceScreen.None, game.Games.OpenScreen);
        game.Click("Games Service Error OK");

        game.Click("Sign In");
        // Sign-in completes on a later frame; until then the buttons have not changed over.
        game.Step();
        Assert.Equal((true, false, true), (menu.Manager.Connected, menu.Shown("Sign In"), menu.Shown("Sign Out")));
        game.Click("Achievements");
        Assert.Equal(ServiceScreen.Achievements, game.Games.OpenScreen);
        game.Press(InputNames.Cancel);
        Assert.Equal(ServiceScreen.None, game.Games.OpenScreen);
        game.Click("Leaderboards");
        Assert.Equal(ServiceScreen.Leaderboards, game.Games.OpenScreen);
        game.Click("Service Leaderboards Close");
        Assert.Equal(ServiceScreen.None, game.Games.OpenScreen);

        Assert.False(menu.Shown("Games Service Error"));
        // Two refusals and one sign-in are the whole log: opening a screen while signed in adds no
        // line.
        Assert.Equal(["Cannot show Achievements, not logged in", "Cannot show leaderboard: not authenticated", "Signed in!"], game.Log);
    }

    [Fact]
    public void Signing_in_from_the_menu_does_not_report_the_welcome_the_next_menu_start_does()
    {
        using var game = new GameHarness();
        var menu = ServiceMenu.Start(game);

        game.Click("Sign In");
        // Thirty frames are far more than a report needs to complete, so a welcome sent at sign-in
        // would have shown up.
        game.Step(30);
        Assert.Equal(["Signed in!"], game.Log);
        Assert.Empty(game.Games.Unlocks);

        menu.Reload();

        Assert.Equal(["Signed in!", "Shooter Welcome Unlock: True"], game.Log);
        Assert.True(menu.Manager.Connected);
        // The unlock is stamped with the harness's clock rather than the machine's.
        Assert.Equal(game.Clock.Now, game.Games.Unlocks[GPGSIds.achievement_welcome]);
        Assert.Equal(["Shooter Welcome"], game.Games.Toasts.Select(a => a.Name));
        Assert.True(menu.Shown("Toast 1"));
        Assert.Equal("Shooter Welcome", menu.Cell(menu.Row("Toast 1"), "Name").Text);

        // The note goes after a few seconds, and the next menu start only reports again.
        game.StepSeconds(4f);
        Assert.False(menu.Shown("Toast 1"));
        // The repeated report succeeds and is logged again, but the achievement is already
        // unlocked, so no second toast appears.
        menu.Reload();
        Assert.Equal(["Signed in!", "Shooter Welcome Unlock: True", "Shooter Welcome Unlock: True"], game.Log);
        Assert.False(menu.Shown("Toast 1"));
    }

    [Fact]
    public void Signing_out_swaps_the_buttons_back_and_the_service_forgets_the_player()
    {
        using var game = new GameHarness();
        // Signing in before the menu loads tests that the corner picks up an existing session at
        // its start.
        game.SignIn();
        var menu = ServiceMenu.Start(game);
        Assert.Equal((true, false, true), (menu.Manager.Connected, menu.Shown("Sign In"), menu.Shown("Sign Out")));

        game.Click("Sign Out");

        // No frame is stepped after the click, so signing out has to take effect at once.
        Assert.Equal((false, true, false), (menu.Manager.Connected, menu.Shown("Sign In"), menu.Shown("Sign Out")));
        Assert.False(game.Games.IsSignedIn);
        game.Click("Achievements");
        Assert.True(menu.Shown("Games Service Error"));
    }

    [Fact]
    public void A_double_click_on_either_button_does_not_undo_itself_a_later_press_on_the_other_does()
    {
        using var game = new GameHarness();
        var menu = ServiceMenu.Start(game);

        // The second click of a double click lands on the button that has just taken the place.
        game.Click("Sign In");
        game.Step();
        // This click comes one frame after the buttons changed places and has to be ignored.
        game.Click("Sign Out");
        Assert.Equal((true, false, true), (menu.Manager.Connected, menu.Shown("Sign In"), menu.Shown("Sign Out")));
        Assert.True(game.Games.IsSignedIn);

        // Outlasts the short time after a change of buttons in which clicks are ignored.
        game.StepSeconds(0.6f);
        game.Click("Sign Out");
        // Signing out has just brought this button up, so the click falls into a new ignored
        // period and the player stays signed out.
        game.Click("Sign In");
        game.Step();
        Assert.Equal((false, true, false), (menu.Manager.Connected, menu.Shown("Sign In"), menu.Shown("Sign Out")));
        Assert.False(game.Games.IsSignedIn);

        game.StepSeconds(0.6f);
        game.Click("Sign In");
        game.Step();
        Assert.Equal((true, false, true), (menu.Manager.Connected, menu.Shown("Sign In"), menu.Shown("Sign Out")));
    }

    [Fact]
    public void A_failed_sign_in_leaves_the_sign_in_button_and_connected_false()
    {
        // Stays open for the whole test, because it is this harness that keeps the database taken.
        using var first = new GameHarness();
        // A second copy of the game on the same data folder finds the service's database taken.
        using var game = new GameHarness(dataDir: first.DataDir);
        var menu = ServiceMenu.Start(game);
        // Drops what start-up logged about the taken database, leaving only the line from the
        // sign-in attempt.
        game.ClearLog();

        game.Click("Sign In");
        game.Step();

        Assert.Equal((false, true, false), (menu.Manager.Connected, menu.Shown("Sign In"), menu.Shown("Sign Out")));
        Assert.Equal(["Sign-in failed..."], game.Log);
    }

    [Fact]
    public void The_achievements_screen_lists_all_22_locked_ones_dimmed_unlocked_ones_with_their_time_and_the_keys_scroll_it()
    {
        using var game = new GameHarness();
        game.SignIn();
        // One unlock is reported here and the menu's start adds the welcome, which together make
        // the 2 of 22 expected below.
        game.Games.ReportProgress(GPGSIds.achievement_pacifist, 100.0, _ => { });
        game.Step();
        var menu = ServiceMenu.Start(game);
        game.Click("Achievements");

        Assert.Equal("2 of 22 unlocked", game.Scene.FindByName("Service Achievements Summary")!.GetComponent<Label>()!.Text);
        var welcome = menu.Row("Achievement Row 1");
        var firstGame = menu.Row("Achievement Row 2");
        Assert.Equal(("Shooter Welcome", "Unlocked 15 Jun 2026, 12:00"), (menu.Cell(welcome, "Name").Text, menu.Cell(welcome, "Status").Text));
        Assert.Equal(("First Game", "Locked"), (menu.Cell(firstGame, "Name").Text, menu.Cell(firstGame, "Status").Text));
        // Requires a gap of more than 60 brightness levels, so that the dimming is plain to see
        // and not just a rounding difference.
        Assert.True(Brightness(menu.Cell(firstGame, "Name").Color) < Brightness(menu.Cell(welcome, "Name").Color) - 60);

        // Only some of the rows fit on the screen, so the visible ones are gathered on each frame
        // while the list scrolls down for 180 frames, or three seconds.
        var seen = Rows(menu);
        game.Input.SetAxis(InputNames.Vertical, -1f);
        for (int frame = 0; frame < 180; frame++)
        {
            game.Step();
            seen.AddRange(Rows(menu));
        }
        game.Input.SetAxis(InputNames.Vertical, 0f);

        // A row is seen on many frames; Distinct keeps it once, in order of first appearance,
        // which has to be the catalogue's order. An entry skipped by the scrolling would be
        // missing here.
        var all = seen.Distinct().ToList();
        Assert.Equal(ServiceCatalogue.Build().Achievements.Select(a => a.Name), all.Select(row => row.Name));
        Assert.Equal(["Shooter Welcome", "The World With You Is Better"], all.Where(row => row.Status != "Locked").Select(row => row.Name));
        Assert.StartsWith("17\u201322 of 22", Text(game, "Service Achievements Hints"), StringComparison.Ordinal);
        game.Press(InputNames.Cancel);
        Assert.Equal(ServiceScreen.None, game.Games.OpenScreen);
        Assert.False(menu.Shown("Service Achievements"));
    }

    [Fact]
    public void Page_Down_and_Page_Up_page_through_the_achievements_as_the_arrow_buttons_do()
    {
        using var game = new GameHarness();
        game.SignIn();
        ServiceMenu.Start(game);
        game.Click("Achievements");
        game.Step();

        var pages = new List<string>();
        // A page is six rows, starting from 1–6. The third Page Down would reach 19–24 but stops
        // at the last full page, 17–22, and the fourth changes nothing. Page Up counts from there:
        // 11–16, then 5–10 by the arrow button.
        foreach (var key in new[] { InputNames.PageDown, InputNames.PageDown, InputNames.PageDown, InputNames.PageDown, InputNames.PageUp })
        {
            game.Press(key);
            // The hint text begins with the range of visible rows, so its first word is enough.
            pages.Add(Text(game, "Service Achievements Hints").Split(' ')[0]);
        }
        game.Click("Service Achievements Up");
        pages.Add(Text(game, "Service Achievements Hints").Split(' ')[0]);

        Assert.Equal(["7\u201312", "13\u201318", "17\u201322", "17\u201322", "11\u201316", "5\u201310"], pages);
    }

    [Fact]
    public void The_leaderboards_screen_shows_each_board_best_first_with_the_player_s_own_best_marked()
    {
        using var game = new GameHarness();
        game.SignIn();
        // A score is stored under the nickname set when it is reported, so the preference changes
        // before each report. Ann gets two scores, to show that both are listed, and the entry
        // without a nickname appears as Test1234.
        foreach (var (player, points) in new[] { ("Ann", 30), ("Bob", 80), ("Ann", 50), ("", 10) })
        {
            game.Prefs.SetString("Nickname", player);
            game.Games.ReportScore(points, GPGSIds.leaderboard_30x30_map, _ => { });
        }
        // The nickname in force when the screen opens decides whose best is marked.
        game.Prefs.SetString("Nickname", "Ann");
        var menu = ServiceMenu.Start(game);

        game.Click("Leaderboards");
        game.Step();

        Assert.Equal(["1", "2", "3", "4"], menu.Column("Board Row", "Rank"));
        // Only Ann's 50 gets the star; her 30 is listed as an ordinary row.
        Assert.Equal(["Bob", "\u2605 Ann", "Ann", "Test1234"], menu.Column("Board Row", "Player"));
        Assert.Equal(["80", "50", "30", "10"], menu.Column("Board Row", "Score"));
        Assert.All(menu.Column("Board Row", "Date"), date => Assert.Equal("15 Jun 2026, 12:00", date));
        Assert.Equal("\u2605 Your best, Ann: #2 with 50 points on 15 Jun 2026, 12:00", Text(game, "Board Player Best"));
        Assert.Equal("30\u00D730 arena: 4 scores", Text(game, "Service Leaderboards Summary"));

        // One frame of the axis moves one board to the right. It is released before the next frame
        // so that the selection does not move on.
        game.Input.SetAxis(InputNames.Horizontal, 1f);
        game.Step();
        game.Input.SetAxis(InputNames.Horizontal, 0f);
        game.Step();
        Assert.Equal("60\u00D760 arena: 0 scores", Text(game, "Service Leaderboards Summary"));
        Assert.Empty(menu.Column("Board Row", "Rank"));
        Assert.Equal("No scores on this board yet", Text(game, "Board Status"));

        // Going back to the first board shows that its rows return after an empty board hid them.
        game.Click("Board Tab 1");
        Assert.Equal(4, menu.Column("Board Row", "Rank").Count);
    }

    /// <summary>
    /// Names and statuses are paired by position, which holds because both columns walk the same
    /// visible rows in the same order.
    /// </summary>
    private static List<(string Name, string Status)> Rows(ServiceMenu menu) =>
        [.. menu.Column("Achievement Row", "Name").Zip(menu.Column("Achievement Row", "Status"))];

    private static string Text(GameHarness game, string label) => game.Scene.FindByName(label)!.GetComponent<Label>()!.Text;

    /// <summary>
    /// The plain average of the three channels in whole numbers, ignoring alpha; enough to tell
    /// dimmed text from normal text.
    /// </summary>
    private static int Brightness(Color c) => (c.R + c.G + c.B) / 3;
}
