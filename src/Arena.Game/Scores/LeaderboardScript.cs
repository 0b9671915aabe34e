using Arena.Engine;
using Arena.Engine.UI;

namespace Arena.Game.Scores;

/// <summary>The single best-scores table listed in a panel, without tabs or dialogs.</summary>
public sealed class LeaderboardScript : Component
{
    public int NumberPeople;
    public Entity? leaderboardObject;
    public RectTransform? transformObj;

    private ScoreList? _list;

    /// <summary>The rows on the list now, for tests and benchmarks.</summary>
    public ScoreList? List => _list;

    protected override void OnStart() => Refresh();

    protected override void OnUpdate() => _list?.Update();

    public void Refresh()
    {
        if (leaderboardObject is null || transformObj is null)
        {
            return;
        }
        _list ??= new ScoreList(Scene, leaderboardObject, transformObj);
        NumberPeople = Prefs.GetInt(ScoreTable.Single.CountKey);
        _list.Clear();
        _list.Build(ScoreTable.Single, "Deleted");
    }

    /// <summary>Clears the table and its list; an empty table is left alone.</summary>
    public void DeleteLeaders()
    {
        if (Prefs.GetInt(ScoreTable.Single.CountKey) < 1)
        {
            return;
        }
        NumberPeople = ScoreTable.Single.DeleteAll(Prefs);
        Refresh();
    }
}
