/*
 * Shows one board at a time from a set of pages read elsewhere. Loading clears the pages and
 * remembers the player, Fill stores the pages and picks a tab, and ChooseBoard switches tabs by
 * click or sideways key. All three end in Refresh, which calls FillRows if the screen is shown.
 * The board index is shared by the catalogue, the tabs and the pages, so the pages must come in
 * the catalogue's order.
 */
using System.Globalization;
using Arena.Engine.UI;

namespace Arena.Engine.Services.Local;

/// <summary>
/// The service's leaderboards screen: one tab per board of the game, the best scores first with
/// their rank, nickname, score and date, and the best score of the player looking at it marked,
/// in the list and in a line of its own below it.
/// </summary>
internal sealed class LeaderboardsScreen(GamesCatalogue catalogue) : ListScreen("Service Leaderboards", "Leaderboards", VisibleRows)
{
    private const int VisibleRows = 8;
    private const float TabWidth = 220f;

    private static readonly Color TabColor = new(44, 54, 76, 255);
    private static readonly Color ChosenTab = new(70, 112, 184, 255);
    private static readonly Color RowColor = new(38, 46, 64, 255);
    private static readonly Color OtherRowColor = new(32, 39, 55, 255);
    private static readonly Color OwnRowColor = new(96, 76, 22, 255);

    private readonly Row[] _rows = new Row[VisibleRows];
    private Image[] _tabs = [];
    /// <summary>
    /// This label and the next are null until BuildRows; FillRows can use them with "!" because
    /// Refresh reaches it only on a screen whose widgets were built.
    /// </summary>
    private Label? _status;
    private Label? _own;
    /// <summary>
    /// Null means the boards are still being read, which is different from a page with no scores.
    /// </summary>
    private BoardPage[]? _pages;
    private string _player = "";
    /// <summary>
    /// Set only by ChooseBoard, which keeps it within the catalogue, so the chosen tab survives a
    /// reload.
    /// </summary>
    private int _board;

    protected override int Count => Page?.Top.Count ?? 0;

    /// <summary>
    /// Leaves room for the tabs (-106 to -148) and the header (-152 to -178). Eight rows of pitch
    /// 52, less the last gap, end at -590, just above the player's line at -594; changing the pitch
    /// or the row count means moving that line.
    /// </summary>
    protected override float ListTop => -182f;

    protected override float RowPitch => 52f;

    private BoardPage? Page => _pages is { } pages && _board < pages.Length ? pages[_board] : null;

    /// <summary>The boards are being read for <paramref name="player"/>; the screen says so until <see cref="Fill"/>.</summary>
    public void Loading(string player)
    {
        _player = player;
        _pages = null;
        Refresh();
    }

    /// <summary>Shows the boards, opening on the one the latest score went to.</summary>
    public void Fill(BoardPage[] pages)
    {
        _pages = pages;
        int latest = -1;
        for (int i = 0; i < pages.Length; i++)
        {
            // The strict comparison keeps the earlier tab on equal times. With no scores, 10:00
            // and 09:00 the second board is chosen; if no board has a score, the current one
            // stays.
            if (pages[i].LastSubmitted is { } at && (latest < 0 || at > pages[latest].LastSubmitted))
            {
                latest = i;
            }
        }
        ChooseBoard(latest < 0 ? _board : latest);
    }

    public void ChooseBoard(int board)
    {
        // Without boards the remainder below would divide by zero.
        if (catalogue.Leaderboards.Count == 0)
        {
            return;
        }
        // C#'s % keeps the sign, so the count is added before a second remainder. With 3 boards,
        // -1 gives 2 and 3 gives 0: stepping past either end wraps round.
        _board = (board % catalogue.Leaderboards.Count + catalogue.Leaderboards.Count) % catalogue.Leaderboards.Count;
        Scroll(-Count);
        Refresh();
    }

    public override void Sideways(int by) => ChooseBoard(_board + by);

