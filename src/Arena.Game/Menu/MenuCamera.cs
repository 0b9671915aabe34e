using System.Numerics;
using Arena.Engine;
using Arena.Engine.Mathematics;

namespace Arena.Game.Menu;

/// <summary>Circles the menu's camera slowly around the little arena behind the menu, looking at it from above.</summary>
public sealed class MenuCamera : Component
{
    public Vector3 target;
    public float radius = 15f;
    public float height = 7f;

    /// <summary>Degrees a second around the target.</summary>
    public float speed = 6f;

    /// <summary>Turns the view this many degrees to the left, so the target sits right of the middle, clear of the menu.</summary>
    public float yawOffset = -16f;
    public float angle = 30f;

    protected override void OnUpdate()
    {
        angle = (angle + speed * Time.DeltaTime) % 360f;
        float a = angle * Rotations.Deg2Rad;
        Transform.Position = target + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        Transform.LookAt(target);
        Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawOffset * Rotations.Deg2Rad);
    }
}
