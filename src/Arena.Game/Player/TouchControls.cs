using Arena.Engine;
using Arena.Engine.Input;
using Arena.Engine.UI;

namespace Arena.Game.Player;

/// <summary>
/// Shows the on-screen touch controls (stick, jump, sprint and fire buttons) only while the player
/// plays by touch: the first key, mouse button or gamepad input hides them and the next touch brings
/// them back. They are hidden through a canvas group, so whatever else shows and hides them (the
/// weapon buttons, the pause, the end of the round) keeps its say for when they come back.
/// </summary>
public sealed class TouchControls : Component
{
    public Entity[] controls = [];

    private CanvasGroup[] _groups = [];

    protected override void OnCreate() =>
        _groups = [.. controls.Select(c => c.GetComponent<CanvasGroup>() ?? c.AddComponent<CanvasGroup>())];

    protected override void OnUpdate()
    {
        bool shown = Input.LastDevice == InputDevice.Touch;
        foreach (var group in _groups)
        {
            group.Shown = shown;
        }
    }
}
