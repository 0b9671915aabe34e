using Arena.Engine;
using Arena.Engine.Input;
using Arena.Engine.UI;

namespace Arena.Game.Player;

/// <summary>
/// Shows the on-screen touch controls (stick, jump, sprint and fire buttons) only while the player
/// plays by touch: the first key, mouse button or gamepad input hides them and the next touch brings
/// them back. They are hidden through their layer's canvas group, so whatever else shows and hides
/// them (the weapon buttons, the pause, the end of the round) keeps its say for when they come back.
/// </summary>
public sealed class TouchControls : Component
{
    /// <summary>The group over the layer of touch controls.</summary>
    public CanvasGroup? Group;

    protected override void OnUpdate()
    {
        if (Group is not null)
        {
            Group.Shown = Input.LastDevice == InputDevice.Touch;
        }
    }
}
