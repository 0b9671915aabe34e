using System.Numerics;
using Arena.Engine;
using Arena.Engine.UI;

namespace Arena.Game.Player;

/// <summary>
/// A look pad: a screen area that measures how far the pointer holding it moved since the previous
/// frame. On a desktop the mouse feeds it too: its motion while the pointer is captured for mouse look,
/// or while the right mouse button is held anywhere.
/// </summary>
public class TouchPad2 : Component, IPointerDownHandler, IPointerUpHandler
{
    private const int RightMouseButton = 1;

    public Vector2 TouchDist;
    public Vector2 PointerOld;
    protected int PointerId;
    public bool Pressed;

    /// <summary>Feed the mouse motion (captured, or with the right button held) while no pointer holds the pad.</summary>
    public bool MouseLook = true;

    /// <summary>Is the pad held by this pointer?</summary>
    public bool PressedBy(int pointerId) => Pressed && PointerId == pointerId;

    public void OnPointerDown(PointerEvent e)
    {
        Pressed = true;
        PointerId = e.PointerId;
        PointerOld = e.Position;
    }

    public void OnPointerUp(PointerEvent e) => Pressed = false;

    protected override void OnUpdate()
    {
        if (!Pressed)
        {
            TouchDist = MouseLook && (Input.PointerCaptured || Input.GetMouseButton(RightMouseButton)) ? Input.MouseDelta : Vector2.Zero;
            return;
        }
        // The pointer id doubles as a position in the touch list; one outside it is the mouse.
        var position = PointerId < 0 || PointerId >= Input.TouchCount
            ? Input.MousePosition
            : Input.Touches[PointerId].Position;
        TouchDist = position - PointerOld;
        PointerOld = position;
    }
}
