/*
 * Builds the best-scores panel around a LeaderboardScript2 on the panel's root: the tabs,
 * delete-all and the dialogs call its methods, and its fields receive the widgets and the row
 * template. The component is added first because the buttons need its methods as click actions.
 * RowTemplate prepares one row outside the canvas, and the list's content is handed over beside it
 * as the place for the copies.
 */
using System.Numerics;
using Arena.Engine;
using Arena.Engine.UI;
using Arena.Game.Content;
using Arena.Game.Scores;

namespace Arena.Game.Scenes;

/// <summary>The best-scores panel, its list and its buttons.</summary>
public sealed record MenuScoresParts(
    MenuPanel Panel,
    LeaderboardScript2 Scores,
    ScrollView List,
    Button[] Tabs,
    Button DeleteAll,
    Button OnlineLeaderboards);

/// <summary>
/// Builds the best-scores panel: three size tabs over a scrolling list of rows made from the row
/// template (medal, rank, nickname, score), delete-all with its question and notice, and a spot
/// for the online leaderboards button, which stays hidden until the games service binds it.
/// </summary>
public static class MenuScoresPanel
{
    /// <summary>
    /// Used both for the list's row spacing and for the template's height, which must agree or rows
    /// would overlap or drift apart.
    /// </summary>
    public const float RowHeight = 52f;
    private static readonly Color Gold = new(255, 200, 40);
    private static readonly Color Silver = new(205, 210, 222);
    private static readonly Color Bronze = new(205, 127, 50);

    public static MenuScoresParts Build(Entity canvas, Action back)
    {
        var panel = MenuPanels.Panel(canvas, "Leaderboard", "Best scores", new Vector2(1000, 640), back);
        var scores = panel.Root.AddComponent<LeaderboardScript2>();
        scores.clicked = MenuPanels.AccentColor;
        scores.unClicked = MenuPanels.ButtonColor;
        scores.unClicked2 = new Color(34, 46, 72, 240);
        var box = panel.Box;

        // The order small, medium, big matches the indexes given to ArenaSizeText.Of, the image
        // fields below and the Tabs array in the result; change them together.
        var tabs = new[]
        {
            Ui.Button(box, "Tab 30", UiPlace.At(UiPlace.Top, -220, -100, 200, 54), ArenaSizeText.Of(0), scores.Small),
            Ui.Button(box, "Tab 60", UiPlace.At(UiPlace.Top, 0, -100, 200, 54), ArenaSizeText.Of(1), scores.Medium),
            Ui.Button(box, "Tab 100", UiPlace.At(UiPlace.Top, 220, -100, 200, 54), ArenaSizeText.Of(2), scores.Big),
        };
        scores.small = tabs[0].Entity.GetComponent<Image>();
        scores.medium = tabs[1].Entity.GetComponent<Image>();
        scores.big = tabs[2].Entity.GetComponent<Image>();

        // Headers are placed by hand over the row's texts. The list is 900 wide in a box of 1000,
        // so it starts at 50, and the row's 58 and 176 land at 108 and 226, beside the headers at
        // 104 and 222. Moving a text in RowTemplate means moving its header.
        Ui.Label(box, "Header Rank", UiPlace.At(UiPlace.TopLeft, 104, -170, 100, 30), "#", 22, TextAlign.Left, MenuPanels.CaptionColor);
        Ui.Label(box, "Header Name", UiPlace.At(UiPlace.TopLeft, 222, -170, 300, 30), "Nickname", 22, TextAlign.Left, MenuPanels.CaptionColor);
        Ui.Label(box, "Header Score", UiPlace.At(UiPlace.TopRight, -92, -170, 200, 30), "Score", 22, TextAlign.Right, MenuPanels.CaptionColor);
        var (list, content) = Ui.ScrollView(box, "Score List", UiPlace.At(UiPlace.Top, 0, -204, 900, 330), RowHeight);
        // Attached to the list itself, not to its scrolling content, so it stays apart from the
        // rows.
        scores.emptyNotice = Ui.Label(list.Entity, "No Scores", UiPlace.At(UiPlace.Center, 0, 0, 800, 40),
            "No scores on this arena yet: finish a round on it.", 24, color: MenuPanels.CaptionColor).Entity;
        scores.transformObj = content;
        scores.leaderboardObject = RowTemplate(canvas.Scene);

        var deleteAll = Ui.Button(box, "Delete All", UiPlace.At(UiPlace.BottomLeft, 50, 30, 260, 56), "Delete all", scores.DYWTDALActive, MenuPanels.ButtonColor);
        // Built without a click action and hidden, so whatever shows it must also give it one.
        var online = Ui.Button(box, "Online Leaderboards", UiPlace.At(UiPlace.BottomRight, -50, 30, 320, 56), "Online leaderboards", null, MenuPanels.ButtonColor);
        online.Entity.SetActive(false);
        panel.Root.AddComponent<LeaderboardPCPhoneChecker>().GoogleLeaderboardsBtn = online.Entity;

        // The order of choices matters: Dialog focuses and colours the first and runs the last on
        // Escape, so Escape means No. Swapping the two would make Escape confirm the deletion.
        scores.DYWTDAL = MenuPanels.Dialog(box, "Delete Scores", "Delete every best score of all three arenas? This cannot be undone.",
            ("Yes", scores.DYWTDAL_YES), ("No", scores.DYWTDAL_NO)).Root;
        // With a single choice, OK is both the focused button and what Escape runs.
        scores.YJDAL = MenuPanels.Dialog(box, "Scores Deleted", "All best scores are deleted.", ("OK", scores.YJDAL_OK)).Root;
        return new MenuScoresParts(panel, scores, list, tabs, deleteAll, online);
    }

