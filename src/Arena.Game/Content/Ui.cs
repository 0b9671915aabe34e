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
