/*
 * Drives the menu's score panel, and the view of the single table, over rows stored straight into
 * the preferences. Most tests store the tables first, open the panel through its menu button, act
 * on tabs, buttons or input, and step the game so that the list can follow. They then read the
 * visible rows back from the scene's entities, ordered by the rank they display, and compare them
 * with what was stored. Deleting is checked in the preferences as well as on screen.
 */
using System.Numerics;
using Arena.Engine;
using Arena.Engine.Input;
using Arena.Engine.UI;
using Arena.Game.Scenes;
using Arena.Game.Scores;
using Arena.Game.Tests.Menu;
using Arena.TestKit;

namespace Arena.Game.Tests.Scores;

public class ScoreViewTests
{
    /// <summary>
    /// Scores fall by 10 a row down to 10, so three rows hold 30, 20 and 10 and no two are equal.
    /// Without a name function the rows are called P1, P2 and so on.
    /// </summary>
    private static void Seed(GameHarness game, ScoreTable table, int rows, Func<int, string>? name = null)
    {
        game.Prefs.SetInt(table.CountKey, rows);
        for (int r = 1; r <= rows; r++)
        {
            game.Prefs.SetString(table.NameKey(r), name?.Invoke(r) ?? "P" + r);
            game.Prefs.SetInt(table.ScoreKey(r), 10 * (rows - r + 1));
        }
    }

    /// <summary>
    /// Clicks the real menu button and runs the game for the length of the opening, so callers get
    /// a panel that is already open. Tables have to be stored before this call to be on the list it
    /// returns.
    /// </summary>
    private static MenuScoresParts Open(GameHarness game)
    {
        var menu = MenuRig.Start(game);
        menu.Scores.OnClick!();
        game.StepSeconds(MenuPanels.OpenSeconds);
        return menu.ScoresPanel;
    }

    /// <summary>The rows on the list, top to bottom: entity name, rank, nickname, score and which medals show.</summary>
    private static List<(string Entity, string Rank, string Name, string Score, string Medals)> Shown(GameHarness game) =>
        game.Scene.Entities
            .Where(e => e.ActiveInHierarchy && !e.IsDestroyPending && e.GetComponent<LeaderboardObjectScript>() is not null)
            .Select(e => e.GetComponent<LeaderboardObjectScript>()!)
            .OrderBy(r => int.Parse(r.Position!.Text.TrimEnd('.'), System.Globalization.CultureInfo.InvariantCulture))
            .Select(r => (r.Entity.Name, r.Position!.Text, r.NameText!.Text, r.ScoreText!.Text,
                (r.First!.Enabled ? "1" : "") + (r.Second!.Enabled ? "2" : "") + (r.Third!.Enabled ? "3" : "")))
            .ToList();

    [Fact]
    public void A_tab_change_rebuilds_the_list_with_ranks_and_the_first_three_medals()
    {
        using var game = new GameHarness();
        Seed(game, ScoreTable.Small, 5);
        Seed(game, ScoreTable.Medium, 2, r => r == 1 ? "Ann" : "Bob");
        var panel = Open(game);
        Assert.Equal(0, panel.Scores.MapScale);
        Assert.Equal(["1.", "2.", "3.", "4.", "5."], Shown(game).Select(r => r.Rank));
        Assert.Equal(["1", "2", "3", "", ""], Shown(game).Select(r => r.Medals));
        Assert.Equal(5, panel.Scores.NumberPeople30);

        // The click replaces the list, and the step after it lets the old rows go before entities
        // are looked up by name.
        panel.Tabs[1].OnClick!();
        game.Step();
        // A row's entity is named by nickname and rank run together, so "Ann" at rank 1 is "Ann1".
        // Two rows with scores 20 and 10 earn only the first two medals.
        Assert.Equal([("Ann1", "1.", "Ann", "20", "1"), ("Bob2", "2.", "Bob", "10", "2")], Shown(game));
        Assert.NotNull(game.Scene.FindByName("Ann1"));
        Assert.Null(game.Scene.FindByName("P51"));
        // Size 30 followed by the number of rows removed from the list, 5.
        Assert.Contains("Deleted305", game.Log);
        // The selected tab is tinted, its neighbour less, the far one least.
        Assert.Equal((panel.Scores.unClicked, panel.Scores.clicked, panel.Scores.unClicked),
            (panel.Scores.small!.Color, panel.Scores.medium!.Color, panel.Scores.big!.Color));
    }

