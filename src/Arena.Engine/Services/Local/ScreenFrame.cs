using Arena.Engine.UI;

namespace Arena.Engine.Services.Local;

/// <summary>
/// The part every service screen shares: a canvas over the game that dims it and takes its
/// pointers, a panel with a title and a close button, and a line of hints at the bottom.
/// </summary>
internal sealed class ScreenFrame
{
    public const float Width = 1000f;
    public const float Height = 660f;
    public const int SortOrder = 1000;

    private static readonly Color Backdrop = new(0, 0, 0, 170);
    private static readonly Color PanelColor = new(22, 27, 40, 255);
    private static readonly Color CloseColor = new(70, 80, 104, 255);

    public ScreenFrame(Scene scene, string name, string title, Action close)
    {
        Root = OverlayUi.Canvas(scene, name, SortOrder);
        OverlayUi.Cover(Root, name + " Backdrop", Backdrop);
        Panel = OverlayUi.Image(Root, name + " Panel", new Box(Box.Center, 0, 0, Width, Height), PanelColor).Entity;
        OverlayUi.Label(Panel, name + " Title", new Box(Box.TopLeft, 36, -22, 600, 54), title, 38, style: FontStyle.Bold);
        Summary = OverlayUi.Label(Panel, name + " Summary", new Box(Box.TopLeft, 36, -76, 600, 30), "", 21, color: OverlayUi.Muted);
        OverlayUi.Button(Panel, name + " Close", new Box(Box.TopRight, -24, -24, 160, 52), "\u2715 Close", close, CloseColor);
        Hints = OverlayUi.Label(Panel, name + " Hints", new Box(Box.TopLeft, 36, -624, Width - 72, 28), "", 18, color: OverlayUi.Muted);
    }

    /// <summary>The canvas: shown while the screen is open.</summary>
    public Entity Root { get; }

    public Entity Panel { get; }

    /// <summary>The line under the title.</summary>
    public Label Summary { get; }

    /// <summary>The line at the bottom that says which keys do what.</summary>
    public Label Hints { get; }
}
