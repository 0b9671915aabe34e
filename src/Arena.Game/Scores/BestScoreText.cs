using System.Globalization;
using Arena.Engine;
using Arena.Engine.UI;
using Arena.Game.Content;
using Arena.Game.Match;

namespace Arena.Game.Scores;

/// <summary>
/// The game-over panel's line with the best score stored for the arena size just played, and
/// who made it. It reads the table while the panel shows, so the round just entered counts; the
/// top row only changes when a row is entered, so it is read again only when the count moves.
/// </summary>
public sealed class BestScoreText : Component
{
    public Label? label;

    private (int Map, int Count) _shown = (-1, -1);

    protected override void OnUpdate()
    {
        if (label is null)
        {
            return;
        }
        int map = Prefs.GetInt(PrefKey.MapScale);
        var table = ScoreTable.ForArena(map);
        int count = table is null ? 0 : Prefs.GetInt(table.CountKey);
        if ((map, count) == _shown)
        {
            return;
        }
        _shown = (map, count);
        label.Text = table is not null && count >= 1
            ? $"Best on {ArenaSizeText.Of(map)}: {Prefs.GetInt(table.ScoreKey(1)).ToString(CultureInfo.InvariantCulture)} by {Prefs.GetString(table.NameKey(1))}"
            : "";
    }
}
