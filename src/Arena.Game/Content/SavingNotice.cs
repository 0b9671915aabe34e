using Arena.Engine;
using Arena.Engine.UI;

namespace Arena.Game.Content;

/// <summary>
/// A small line at the bottom of the screen that tells the player this run's scores cannot be saved,
/// shown only while the preference store cannot write (another copy of the game holds it, it is
/// read-only, or the disk refuses). It goes away by itself once saving works again.
/// </summary>
public sealed class SavingNotice : Component
{
    public const string Text = "This run's scores cannot be saved";

    private static readonly Color TextColor = new(255, 200, 90);
    private static readonly Color BackColor = new(0, 0, 0, 150);

    /// <summary>The line shown and hidden; this component sits beside it, so it keeps running while the line is hidden.</summary>
    public Entity? Line;

    /// <summary>Adds the notice to <paramref name="scene"/> on a canvas of its own, over the scene's widgets, hidden until it is needed.</summary>
    public static SavingNotice Build(Scene scene)
    {
        var canvas = Ui.Canvas(scene, "Saving Notice Canvas", sortOrder: 50);
        var box = Ui.Group(canvas, "Saving Notice", UiPlace.At(UiPlace.Bottom, 0, 10, 400, 30));
        // A dark band keeps the line readable over the bright floor of the arena.
        var back = Ui.Image(box, "Saving Notice Back", UiPlace.Fill(), BackColor, Sprite.Rounded);
        back.RaycastTarget = false;
        Ui.Label(back.Entity, "Saving Notice Text", UiPlace.Fill(), Text, 20f, color: TextColor);
        back.Entity.SetActive(false);
        var notice = box.AddComponent<SavingNotice>();
        notice.Line = back.Entity;
        return notice;
    }

    protected override void OnUpdate() => Line?.SetActive(!Prefs.CanSave);
}
