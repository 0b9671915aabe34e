using Arena.Engine;
using Arena.Engine.UI;

namespace Arena.Game.Scores;

/// <summary>
/// The best-scores panel: three size tabs choose which arena size's table is listed, and
/// delete-all clears all three tables after a confirmation. The list reads the preference store
/// again on every rebuild; it keeps only the selected tab.
/// </summary>
public sealed class LeaderboardScript2 : Component
{
    public int NumberPeople30;
    public int NumberPeople60;
    public int NumberPeople100;
    public int MapScale;
    public Entity? leaderboardObject;
    public Entity? DYWTDAL;
    public Entity? YJDAL;
    public RectTransform? transformObj;
    public Image? small;
    public Image? medium;
    public Image? big;
    public Color clicked;
    public Color unClicked;
    public Color unClicked2;

    /// <summary>Shown instead of rows while the selected table is empty.</summary>
    public Entity? emptyNotice;

    private ScoreList? _list;

    /// <summary>The rows on the list now, for tests and benchmarks.</summary>
    public ScoreList? List => _list;

    protected override void OnStart()
    {
        DYWTDAL?.SetActive(false);
        YJDAL?.SetActive(false);
        MapScale = 0;
        Refresh();
    }

    protected override void OnUpdate()
    {
        switch (MapScale)
        {
            case 0:
                Tint(clicked, unClicked, unClicked2);
                break;
            case 1:
                Tint(unClicked, clicked, unClicked);
                break;
            case 2:
                Tint(unClicked2, unClicked, clicked);
                break;
        }
        _list?.Update();
    }

    private void Tint(Color forSmall, Color forMedium, Color forBig)
    {
        small?.Color = forSmall;
        medium?.Color = forMedium;
        big?.Color = forBig;
    }

    /// <summary>Takes the rows off the list and lists the selected tab's table again.</summary>
    public void Refresh()
    {
        if (leaderboardObject is null || transformObj is null)
        {
            return;
        }
        _list ??= new ScoreList(Scene, leaderboardObject, transformObj);
        NumberPeople30 = Prefs.GetInt(ScoreTable.Small.CountKey);
        NumberPeople60 = Prefs.GetInt(ScoreTable.Medium.CountKey);
        NumberPeople100 = Prefs.GetInt(ScoreTable.Large.CountKey);
        _list.Clear();
        var table = ScoreTable.ForArena(MapScale);
        _list.Build(table, DeletedLog(MapScale));
        emptyNotice?.SetActive(table is null || Prefs.GetInt(table.CountKey) < 1);
    }

    public void Small()
    {
        MapScale = 0;
        Refresh();
    }

    public void Medium()
    {
        MapScale = 1;
        Refresh();
    }

    public void Big()
    {
        MapScale = 2;
        Refresh();
    }

    public void DYWTDALActive() => DYWTDAL?.SetActive(true);

    public void DYWTDAL_NO() => DYWTDAL?.SetActive(false);

    public void DYWTDAL_YES()
    {
        DYWTDAL?.SetActive(false);
        DeleteLeaders();
    }

    /// <summary>Deletes every row of all three tables, whichever tab is selected, then shows the notice.</summary>
    public void DeleteLeaders()
    {
        NumberPeople30 = ScoreTable.Small.DeleteAll(Prefs);
        NumberPeople60 = ScoreTable.Medium.DeleteAll(Prefs);
        NumberPeople100 = ScoreTable.Large.DeleteAll(Prefs);
        Refresh();
        YJDAL?.SetActive(true);
    }

    public void YJDAL_OK() => YJDAL?.SetActive(false);

    private static string DeletedLog(int mapScale) => mapScale switch
    {
        0 => "Deleted30",
        1 => "Deleted60",
        2 => "Deleted100",
        _ => "",
    };
}
