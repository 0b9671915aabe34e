using System.Globalization;
using System.Numerics;
using Arena.Engine;
using Arena.Engine.UI;

namespace Arena.Game.Scores;

/// <summary>
/// Lists one score table in a scroll view. Tables are never trimmed, so rows are made from the
/// row template only for the window: scrolling fills the same few rows with other stored rows.
/// Every shown row entity is named after its stored nickname and row number ("Ann1"), shows its
/// rank as "1.", "2.", ..., and rows 1 to 3 carry their medal.
/// </summary>
public sealed class ScoreList(Scene scene, Entity template, RectTransform container)
{
    private readonly List<LeaderboardObjectScript> _rows = [];
    private readonly List<int> _shown = [];
    private ScoreTable? _table;
    private string _deletedLog = "";
    private int _count;
    private int _first = -1;
    private float _viewport = -1f;

    private ScrollView? View => container.Entity.GetComponentInParent<ScrollView>();

    private float RowHeight => MathF.Max(1f, template.GetComponent<RectTransform>()?.SizeDelta.Y ?? 40f);

    /// <summary>Row entities made so far: a window's worth, however long the table.</summary>
    public int SpawnedRows => _rows.Count;

    /// <summary>
    /// Lists <paramref name="table"/> from its top (nothing for null); <paramref name="deletedLog"/>
    /// starts the log line written for each of its rows taken off the list later.
    /// </summary>
    public void Build(ScoreTable? table, string deletedLog)
    {
        _table = table;
        _deletedLog = deletedLog;
        _count = table is null ? 0 : Math.Max(0, scene.Host.Prefs.GetInt(table.CountKey));
        View?.SetContentHeight(_count * RowHeight);
        View?.Offset = 0f;
        _first = -1;
        if (table is not null)
        {
            ReportMissingRows(table);
        }
        Update();
    }

    /// <summary>Takes every row off the list, logging each shown row's number after the table's text.</summary>
    public void Clear()
    {
        for (int i = 0; i < _rows.Count; i++)
        {
            if (_shown[i] > 0)
            {
                scene.Host.Log.Debug(_deletedLog + _shown[i].ToString(CultureInfo.InvariantCulture));
            }
            scene.Destroy(_rows[i].Entity);
        }
        _rows.Clear();
        _shown.Clear();
        _table = null;
        _count = 0;
        _first = -1;
    }

    /// <summary>Fills the window's rows again when the list has scrolled or the window changed size.</summary>
    public void Update()
    {
        if (_table is null || _count == 0)
        {
            return;
        }
        float rowHeight = RowHeight;
        float viewport = View?.ViewportHeight ?? 0f;
        float offset = View?.Offset ?? 0f;
        int first = Math.Clamp((int)(offset / rowHeight), 0, _count - 1);
        if (first == _first && viewport == _viewport)
        {
            return;
        }
        _first = first;
        _viewport = viewport;
        int needed = Math.Min(_count, (int)MathF.Ceiling(viewport / rowHeight) + 1);
        while (_rows.Count < Math.Max(1, needed))
        {
            var row = scene.Spawn(template, Vector3.Zero, Quaternion.Identity, container.Transform);
            row.SetActive(true);
            _rows.Add(row.GetComponent<LeaderboardObjectScript>()!);
            _shown.Add(0);
        }
        for (int i = 0; i < _rows.Count; i++)
        {
            int r = first + i + 1;
            if (r <= _count)
            {
                Fill(_rows[i], r, rowHeight);
            }
            _shown[i] = r <= _count ? r : 0;
            _rows[i].Entity.SetActive(r <= _count);
        }
    }

    private void Fill(LeaderboardObjectScript row, int r, float rowHeight)
    {
        var prefs = scene.Host.Prefs;
        string name = prefs.GetString(_table!.NameKey(r));
        string number = r.ToString(CultureInfo.InvariantCulture);
        row.NameText?.Text = name;
        row.ScoreText?.Text = prefs.GetInt(_table.ScoreKey(r)).ToString(CultureInfo.InvariantCulture);
        row.Position?.Text = number + ".";
        row.First?.Enabled = r == 1;
        row.Second?.Enabled = r == 2;
        row.Third?.Enabled = r == 3;
        row.Entity.Name = name + number;
        if (row.Entity.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, -(r - 1) * rowHeight);
        }
    }

    // A row inside the count with no name or score shows as an empty name and 0; say so once.
    private void ReportMissingRows(ScoreTable table)
    {
        var prefs = scene.Host.Prefs;
        int missing = 0, firstMissing = 0;
        for (int r = 1; r <= _count; r++)
        {
            if (!prefs.HasKey(table.NameKey(r)) || !prefs.HasKey(table.ScoreKey(r)))
            {
                missing++;
                firstMissing = firstMissing == 0 ? r : firstMissing;
            }
        }
        if (missing > 0)
        {
            scene.Host.Log.Debug($"Score table {table.CountKey}: {missing} of {_count} rows have no stored name or score (first: row {firstMissing}); they show as an empty name and 0");
        }
    }
}
