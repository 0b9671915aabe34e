using System.Numerics;
using Arena.Engine;
using Arena.Engine.UI;

namespace Arena.Game.Player;

/// <summary>Swipe look over the 3D view that also shows where the swipe began and where it is.</summary>
public sealed class Swiper2 : SwipeLook
{
    public Label? touchPosition;
    public Label? touchPosition2;

    public Swiper2()
    {
        rotSpeedX = 1f;
        rotSpeedY = 1f;
    }

    protected override bool Excludes(bool overWidget) => overWidget;

    protected override void Turn(Transform camera, Vector3 angles) => TurnLocal(camera, angles);

    protected override void ShowPositions(Vector2 start, Vector2 current) => Show(touchPosition, touchPosition2, start, current);
}
