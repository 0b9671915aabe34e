using System.Numerics;
using Arena.Engine;
using Arena.Engine.Input;
using Arena.Engine.Mathematics;
using Arena.Engine.Rendering;
using Arena.Engine.UI;

namespace Arena.Game.Player;

/// <summary>
/// Turns a camera by raw swipes on the touch list, without a pad widget. The start touch is not
/// moved along with the finger, so a long drag turns faster the farther the finger is from where it
/// went down. <see cref="Swiper"/>, <see cref="Swiper2"/> and <see cref="TouchPad"/> differ in which
/// touches they ignore and how they set the camera.
/// </summary>
public abstract class SwipeLook : Component
{
    private Touch initTouch;
    public Camera? cam;
    private float rotX;
    private float rotY;
    private Vector3 origRot;
    public float rotSpeedX;
    public float rotSpeedY;
    public float dir = -1f;

    /// <summary>A touch that this look component leaves to the widgets (or to the view).</summary>
    protected abstract bool Excludes(bool overWidget);

    /// <summary>Sets <see cref="cam"/> from the current angles.</summary>
    protected abstract void Turn(Transform camera, Vector3 angles);

    /// <summary>Reports the start touch and the current touch positions.</summary>
    protected virtual void ShowPositions(Vector2 start, Vector2 current) { }

    protected override void OnStart()
    {
        var start = LookStart.Read(cam?.Transform, Prefs);
        origRot = start.Angles;
        (rotX, rotY) = (origRot.X, origRot.Y);
        (rotSpeedX, rotSpeedY) = (start.SpeedX, start.SpeedY);
    }

    protected override void OnUpdate()
    {
        foreach (var touch in Input.Touches)
        {
            if (Excludes(Scene.Ui.IsPointerOverWidget(touch.FingerId)))
            {
                initTouch = touch;
                return;
            }
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    initTouch = touch;
                    break;
                case TouchPhase.Moved:
                    Swipe(touch);
                    break;
                case TouchPhase.Ended:
                    initTouch = default;
                    break;
            }
        }
    }

    private void Swipe(Touch touch)
    {
        float dt = Time.DeltaTime;
        rotY += (initTouch.Position.X - touch.Position.X) * dt * rotSpeedY * dir;
        rotX -= (initTouch.Position.Y - touch.Position.Y) * dt * rotSpeedX * dir;
        rotX = Math.Clamp(rotX, -TouchPad2Manager.PitchLimit, TouchPad2Manager.PitchLimit);
        if (cam is not null)
        {
            Turn(cam.Transform, new Vector3(rotX, rotY, 0f));
        }
        ShowPositions(initTouch.Position, touch.Position);
    }

    /// <summary>"(x, y)" with one decimal each.</summary>
    protected static string Format(Vector2 p) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({p.X:F1}, {p.Y:F1})");

    /// <summary>Sets the camera's local rotation from the angles.</summary>
    protected static void TurnLocal(Transform camera, Vector3 angles) => camera.LocalRotation = Rotations.FromEuler(angles);

    /// <summary>Shows both positions on two labels.</summary>
    protected static void Show(Label? startLabel, Label? currentLabel, Vector2 start, Vector2 current)
    {
        if (startLabel is not null)
        {
            startLabel.Text = Format(start);
        }
        if (currentLabel is not null)
        {
            currentLabel.Text = Format(current);
        }
    }
}
