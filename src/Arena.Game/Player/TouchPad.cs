using System.Numerics;
using Arena.Engine;
using Arena.Engine.UI;

namespace Arena.Game.Player;

/// <summary>Swipe look that only listens to touches over a widget (a look area drawn on the canvas).</summary>
public sealed class TouchPad : SwipeLook
{
    public Label? touchPosition;
    public Label? touchPosition2;

    public TouchPad()
    {
        rotSpeedX = 1f;
        rotSpeedY = 1f;
    }

    protected override bool Excludes(bool overWidget) => !overWidget;

    protected override void Turn(Transform camera, Vector3 angles) => TurnLocal(camera, angles);

    protected override void ShowPositions(Vector2 start, Vector2 current) => Show(touchPosition, touchPosition2, start, current);
}
