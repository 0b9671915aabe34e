using System.Numerics;
using Arena.Engine;
using Arena.Engine.UI;

namespace Arena.Game.Player;

/// <summary>
/// A look pad: a screen area that measures how far the pointer holding it moved since the previous
/// frame. A desktop player may instead hold the right mouse button anywhere to feed it mouse motion.
/// </summary>
public class TouchPad2 : Component, IPointerDownHandler, IPointerUpHandler
{
    private const int RightMouseButton = 1;

    public Vector2 TouchDist;
    public Vector2 PointerOld;
    protected int PointerId;
    public bool Pressed;

    /// <summary>Feed the held right mouse button's motion while no pointer holds the pad.</summary>
    public bool RightMouseLook = true;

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
            TouchDist = RightMouseLook && Input.GetMouseButton(RightMouseButton) ? Input.MouseDelta : Vector2.Zero;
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
