using Arena.Engine;
using Arena.Engine.Mathematics;

namespace Arena.Game.Content;

/// <summary>Turns its entity slowly about the vertical axis, so a showpiece shows every side.</summary>
public sealed class Spin : Component
{
    public float DegreesPerSecond = 40f;

    protected override void OnUpdate() =>
        Transform.LocalRotation *= Rotations.FromEuler(0f, DegreesPerSecond * Time.DeltaTime, 0f);
}
