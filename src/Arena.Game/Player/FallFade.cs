using Arena.Engine;
using Arena.Engine.UI;

namespace Arena.Game.Player;

/// <summary>
/// Darkens the view as the player drops below the platform, so a fall ends on a dark screen under
/// the game-over panel instead of a long look at the sky on the way down. The darkness follows the
/// depth of the fall, not a timer: a jump never starts it.
/// </summary>
public sealed class FallFade : Component
{
    /// <summary>A full-screen image behind the round's own panels.</summary>
    public Image? Screen;

    /// <summary>The height of the player at which the view starts to darken.</summary>
    public float StartHeight = 0f;

    /// <summary>The height at which it is dark.</summary>
    public float DarkHeight = -4f;

    protected override void OnUpdate()
    {
        if (Screen is null)
        {
            return;
        }
        float depth = (StartHeight - Transform.Position.Y) / (StartHeight - DarkHeight);
        Screen.Color = Color.Black.WithAlpha(Math.Clamp(depth, 0f, 1f));
    }
}
