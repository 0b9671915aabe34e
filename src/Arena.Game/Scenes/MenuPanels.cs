using System.Numerics;
using Arena.Engine;
using Arena.Engine.Animation;
using Arena.Engine.UI;
using Arena.Game.Content;

namespace Arena.Game.Scenes;

/// <summary>A menu panel: its full-screen root (which dims the menu and takes its pointers), its box, and its back button.</summary>
public sealed record MenuPanel(Entity Root, Entity Box, Button Back);

/// <summary>A dialog: its root (shown and hidden as a whole), its message and its buttons, first to last.</summary>
public sealed record MenuDialog(Entity Root, Label Message, Button[] Buttons);

/// <summary>
/// The frames the menu's panels and dialogs share: a dimmed modal root with a focus scope, a
/// titled box with a back button, dialogs with a message and a row of buttons, and the slide
/// each panel opens and closes with on its own animator layer.
/// </summary>
public static class MenuPanels
{
    public const float OpenSeconds = 0.35f;
    public const float CloseSeconds = 0.25f;
    public const string Hidden = "Hidden";
    public const string Opening = "Opening";
    public const string Open = "Open";
    public const string Closing = "Closing";

    public static readonly Color PanelColor = new(18, 24, 40);
    public static readonly Color ButtonColor = new(48, 68, 104, 240);
    public static readonly Color AccentColor = new(214, 96, 46, 245);
    public static readonly Color CaptionColor = new(200, 210, 230);
    private static readonly Color Dim = new(4, 8, 16);
    private const float DimAlpha = 0.7f;
    private const float SlideDistance = 760f;

    /// <summary>A panel titled <paramref name="title"/>; its back button and Escape both run <paramref name="back"/>.</summary>
    public static MenuPanel Panel(Entity canvas, string name, string title, Vector2 size, Action back)
    {
        var root = Ui.Image(canvas, name, UiPlace.Fill(), Dim.WithAlpha(DimAlpha)).Entity;
        var box = Ui.Image(root, name + " Box", UiPlace.At(UiPlace.Center, 0, 0, size.X, size.Y), PanelColor, Sprite.Rounded).Entity;
        var heading = Ui.Label(box, name + " Title", UiPlace.At(UiPlace.TopLeft, 36, -22, size.X - 260, 60), title, 40, TextAlign.Left);
        heading.FontStyle = FontStyle.Bold;
        var backButton = Ui.Button(box, name + " Back", UiPlace.At(UiPlace.TopRight, -24, -24, 160, 54), "Back", back, ButtonColor);
        var scope = root.AddComponent<FocusScope>();
        scope.OnCancel = back;
        scope.FirstSelected = backButton.Entity;
        return new MenuPanel(root, box, backButton);
    }

    /// <summary>
    /// A dialog over <paramref name="parent"/>, hidden until shown: a message and a button per
    /// choice, the first one focused and coloured; Escape runs the last choice (no, or ok).
    /// </summary>
    public static MenuDialog Dialog(Entity parent, string name, string message, params (string Caption, Action Click)[] choices)
    {
        var root = Ui.Image(parent, name, UiPlace.Fill(), Dim.WithAlpha(0.75f), Sprite.Rounded).Entity;
        var box = Ui.Image(root, name + " Box", UiPlace.At(UiPlace.Center, 0, 0, 620, 250), new Color(30, 40, 64, 252), Sprite.Rounded).Entity;
        var text = Ui.Label(box, name + " Message", UiPlace.At(UiPlace.Top, 0, -26, 560, 110), message, 28);
        const float width = 190f, gap = 24f;
        var buttons = new Button[choices.Length];
        for (int i = 0; i < choices.Length; i++)
        {
            float x = (i - (choices.Length - 1) / 2f) * (width + gap);
            var (caption, click) = choices[i];
            buttons[i] = Ui.Button(box, $"{name} {caption}", UiPlace.At(UiPlace.Bottom, x, 28, width, 60), caption, click,
                i == 0 ? AccentColor : ButtonColor);
        }
        var scope = root.AddComponent<FocusScope>();
        scope.OnCancel = choices[^1].Click;
        scope.FirstSelected = buttons[0].Entity;
        root.SetActive(false);
        return new MenuDialog(root, text, buttons);
    }

    /// <summary>
    /// A layer of <paramref name="animator"/> that slides the panel up and dims the menu while
    /// <paramref name="opening"/> is set, and back down while <paramref name="closing"/> is set,
    /// running <paramref name="closed"/> at the end of the way down.
    /// </summary>
    public static void Slides(Animator animator, MenuPanel panel, string opening, string closing, Action closed)
    {
        var box = panel.Box.GetComponent<RectTransform>()!;
        var dim = panel.Root.GetComponent<Image>()!;
        void Show(float t)
        {
            float eased = 1f - (1f - t) * (1f - t) * (1f - t);
            box.AnchoredPosition = new Vector2(0f, -(1f - eased) * SlideDistance);
            dim.Color = Dim.WithAlpha(DimAlpha * eased);
        }
        animator.AddLayer(panel.Root.Name)
            .AddState(new AnimatorState(Hidden, 0f))
            .AddState(new AnimatorState(Opening, OpenSeconds) { OnProgress = Show, Next = Open })
            .AddState(new AnimatorState(Open, 0f) { OnProgress = _ => Show(1f) })
            .AddState(new AnimatorState(Closing, CloseSeconds) { OnProgress = p => Show(1f - p), OnEnd = closed, Next = Hidden })
            .AddTransition(Hidden, Opening, a => a.GetBool(opening))
            .AddTransition(Closing, Opening, a => a.GetBool(opening))
            .AddTransition(Opening, Closing, a => a.GetBool(closing))
            .AddTransition(Open, Closing, a => a.GetBool(closing));
    }

    /// <summary>A small heading over a group of settings.</summary>
    public static Label Heading(Entity parent, string name, UiPlace place, string text)
    {
        var label = Ui.Label(parent, name, place, text, 26, TextAlign.Left, new Color(255, 206, 84));
        label.FontStyle = FontStyle.Bold;
        return label;
    }
}