    [Fact]
    public void The_selected_tab_survives_closing_and_opening_the_panel()
    {
        using var game = new GameHarness();
        Seed(game, ScoreTable.Large, 4);
        var menu = MenuRig.Start(game);
        menu.Scores.OnClick!();
        game.Step();
        menu.ScoresPanel.Tabs[2].OnClick!();
        menu.ScoresPanel.Panel.Back.OnClick!();
        // Runs slightly past the closing time, so the panel has finished closing before the button
        // opens it again.
        game.StepSeconds(MenuPanels.CloseSeconds + 0.05f);
        menu.Scores.OnClick!();
        game.Step(2);
        Assert.Equal(2, menu.ScoresPanel.Scores.MapScale);
        // Four rows are stored only for the large size, so four rows on the list show that the
        // third tab's table is the one displayed, not just its number remembered.
        Assert.Equal(["1", "2", "3", ""], Shown(game).Select(r => r.Medals));
    }

    [Fact]
    public void Delete_all_asks_first_and_then_clears_all_three_tables_whichever_tab_is_selected()
    {
        using var game = new GameHarness();
        Seed(game, ScoreTable.Small, 3);
        Seed(game, ScoreTable.Medium, 2);
        Seed(game, ScoreTable.Large, 1);
        var panel = Open(game);
        var scores = panel.Scores;

        // The button only raises the question. Answering no must leave the stored count at 3, and
        // the question has to be raised again before yes.
        panel.DeleteAll.OnClick!();
        Assert.True(scores.DYWTDAL!.ActiveSelf);
        scores.DYWTDAL_NO();
        Assert.False(scores.DYWTDAL.ActiveSelf);
        Assert.Equal(3, game.Prefs.GetInt("People30"));

        panel.DeleteAll.OnClick!();
        scores.DYWTDAL_YES();
        game.Step();
        Assert.False(scores.DYWTDAL.ActiveSelf);
        Assert.True(scores.YJDAL!.ActiveSelf);
        Assert.Equal((0, 0, 0), (game.Prefs.GetInt("People30"), game.Prefs.GetInt("People60"), game.Prefs.GetInt("People100")));
        Assert.Equal((0, 0, 0), (scores.NumberPeople30, scores.NumberPeople60, scores.NumberPeople100));
        // The counts alone could be zeroed with the rows left behind, so keys of first and last
        // rows from the three tables are checked as well.
        foreach (var key in new[] { "Name301", "Score303", "Name602", "Score1001" })
        {
            Assert.False(game.Prefs.HasKey(key), key);
        }
        Assert.Empty(Shown(game));
        scores.YJDAL_OK();
        Assert.False(scores.YJDAL.ActiveSelf);
    }

    [Fact]
    public void With_every_table_empty_the_list_stays_empty_and_delete_all_still_ends_with_its_notice()
    {
        using var game = new GameHarness();
        var panel = Open(game);
        Assert.Empty(Shown(game));
        // Answers yes directly, without raising the question first; with nothing to delete, the
        // closing notice must still appear.
        panel.Scores.DYWTDAL_YES();
        Assert.True(panel.Scores.YJDAL!.ActiveSelf);
        Assert.Equal(0, game.Prefs.GetInt("People30"));
    }

    [Fact]
    public void A_row_missing_inside_the_count_shows_empty_with_one_log_line_and_nothing_stored_is_rewritten()
    {
        using var game = new GameHarness();
        Seed(game, ScoreTable.Small, 4);
        // Name and score both go while the count stays 4, so row 2 is a hole with rows 3 and 4
        // still below it.
        game.Prefs.DeleteKey("Name302");
        game.Prefs.DeleteKey("Score302");
        game.Prefs.Commit();
        Open(game);

        Assert.Equal(("2.", "", "0"), (Shown(game)[1].Rank, Shown(game)[1].Name, Shown(game)[1].Score));
        Assert.Single(game.Log, l => l.Contains("People30: 1 of 4 rows have no stored name or score (first: row 2)", StringComparison.Ordinal));
        Assert.False(game.Prefs.HasKey("Name302"));
        // Four rows put 10 * (4 - 1 + 1) = 40 on row 1, and showing the list must not have changed
        // it.
        Assert.Equal(40, game.Prefs.GetInt("Score301"));
    }

