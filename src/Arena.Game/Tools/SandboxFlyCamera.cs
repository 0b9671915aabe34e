/*
 * Turns mouse movement into pitch and yaw, then moves the camera horizontally along its own
 * heading. The turn comes first, so a step in the same frame already follows the new view.
 */
using System.Numerics;
using Arena.Engine;
using Arena.Engine.Input;
using Arena.Engine.Mathematics;

namespace Arena.Game.Tools;

/// <summary>Flies the sandbox camera with the movement axes and turns it with the locked mouse.</summary>
public sealed class SandboxFlyCamera : Component
{
    public float Speed = 4f;
    public float DegreesPerPixel = 0.15f;

    protected override void OnUpdate()
    {
        var look = Input.MouseDelta * DegreesPerPixel;
        if (look != Vector2.Zero)
        {
            var euler = Transform.EulerAngles;
            // Reads angles above 180 as negative, so 350 becomes -10; without this the clamp would
            // snap a slight upward look to 80, steeply down.
            float pitch = euler.X > 180f ? euler.X - 360f : euler.X;
            // Mouse up (positive y) looks up, which is negative pitch.
            pitch = Math.Clamp(pitch - look.Y, -80f, 80f);
            Transform.Rotation = Rotations.FromEuler(pitch, euler.Y + look.X, 0f);
        }
        var move = new Vector3(Input.GetAxis(InputNames.Horizontal), 0f, Input.GetAxis(InputNames.Vertical));
        if (move != Vector3.Zero)
        {
            // Height is dropped and length restored, so looking down neither sinks the camera nor
            // slows it.
            var forward = Transform.Forward with { Y = 0f };
            var right = Transform.Right with { Y = 0f };
            if (forward.LengthSquared() > 1e-6f)
            {
                forward = Vector3.Normalize(forward);
            }
            if (right.LengthSquared() > 1e-6f)
            {
                right = Vector3.Normalize(right);
            }
            Transform.Position += (forward * move.Z + right * move.X) * Speed * Time.DeltaTime;
        }
    }
}
