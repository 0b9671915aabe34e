using Arena.Engine;

namespace Arena.Game.Player;

/// <summary>Keeps the map camera looking straight down, its picture turned with the look camera's heading.</summary>
public sealed class CameraRotation : Component
{
    public Entity? cam;
    public Entity? camToRotate;

    protected override void OnUpdate()
    {
        if (cam is null || camToRotate is null)
        {
            return;
        }
        float yaw = cam.Transform.LocalEulerAngles.Y;
        camToRotate.Transform.LocalEulerAngles = new System.Numerics.Vector3(90f, 0f, -yaw);
    }
}