    protected override void BuildRows(Entity panel)
    {
        _tabs = new Image[catalogue.Leaderboards.Count];
        for (int i = 0; i < _tabs.Length; i++)
        {
            // A for loop has one variable for all its passes, so each handler needs its own copy;
            // otherwise a click on any tab would pass the final value of i.
            int board = i;
            var tab = OverlayUi.Button(panel, $"Board Tab {i + 1}", new Box(Box.TopLeft, 36 + i * (TabWidth + 10), -106, TabWidth, 42),
                catalogue.Leaderboards[i].Name, () => ChooseBoard(board), TabColor, 21);
            _tabs[i] = tab.Entity.GetComponent<Image>()!;
        }
        var header = OverlayUi.Group(panel, "Board Header", new Box(Box.TopLeft, 36, -152, RowWidth, 26));
        Columns(header, "Rank", "Player", "Score", "Date", 18, OverlayUi.Muted);
        for (int i = 0; i < _rows.Length; i++)
        {
            var background = OverlayUi.Image(panel, $"Board Row {i + 1}", RowBox(ListTop, i, RowPitch), RowColor);
            background.RaycastTarget = false;
            var (rank, name, score, date) = Columns(background.Entity, "", "", "", "", 21, OverlayUi.Text);
            _rows[i] = new Row(background, rank, name, score, date);
        }
        _status = OverlayUi.Label(panel, "Board Status", new Box(Box.TopLeft, 36, ListTop - 60, RowWidth, 40), "", 24, TextAlign.Center, color: OverlayUi.Muted);
        _own = OverlayUi.Label(panel, "Board Player Best", new Box(Box.TopLeft, 36, -594, RowWidth, 28), "", 20, color: OverlayUi.Gold);
    }

    protected override void FillRows()
    {
        for (int i = 0; i < _tabs.Length; i++)
        {
            _tabs[i].Color = i == _board ? ChosenTab : TabColor;
        }
        var page = Page;
        // With an empty catalogue _board is still 0 and would index past the end. Total counts
        // every score on the board, while Count covers only the top ones that were read.
        Frame.Summary.Text = catalogue.Leaderboards.Count == 0 ? "" : $"{catalogue.Leaderboards[_board].Name}: "
            + (page is null ? "loading" : $"{page.Total.ToString("N0", CultureInfo.InvariantCulture)} scores");
        Frame.Hints.Text = Hints("\u2190 \u2192 board", "\u2191 \u2193 scroll", "Esc close");
        _status!.Text = page is null ? "Loading\u2026" : page.Top.Count == 0 ? "No scores on this board yet" : "";
        var playerBest = page?.PlayerBest;
        // The player's best comes from its own query, so it can be shown even when its rank lies
        // below the rows in the list.
        _own!.Text = page is null ? "" : playerBest is { } mine
            ? $"\u2605 Your best, {_player}: #{mine.Rank.ToString("N0", CultureInfo.InvariantCulture)} with {mine.Score} points on {When(mine.Submitted)}"
            : $"No score from {_player} on this board yet";
        for (int i = 0; i < _rows.Length; i++)
        {
            int index = Offset + i;
            var row = _rows[i];
            row.Background.Entity.SetActive(index < Count);
            if (index >= Count)
            {
                continue;
            }
            // The page isn't null here: Count is 0 without one, so the check above has already
            // skipped the row.
            var entry = page!.Top[index];
            // Compares ranks, not nicknames, so only the player's best entry is marked and their
            // other scores look ordinary. Without a best the comparison is false.
            bool own = playerBest?.Rank == entry.Rank;
            // Stripes follow the place in the list, not the widget, so an entry keeps its colour
            // while scrolling.
            row.Background.Color = own ? OwnRowColor : index % 2 == 0 ? RowColor : OtherRowColor;
            row.Rank.Text = entry.Rank.ToString(CultureInfo.InvariantCulture);
            row.Name.Text = own ? "\u2605 " + entry.Nickname : entry.Nickname;
            row.Score.Text = entry.Score.ToString(CultureInfo.InvariantCulture);
            row.Date.Text = When(entry.Submitted);
        }
    }

    /// <summary>
    /// Used for the header and the rows alike, which keeps the titles lined up with the values
    /// below them.
    /// </summary>
    private static (Label Rank, Label Name, Label Score, Label Date) Columns(Entity row, string rank, string name, string score, string date,
        float size, Color color) =>
        (OverlayUi.Label(row, "Rank", new Box(Box.Left, 16, 0, 90, 40), rank, size, color: color),
        OverlayUi.Label(row, "Player", new Box(Box.Left, 110, 0, 360, 40), name, size, color: color),
        OverlayUi.Label(row, "Score", new Box(Box.Left, 480, 0, 150, 40), score, size, TextAlign.Right, color: color),
        OverlayUi.Label(row, "Date", new Box(Box.Right, -16, 0, 210, 40), date, size, TextAlign.Right, color: color));

    private sealed record Row(Image Background, Label Rank, Label Name, Label Score, Label Date);
}
