using System.Numerics;
using Arena.Engine.Input;

namespace Arena.Engine.UI;

/// <summary>A rectangle in canvas units, origin bottom-left, y up.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>How a canvas is placed: over the screen, or in the world above an entity.</summary>
public enum CanvasMode
{
    Screen,
    World,
}

/// <summary>
/// The root of a widget tree. A screen canvas is laid out at a reference resolution and scaled
/// to the window; a world canvas is drawn at its entity's position, facing the camera.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasMode Mode = CanvasMode.Screen;

    /// <summary>Higher orders draw on top and take pointers first.</summary>
    public int SortOrder;

    public Vector2 ReferenceResolution = new(1280, 720);

    /// <summary>World canvases: canvas units per world unit.</summary>
    public float UnitsPerWorldUnit = 100f;
}

/// <summary>Where a widget sits inside its parent's rectangle (the canvas at the top).</summary>
public sealed class RectTransform : Component
{
    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax = new(0.5f, 0.5f);

    /// <summary>The point of this rectangle that sits at the anchored position (fractions).</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point, canvas units.</summary>
    public Vector2 AnchoredPosition;

    /// <summary>Size added to the anchors' span, canvas units.</summary>
    public Vector2 SizeDelta = new(100, 30);

    /// <summary>This rectangle inside <paramref name="parent"/>.</summary>
    public UiRect Resolve(UiRect parent)
    {
        float minX = parent.X + parent.Width * AnchorMin.X;
        float maxX = parent.X + parent.Width * AnchorMax.X;
        float minY = parent.Y + parent.Height * AnchorMin.Y;
        float maxY = parent.Y + parent.Height * AnchorMax.Y;
        float width = maxX - minX + SizeDelta.X;
        float height = maxY - minY + SizeDelta.Y;
        float anchorX = minX + (maxX - minX) * Pivot.X;
        float anchorY = minY + (maxY - minY) * Pivot.Y;
        float x = anchorX + AnchoredPosition.X - width * Pivot.X;
        float y = anchorY + AnchoredPosition.Y - height * Pivot.Y;
        return new UiRect(x, y, width, height);
    }
}

/// <summary>
/// Hides a widget and everything under it from the screen and from pointers while
/// <see cref="Shown"/> is false, without deactivating it: its components go on running and
/// whatever shows and hides it keeps doing so, to be seen again once the group is shown.
/// </summary>
public sealed class CanvasGroup : Component
{
    public bool Shown = true;
}

/// <summary>Base of everything drawn on a canvas.</summary>
public abstract class Widget : Component
{
    /// <summary>Takes pointers (and hides what is under it from them).</summary>
    public bool RaycastTarget = true;
}

/// <summary>Simple built-in sprites; the front end draws them.</summary>
public enum Sprite
{
    Square,
    Rounded,
    Circle,
    Ring,
    Star,
    Cross,
    Triangle,

    /// <summary>Four short diagonal strokes round an empty centre: the mark of a shot that landed.</summary>
    HitMark,

    /// <summary>The colour along every edge, fading to nothing a fifth of the way in: a glow round the screen.</summary>
    Vignette,
}

/// <summary>How a partly filled image is cut.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial,
}

/// <summary>A coloured sprite that can be partly filled.</summary>
public sealed class Image : Widget
{
    public Color Color = Color.White;
    public Sprite Sprite = Sprite.Square;
    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>How much of the image shows, 0 to 1.</summary>
    public float FillAmount = 1f;
}

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A line (or lines) of text.</summary>
public sealed class Label : Widget
{
    public Label() => RaycastTarget = false;

    public string Text = "";
    public Color Color = Color.White;
    public float FontSize = 24f;
    public FontStyle FontStyle = FontStyle.Normal;
    public TextAlign Align = TextAlign.Center;
}

/// <summary>Runs <see cref="OnClick"/> when a pointer is pressed and released over it.</summary>
public sealed class Button : Widget
{
    public Action? OnClick;
    public bool Interactable = true;

    /// <summary>True while a pointer holds the button down (the front end shades it).</summary>
    public bool IsPressed { get; internal set; }
}

/// <summary>An on/off switch.</summary>
public sealed class Toggle : Widget
{
    private bool _isOn;

    public Action<bool>? OnValueChanged;

    /// <summary>Setting a different value raises <see cref="OnValueChanged"/>.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }
            _isOn = value;
            OnValueChanged?.Invoke(value);
        }
    }

    /// <summary>Sets the value without raising the event (loading saved state).</summary>
    public void SetIsOnWithoutNotify(bool value) => _isOn = value;
}

/// <summary>A value picked by dragging along a bar.</summary>
public sealed class Slider : Widget
{
    private float _value;

    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    public Action<float>? OnValueChanged;

    /// <summary>Clamped to the range (and rounded for whole numbers); a change raises <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => _value;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, MinValue, MaxValue) : MinValue;
            if (WholeNumbers)
            {
                v = MathF.Round(v);
            }
            if (v == _value)
            {
                return;
            }
            _value = v;
            OnValueChanged?.Invoke(v);
        }
    }

    /// <summary>Where the value sits in the range, 0 to 1.</summary>
    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    public void SetValueWithoutNotify(float value) =>
        _value = float.IsFinite(value) ? Math.Clamp(value, MinValue, MaxValue) : MinValue;
}

/// <summary>One choice from a list that opens below the widget.</summary>
public sealed class Dropdown : Widget
{
    private int _value;

    public List<string> Options = [];
    public Action<int>? OnValueChanged;

    /// <summary>The list of options is showing.</summary>
    public bool IsOpen { get; internal set; }

    public int Value
    {
        get => _value;
        set
        {
            int v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
            if (v == _value)
            {
                return;
            }
            _value = v;
            OnValueChanged?.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(int value) => _value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
}

/// <summary>A single-line text entry.</summary>
public sealed class TextField : Widget
{
    private string _text = "";

    /// <summary>0 means no limit.</summary>
    public int CharacterLimit;
    public string Placeholder = "";
    public Action<string>? OnValueChanged;

    public bool IsFocused { get; internal set; }

    public string Text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (v == _text)
            {
                return;
            }
            _text = v;
            OnValueChanged?.Invoke(v);
        }
    }
}

/// <summary>An on-screen stick: dragging it writes two virtual axes.</summary>
public sealed class VirtualJoystick : Widget
{
    public string HorizontalAxis = InputNames.Horizontal;
    public string VerticalAxis = InputNames.Vertical;

    /// <summary>Drag distance (canvas units) that gives a full axis.</summary>
    public float Range = 80f;

    /// <summary>The stick's current offset, -1 to 1 on each axis (the front end draws the knob here).</summary>
    public Vector2 Knob { get; internal set; }
}

/// <summary>An on-screen button that holds a named virtual button while pressed.</summary>
public sealed class VirtualButton : Widget
{
    public string ButtonName = InputNames.Jump;
}

/// <summary>A pointer event delivered to a widget's components.</summary>
public readonly record struct PointerEvent(int PointerId, Vector2 Position);

/// <summary>Receives pointer presses on its entity's widget.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

/// <summary>Receives the release of a pointer that pressed its entity's widget.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}
