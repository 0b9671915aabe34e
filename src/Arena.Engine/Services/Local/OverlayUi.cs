/*
 * Creates canvas roots and the images, labels and buttons placed under them, as ScreenFrame and
 * ToastStack use them. A caller makes a root with Canvas, then passes it, or the entity of a
 * widget made earlier, as the parent of the next. Placement goes through Child: Cover stretches
 * over the parent, while Group turns a Box into a fixed-size rectangle on which Image and Label
 * put their component. Icon and Button build on Image. The class keeps no widgets, so callers hold
 * on to what they want to change later.
 */
using System.Numerics;
using Arena.Engine.UI;

namespace Arena.Engine.Services.Local;

/// <summary>A box of a fixed size whose anchor point (fractions of the parent, also its pivot) is offset by (X, Y).</summary>
internal readonly record struct Box(Vector2 Anchor, float X, float Y, float Width, float Height)
{
    /// <summary>
    /// Y grows upwards, so an offset inwards from the top edge is negative: TopLeft with (36, -22)
    /// puts the box's own top left corner 36 right of and 22 below the parent's.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 Top = new(0.5f, 1);
    public static readonly Vector2 TopRight = new(1, 1);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);
}

/// <summary>Builds the widgets of the service's own screens, which sit over whatever scene is running.</summary>
internal static class OverlayUi
{
    public static readonly Color Text = new(236, 238, 244);
    public static readonly Color Muted = new(150, 156, 170);
    public static readonly Color Gold = new(255, 200, 64);

    public static Entity Canvas(Scene scene, string name, int sortOrder)
    {
        var entity = scene.CreateEntity(name);
        entity.AddComponent<Canvas>().SortOrder = sortOrder;
        return entity;
    }

    /// <summary>An image that covers its parent; it takes the pointers meant for what lies under it.</summary>
    public static Image Cover(Entity parent, string name, Color color)
    {
        // Anchors on opposite corners with a zero SizeDelta give the rectangle the parent's size,
        // also after the parent is resized.
        var image = Child(parent, name, new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero })
            .AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Entity Group(Entity parent, string name, Box box) => Child(parent, name, new RectTransform
    {
        AnchorMin = box.Anchor,
        AnchorMax = box.Anchor,
        Pivot = box.Anchor,
        AnchoredPosition = new Vector2(box.X, box.Y),
        SizeDelta = new Vector2(box.Width, box.Height),
    });

    public static Image Image(Entity parent, string name, Box box, Color color, Sprite sprite = Sprite.Rounded)
    {
        var image = Group(parent, name, box).AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>A decoration: it lets pointers through to the widget it sits on.</summary>
    public static Image Icon(Entity parent, string name, Box box, Color color, Sprite sprite)
    {
        var image = Image(parent, name, box, color, sprite);
        image.RaycastTarget = false;
        return image;
    }

    public static Label Label(Entity parent, string name, Box box, string text, float size,
        TextAlign align = TextAlign.Left, FontStyle style = FontStyle.Normal, Color? color = null)
    {
        var label = Group(parent, name, box).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Align = align;
        label.FontStyle = style;
        // A static colour cannot be a parameter's default value, so null stands for Text.
        label.Color = color ?? Text;
        return label;
    }

    public static Button Button(Entity parent, string name, Box box, string caption, Action onClick, Color background, float textSize = 24f)
    {
        var image = Image(parent, name, box, background);
        var button = image.Entity.AddComponent<Button>();
        button.OnClick = onClick;
        // Centred and as large as the button, so the caption is aligned over the whole of it.
        Label(image.Entity, name + " Text", new Box(Box.Center, 0, 0, box.Width, box.Height), caption, textSize, TextAlign.Center);
        return button;
    }

    private static Entity Child(Entity parent, string name, RectTransform place)
    {
        // Created in the parent's own scene, so callers need to pass a scene only for the canvas.
        var entity = parent.Scene.CreateEntity(name, parent: parent);
        entity.AddComponent(place);
        return entity;
    }
}
