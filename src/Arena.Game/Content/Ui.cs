using System.Numerics;
using Arena.Engine;
using Arena.Engine.UI;

namespace Arena.Game.Content;

/// <summary>Where a widget sits: an anchor box in its parent, an offset and a size, in canvas units.</summary>
public readonly record struct UiPlace(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public static UiPlace Fill(float inset = 0f) =>
        new(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-2 * inset));

    /// <summary>A box of the given size whose anchor point (fractions of the parent) is offset by (x, y).</summary>
    public static UiPlace At(Vector2 anchor, float x, float y, float width, float height) =>
        new(anchor, anchor, anchor, new Vector2(x, y), new Vector2(width, height));

    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 Top = new(0.5f, 1);
    public static readonly Vector2 TopRight = new(1, 1);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 0);
    public static readonly Vector2 Bottom = new(0.5f, 0);
    public static readonly Vector2 BottomRight = new(1, 0);
}

/// <summary>Builds widget entities for the scenes.</summary>
public static class Ui
{
    /// <summary>A screen canvas at the reference resolution.</summary>
    public static Entity Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var entity = scene.CreateEntity(name);
        var canvas = entity.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return entity;
    }

    /// <summary>An empty box that groups widgets (shown and hidden together).</summary>
    public static Entity Group(Entity parent, string name, UiPlace place)
    {
        var entity = parent.Scene.CreateEntity(name, parent: parent);
        Place(entity, place);
        return entity;
    }

    public static Image Image(Entity parent, string name, UiPlace place, Color color, Sprite sprite = Sprite.Square)
    {
        var image = Group(parent, name, place).AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    public static Label Label(Entity parent, string name, UiPlace place, string text, float size = 24f,
        TextAlign align = TextAlign.Center, Color? color = null)
    {
        var label = Group(parent, name, place).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Align = align;
        label.Color = color ?? Color.White;
        return label;
    }

    /// <summary>A button with a background image and a caption; <paramref name="onClick"/> may be bound later.</summary>
    public static Button Button(Entity parent, string name, UiPlace place, string caption, Action? onClick,
        Color? background = null, float textSize = 26f)
    {
        var image = Image(parent, name, place, background ?? new Color(30, 40, 60, 220), Sprite.Rounded);
        var button = image.Entity.AddComponent<Button>();
        button.OnClick = onClick;
        if (caption.Length > 0)
        {
            Label(image.Entity, name + " Text", UiPlace.Fill(), caption, textSize);
        }
        return button;
    }

    /// <summary>A single-line text entry on a light box.</summary>
    public static TextField TextField(Entity parent, string name, UiPlace place, string placeholder)
    {
        var field = Image(parent, name, place, new Color(245, 246, 250, 240), Sprite.Rounded).Entity.AddComponent<TextField>();
        field.Placeholder = placeholder;
        return field;
    }

    /// <summary>A bar from 0 to 1 with a round handle child named <paramref name="handleName"/> that follows the value.</summary>
    public static Slider Slider(Entity parent, string name, UiPlace place, string handleName)
    {
        var bar = Group(parent, name, place);
        var slider = bar.AddComponent<Slider>();
        float side = place.Size.Y;
        var handle = Image(bar, handleName, UiPlace.At(UiPlace.Left, 0, 0, side, side), new Color(240, 242, 248), Sprite.Circle);
        slider.Handle = handle.Entity.GetComponent<RectTransform>();
        slider.SetValueWithoutNotify(0f);
        return slider;
    }

    /// <summary>A check box with its caption to the right; the caption is part of what takes the press.</summary>
    public static Toggle Toggle(Entity parent, string name, UiPlace place, string caption, float textSize = 24f)
    {
        var box = Group(parent, name, place);
        var toggle = box.AddComponent<Toggle>();
        float side = place.Size.Y;
        Label(box, name + " Text", Inset(side * 1.2f, 0f, 0f, 0f), caption, textSize, TextAlign.Left);
        return toggle;
    }

    /// <summary>A closed list showing its choice; it opens below itself.</summary>
    public static Dropdown Dropdown(Entity parent, string name, UiPlace place, IEnumerable<string> options)
    {
        var dropdown = Group(parent, name, place).AddComponent<Dropdown>();
        dropdown.Options = [.. options];
        return dropdown;
    }

    /// <summary>A window onto a list: returns the view and its content box, which the list fills.</summary>
    public static (ScrollView View, RectTransform Content) ScrollView(Entity parent, string name, UiPlace place, float step)
    {
        var view = Image(parent, name, place, new Color(0, 0, 0, 70), Sprite.Rounded).Entity.AddComponent<ScrollView>();
        view.Step = step;
        var content = Group(view.Entity, name + " Content", UiPlace.Fill());
        view.Content = content.GetComponent<RectTransform>();
        view.SetContentHeight(0f);
        return (view, view.Content!);
    }

    /// <summary>A box that stretches with its parent: <paramref name="left"/>, <paramref name="right"/>, <paramref name="top"/> and <paramref name="bottom"/> are the insets from its edges.</summary>
    public static UiPlace Inset(float left, float right, float top, float bottom) =>
        new(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2((left - right) / 2f, (bottom - top) / 2f), new Vector2(-left - right, -top - bottom));

    public static RectTransform Place(Entity entity, UiPlace place)
    {
        var rect = entity.GetComponent<RectTransform>() ?? entity.AddComponent<RectTransform>();
        rect.AnchorMin = place.AnchorMin;
        rect.AnchorMax = place.AnchorMax;
        rect.Pivot = place.Pivot;
        rect.AnchoredPosition = place.Position;
        rect.SizeDelta = place.Size;
        return rect;
    }
}
