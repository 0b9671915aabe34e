using Arena.Engine;

namespace Arena.Game.Match;

/// <summary>A debugging aid: adds points at a steady rate so the level display can be watched moving.</summary>
public sealed class DebugPoints : Component
{
    public float PointsPerSecond;
    private float _owed;

    protected override void OnUpdate()
    {
        var gc = FindComponentWithTag<GameController>(Tag.GameController);
        if (gc is null || gc.stop)
        {
            return;
        }
        _owed += PointsPerSecond * Time.DeltaTime;
        int whole = (int)_owed;
        gc.points += whole;
        _owed -= whole;
    }
}
