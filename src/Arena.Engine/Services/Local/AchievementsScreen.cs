/*
 * Draws the game's achievements in six row widgets that are reused as the list scrolls. The base
 * screen calls BuildRows when it builds its widgets in a scene, then FillRows at each refresh of a
 * shown screen, after clamping Offset to the list. FillRows looks up each id in the unlocks
 * dictionary again, so an entry added to it appears at the next refresh.
 */
using Arena.Engine.UI;

namespace Arena.Engine.Services.Local;

/// <summary>
/// The service's achievements screen: every achievement of the game in the catalogue's order,
/// unlocked ones bright with the time of their first unlock, locked ones dimmed.
/// </summary>
internal sealed class AchievementsScreen(GamesCatalogue catalogue, IReadOnlyDictionary<string, DateTime> unlocks)
    : ListScreen("Service Achievements", "Achievements", VisibleRows)
{
    private const int VisibleRows = 6;

    private static readonly Color UnlockedRow = new(40, 50, 70, 255);
    private static readonly Color LockedRow = new(29, 33, 44, 255);
    private static readonly Color LockedIcon = new(78, 82, 94, 255);
    private static readonly Color LockedName = new(128, 132, 144, 255);
    private static readonly Color LockedText = new(104, 108, 120, 255);
    private static readonly Color Description = new(196, 202, 214, 255);

    /// <summary>
    /// Filled by BuildRows and replaced at each build, so the entries belong to the scene the
    /// screen was last built in.
    /// </summary>
    private readonly Row[] _rows = new Row[VisibleRows];

    protected override int Count => catalogue.Achievements.Count;

    /// <summary>
    /// With the 8-unit gap a row is 72 high: the first starts at -122, the second at -202.
    /// </summary>
    protected override float RowPitch => 80f;

    protected override void BuildRows(Entity panel)
    {
        for (int i = 0; i < _rows.Length; i++)
        {
            var background = OverlayUi.Image(panel, $"Achievement Row {i + 1}", RowBox(ListTop, i, RowPitch), UnlockedRow);
            background.RaycastTarget = false;
            var row = background.Entity;
            _rows[i] = new Row(
                background,
                OverlayUi.Icon(row, "Icon", new Box(Box.Left, 14, 0, 46, 46), OverlayUi.Gold, Sprite.Star),
                OverlayUi.Label(row, "Name", new Box(Box.Left, 76, 15, 470, 30), "", 24, style: FontStyle.Bold),
                OverlayUi.Label(row, "Description", new Box(Box.Left, 76, -16, RowWidth - 92, 28), "", 18),
                OverlayUi.Label(row, "Status", new Box(Box.Right, -16, 15, 310, 30), "", 18, TextAlign.Right));
        }
    }

    protected override void FillRows()
    {
        // Counts by walking the catalogue instead of taking the dictionary's size, so a stored
        // unlock whose id the catalogue lacks can't push the summary above Count.
        int unlocked = 0;
        foreach (var achievement in catalogue.Achievements)
        {
            unlocked += unlocks.ContainsKey(achievement.Id) ? 1 : 0;
        }
        Frame.Summary.Text = $"{unlocked} of {Count} unlocked";
        Frame.Hints.Text = Hints("\u2191 \u2193 scroll", "Esc close");
        for (int i = 0; i < _rows.Length; i++)
        {
            int index = Offset + i;
            var row = _rows[i];
            // Rows run past the end only when the list is shorter than the page: with 4
            // achievements Offset stays 0 and rows 5 and 6 are hidden.
            row.Background.Entity.SetActive(index < Count);
            if (index >= Count)
            {
                continue;
            }
            var achievement = catalogue.Achievements[index];
            bool open = unlocks.TryGetValue(achievement.Id, out var at);
            row.Background.Color = open ? UnlockedRow : LockedRow;
            row.Icon.Color = open ? OverlayUi.Gold : LockedIcon;
            row.Name.Text = achievement.Name;
            row.Name.Color = open ? OverlayUi.Text : LockedName;
            row.Description.Text = achievement.Description;
            row.Description.Color = open ? Description : LockedText;
            row.Status.Text = open ? "Unlocked " + When(at) : "Locked";
            row.Status.Color = open ? OverlayUi.Gold : LockedText;
        }
    }

    private sealed record Row(Image Background, Image Icon, Label Name, Label Description, Label Status);
}
