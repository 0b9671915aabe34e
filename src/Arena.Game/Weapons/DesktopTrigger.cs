using Arena.Engine;
using Arena.Engine.Input;

namespace Arena.Game.Weapons;

/// <summary>
/// Lets a desktop player fire without reaching for the on-screen button: the "Fire" button, and
/// the left mouse button while the pointer is captured for mouse look, pull the trigger of whichever
/// fire button is showing. (The click that captures the pointer does not fire.)
/// </summary>
public sealed class DesktopTrigger : Component
{
    /// <summary>Every fire button of every layout; the first one shown gets the pull.</summary>
    public FireButton[] Buttons = [];

    protected override void OnUpdate()
    {
        if (Input.GetButtonDown(InputNames.Fire) || (Input.PointerCaptured && Input.GetMouseButtonDown(0)))
        {
            PullVisible();
        }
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