    [Fact]
    public void A_long_table_makes_rows_only_for_its_window_and_the_wheel_keys_and_drags_scroll_it()
    {
        using var game = new GameHarness();
        Seed(game, ScoreTable.Small, 10_000);
        var panel = Open(game);
        game.Step();
        var list = panel.List;
        // The number of row entities depends on the height of the list and not on the 10,000
        // stored rows. It is kept here to be compared again after scrolling to the end.
        int window = panel.Scores.List!.SpawnedRows;
        Assert.InRange(window, 6, 10);
        Assert.Equal(10_000 * MenuScoresPanel.RowHeight, list.ContentHeight);
        Assert.Equal("1.", Shown(game)[0].Rank);

        // The wheel: three rows a notch.
        game.Input.MousePosition = game.Scene.Ui.Elements.First(e => e.Entity == list.Entity).Rect.Center * game.Scene.Ui.Scale;
        // Two notches of three rows take the top row from rank 1 to rank 7. The pointer must be
        // over the list, and its position is multiplied by the UI scale because input is in screen
        // units.
        game.Input.AddScroll(-2f);
        game.Step();
        Assert.Equal("7.", Shown(game)[0].Rank);

        // The keys: down a row, page down a window.
        game.Scene.Ui.Navigation.Select(list.Entity);
        // Keys reach the list only because it was selected just before.
        game.Press(InputNames.NavigateDown);
        Assert.Equal("8.", Shown(game)[0].Rank);
        game.Press(InputNames.PageDown);
        // The top row was 8, so a rank above 12 means that the page key moved the list by at least
        // five rows.
        Assert.True(int.Parse(Shown(game)[0].Rank.TrimEnd('.'), System.Globalization.CultureInfo.InvariantCulture) > 12);

        // A drag: the list follows the pointer up.
        var centre = game.Scene.Ui.Elements.First(e => e.Entity == list.Entity).Rect.Center * game.Scene.Ui.Scale;
        float before = list.Offset;
        // The distance is scaled to screen units for the touch, while Offset is in UI units; a
        // drag of five row heights therefore adds exactly five row heights to it.
        Drag(game, centre, centre + new Vector2(0f, 5f * MenuScoresPanel.RowHeight * game.Scene.Ui.Scale));
        Assert.Equal(before + 5f * MenuScoresPanel.RowHeight, list.Offset, 1);

        list.Offset = list.MaxOffset;
        game.Step(2);
        Assert.Equal("10000.", Shown(game)[^1].Rank);
        Assert.Equal(window, panel.Scores.List.SpawnedRows);
    }

    /// <summary>
    /// Each phase gets a step of its own, so the game sees the press, the move and the release in
    /// separate frames. The touches are cleared at the end so that the released one is not seen
    /// again by later steps.
    /// </summary>
    private static void Drag(GameHarness game, Vector2 from, Vector2 to)
    {
        game.Input.SetTouches([new Touch(0, from, TouchPhase.Began)]);
        game.Step();
        game.Input.SetTouches([new Touch(0, to, TouchPhase.Moved)]);
        game.Step();
        game.Input.SetTouches([new Touch(0, to, TouchPhase.Ended)]);
        game.Step();
        game.Input.ClearTouches();
    }

    [Fact]
    public void The_single_table_view_lists_and_clears_only_the_single_table()
    {
        using var game = new GameHarness();
        Seed(game, ScoreTable.Single, 3);
        // A second table is stored only to prove that it survives: its count must still be 2 after
        // the single table is cleared.
        Seed(game, ScoreTable.Small, 2);
        LeaderboardScript? view = null;
        game.Load(scene =>
        {
            var canvas = Content.Ui.Canvas(scene, "Canvas");
            var (_, content) = Content.Ui.ScrollView(canvas, "List", Content.UiPlace.At(Content.UiPlace.Center, 0, 0, 600, 400), 40f);
            var row = scene.CreateTemplate("Row");
            Content.Ui.Place(row, new Content.UiPlace(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(0, 40)));
            var look = row.AddComponent<LeaderboardObjectScript>();
            (look.Position, look.NameText, look.ScoreText) = (Label(row, "P"), Label(row, "N"), Label(row, "S"));
            // The view gets its row template and its list content here, before the steps below in
            // which the list is built.
            view = scene.CreateEntity("View").AddComponent<LeaderboardScript>();
            (view.leaderboardObject, view.transformObj) = (row, content);
        });
        game.Step(3);
        Assert.Equal(["P11", "P22", "P33"], game.Scene.Entities.Where(e => e.GetComponent<LeaderboardObjectScript>() is not null && e.ActiveSelf).Select(e => e.Name));
        Assert.Equal(3, view!.NumberPeople);

        view.DeleteLeaders();
        game.Step();
        Assert.Equal((0, 2), (game.Prefs.GetInt("People"), game.Prefs.GetInt("People30")));
        Assert.Contains("Deleted3", game.Log);
        // Emptied so that the last check sees only the second delete, which finds no rows and must
        // log nothing.
        game.ClearLog();
        view.DeleteLeaders();
        Assert.Empty(game.Log);
    }

    private static Label Label(Entity row, string name) => Content.Ui.Label(row, name, Content.UiPlace.Fill(), "");
}
