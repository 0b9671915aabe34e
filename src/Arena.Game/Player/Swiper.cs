using System.Numerics;
using Arena.Engine;

namespace Arena.Game.Player;

/// <summary>Swipe look over the 3D view: touches over widgets are left to the widgets; sets the camera's world angles.</summary>
public sealed class Swiper : SwipeLook
{
    public Swiper()
    {
        rotSpeedX = 0.5f;
        rotSpeedY = 0.5f;
    }

    protected override bool Excludes(bool overWidget) => overWidget;

    protected override void Turn(Transform camera, Vector3 angles) => camera.EulerAngles = angles;
}