    /// <summary>One row of the list, spanning its width from the top (the list places each copy at its own height).</summary>
    private static Entity RowTemplate(Scene scene)
    {
        var row = scene.CreateTemplate("Leaderboard Row");
        // The list's width less room for its scroll bar.
        Ui.Place(row, new UiPlace(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 1f), new Vector2(0f, 0f), new Vector2(-20f, RowHeight)));
        var look = row.AddComponent<LeaderboardObjectScript>();
        Ui.Image(row, "Row Background", UiPlace.Fill(3), new Color(255, 255, 255, 16), Sprite.Rounded).RaycastTarget = false;
        // The three medals share one spot at the row's left, so at most one should be visible in a
        // row.
        look.First = Medal(row, "First", Gold);
        look.Second = Medal(row, "Second", Silver);
        look.Third = Medal(row, "Third", Bronze);
        look.Position = Ui.Label(row, "Position", UiPlace.At(UiPlace.Left, 58, 0, 110, 40), "", 26, TextAlign.Left);
        // Stretches with the row between fixed margins: 176 clears the position, which ends at
        // 168, and 230 clears the score, which takes 200 + 16 from the right.
        look.NameText = Ui.Label(row, "Name", Ui.Inset(176, 230, 6, 6), "", 26, TextAlign.Left);
        look.ScoreText = Ui.Label(row, "Score", UiPlace.At(UiPlace.Right, -16, 0, 200, 40), "", 26, TextAlign.Right);
        look.ScoreText.FontStyle = FontStyle.Bold;
        // Holds the same six references as the first component, so a change through either shows
        // in the same row. The copying must come after the widgets are made.
        var copy = row.AddComponent<LeaderboardObjectScript2>();
        (copy.Position, copy.NameText, copy.ScoreText, copy.First, copy.Second, copy.Third) =
            (look.Position, look.NameText, look.ScoreText, look.First, look.Second, look.Third);
        return row;
    }

    private static Image Medal(Entity row, string name, Color color)
    {
        var medal = Ui.Image(row, name, UiPlace.At(UiPlace.Left, 16, 0, 30, 30), color, Sprite.Circle);
        medal.RaycastTarget = false;
        return medal;
    }
}
