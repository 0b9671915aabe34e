using Arena.Engine;
using Arena.Engine.Input;

namespace Arena.Game.Weapons;

/// <summary>
/// Lets a desktop player fire without reaching for the on-screen button: the left mouse button over
/// the 3D view (or over a look pad, which is the 3D view on a touch screen) and the "Fire" button pull
/// the trigger of whichever fire button is showing.
/// </summary>
public sealed class DesktopTrigger : Component
{
    /// <summary>Every fire button of every layout; the first one shown gets the pull.</summary>
    public FireButton[] Buttons = [];

    /// <summary>Look pads: a click on one still counts as a click on the view.</summary>
    public Player.TouchPad2[] LookPads = [];

    private const int MouseFinger = 0;

    protected override void OnUpdate()
    {
        if (Input.GetButtonDown(InputNames.Fire) || (Input.GetMouseButtonDown(0) && IsOverView()))
        {
            PullVisible();
        }
    }

    private bool IsOverView()
    {
        if (!Scene.Ui.IsPointerOverWidget(MouseFinger))
        {
            return true;
        }
        foreach (var pad in LookPads)
        {
            if (pad.Pressed && pad.PressedBy(MouseFinger) && pad.IsActiveAndEnabled)
            {
                return true;
            }
        }
        return false;
    }

    private void PullVisible()
    {
        foreach (var button in Buttons)
        {
            if (button.Entity.ActiveInHierarchy)
            {
                button.Pull?.Invoke();
                return;
            }
        }
    }
}
