using System.Numerics;
using Arena.Engine;
using Arena.Engine.Mathematics;
using Arena.Engine.Rendering;
using Arena.Game.Settings;

namespace Arena.Game.Player;

/// <summary>
/// Turns the look camera by the active look pad's drag: the turn follows the distance the finger
/// travelled, not the frame time. The pitch stays within ±45 degrees; the yaw is free.
/// </summary>
public sealed class TouchPad2Manager : Component
{
    public const float PitchLimit = 45f;

    public Camera? cam;
    public TouchPad2? TP2Left;
    public TouchPad2? TP2;
    public OptionsLoaderAndroid? ola;
    private Vector3 origRot;
    public float rotX;
    public float rotY;
    public float rotSpeedX = 0.06f;
    public float rotSpeedY = 0.06f;

    protected override void OnStart()
    {
        var start = LookStart.Read(cam?.Transform, Prefs);
        origRot = start.Angles;
        (rotX, rotY) = (origRot.X, origRot.Y);
        (rotSpeedX, rotSpeedY) = (start.SpeedX, start.SpeedY);
    }

    protected override void OnUpdate()
    {
        var pad = ola is { Left: true } ? TP2Left : TP2;
        var drag = pad?.TouchDist ?? Vector2.Zero;
        rotX -= drag.Y * rotSpeedX;
        rotY += drag.X * rotSpeedY;
        rotX = Math.Clamp(rotX, -PitchLimit, PitchLimit);
        if (cam is not null)
        {
            cam.Transform.LocalRotation = Rotations.FromEuler(rotX, rotY, 0f);
        }
    }
}
