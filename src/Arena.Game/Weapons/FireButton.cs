using Arena.Engine;
using Arena.Engine.UI;

namespace Arena.Game.Weapons;

/// <summary>A fire button: a press on its widget is one trigger pull of the weapon bound to <see cref="Pull"/>.</summary>
public sealed class FireButton : Component, IPointerDownHandler
{
    /// <summary>The weapon's trigger pull (its <c>Fire</c> operation).</summary>
    public Action? Pull;

    /// <summary>The button's picture, tinted by the weapons and the movement.</summary>
    public Image? Image => Entity.GetComponent<Image>();

    public void OnPointerDown(PointerEvent e) => Pull?.Invoke();
}
