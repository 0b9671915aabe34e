using Arena.Engine;
using Arena.Game.Match;

namespace Arena.Game.Player;

/// <summary>
/// Free mouse look for a desktop player: a left click on the 3D view (not on a control) captures
/// the pointer, and from then on its motion turns the camera through the look pads as a drag would,
/// with the same speeds and pitch limit. Whenever the round stops (the pause, which Escape opens,
/// or the end of the round) the pointer is given back; the next click on the view captures it again.
/// </summary>
public sealed class MouseCapture : Component
{
    private const int MouseFinger = 0;

    /// <summary>The look pads: they cover the view, so a click on one is a click on the view.</summary>
    public TouchPad2[] LookPads = [];

    public GameController? Controller;

    protected override void OnCreate() => Controller = FindComponentWithTag<GameController>(Tag.GameController);

    protected override void OnUpdate()
    {
        if (Controller is { stop: true })
        {
            Input.ReleasePointer();
            return;
        }
        if (!Input.PointerCaptured && Input.GetMouseButtonDown(0) && IsOnView())
        {
            Input.CapturePointer();
        }
    }

    private bool IsOnView()
    {
        if (!Scene.Ui.IsPointerOverWidget(MouseFinger))
        {
            return true;
        }
        foreach (var pad in LookPads)
        {
            if (pad.PressedBy(MouseFinger) && pad.IsActiveAndEnabled)
            {
                return true;
            }
        }
        return false;
    }
}
