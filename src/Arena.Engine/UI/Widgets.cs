using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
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
    public CanvasMode Mode
    {
        get;
        set => field = LaidOut.Changed(this, field, value);
    } = CanvasMode.Screen;

    /// <summary>Higher orders draw on top and take pointers first.</summary>
    public int SortOrder
    {
        get;
        set => field = LaidOut.Changed(this, field, value);
    }

    public Vector2 ReferenceResolution
    {
        get;
        set => field = LaidOut.Changed(this, field, value);
    } = new(1280, 720);

    /// <summary>World canvases: canvas units per world unit.</summary>
    public float UnitsPerWorldUnit = 100f;
}

/// <summary>Where a widget sits inside its parent's rectangle (the canvas at the top).</summary>
public sealed class RectTransform : Component
{
    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get;
        set => field = LaidOut.Changed(this, field, value);
    } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get;
        set => field = LaidOut.Changed(this, field, value);
    } = new(0.5f, 0.5f);

    /// <summary>The point of this rectangle that sits at the anchored position (fractions).</summary>
    public Vector2 Pivot
    {
        get;
        set => field = LaidOut.Changed(this, field, value);
    } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point, canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get;
        set => field = LaidOut.Changed(this, field, value);
    }

    /// <summary>Size added to the anchors' span, canvas units.</summary>
    public Vector2 SizeDelta
    {
        get;
        set => field = LaidOut.Changed(this, field, value);
    } = new(100, 30);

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
    public bool Shown
    {
        get;
        set => field = LaidOut.Changed(this, field, value);
    } = true;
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

/// <summary>
/// A line (or lines) of text. Text that changes while the game runs (a score, a magazine, a
/// countdown) can be written in place, <c>label.SetText($"Score: {points}")</c>: it is formatted
/// into the label's own buffer and no string is made for it unless someone reads <see cref="Text"/>.
/// </summary>
public sealed class Label : Widget
{
    /// <summary>The longest text <see cref="SetText"/> writes in place; longer text becomes a string.</summary>
    public const int InPlaceCapacity = 48;

    // Fixed in size, so a reused copy of a template keeps its buffer.
    private readonly char[] _inPlace = new char[InPlaceCapacity];
    private int _inPlaceLength;
    private string? _text = "";

    public Label() => RaycastTarget = false;

    public Color Color = Color.White;
    public float FontSize = 24f;
    public FontStyle FontStyle = FontStyle.Normal;
    public TextAlign Align = TextAlign.Center;

    /// <summary>The text; after <see cref="SetText"/> the first read makes its string.</summary>
    public string Text
    {
        get => _text ??= new string(_inPlace, 0, _inPlaceLength);
        set => _text = value ?? "";
    }

    /// <summary>The text as it shows, for the front end to draw: no string is made for it.</summary>
    public ReadOnlySpan<char> Shown => _text is null ? _inPlace.AsSpan(0, _inPlaceLength) : _text.AsSpan();

    /// <summary>Shows the interpolated text, numbers in the invariant culture, without making a string while it fits in place.</summary>
    public void SetText([InterpolatedStringHandlerArgument("")] ref LabelTextWriter text)
    {
        if (text.Overflow is { } longer)
        {
            _text = longer.ToString();
            return;
        }
        _inPlaceLength = text.Length;
        _text = null;
    }

    internal Span<char> InPlace => _inPlace;
}

/// <summary>
/// Writes an interpolated text straight into a label's buffer (see <see cref="Label.SetText"/>);
/// a text too long for it goes on in a builder and becomes a string.
/// </summary>
[InterpolatedStringHandler]
public ref struct LabelTextWriter
{
    private readonly Span<char> _buffer;

    public LabelTextWriter(int literalLength, int formattedCount, Label label)
    {
        _buffer = label.InPlace;
        Length = 0;
        Overflow = null;
    }

    internal int Length { get; private set; }

    internal StringBuilder? Overflow { get; private set; }

    public void AppendLiteral(string value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(string? value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(ReadOnlySpan<char> value)
    {
        if (Overflow is null && value.TryCopyTo(_buffer[Length..]))
        {
            Length += value.Length;
            return;
        }
        Spill().Append(value);
    }

    public void AppendFormatted<T>(T value) where T : ISpanFormattable => AppendFormatted(value, null);

    public void AppendFormatted<T>(T value, string? format) where T : ISpanFormattable
    {
        if (Overflow is null && value.TryFormat(_buffer[Length..], out int written, format, CultureInfo.InvariantCulture))
        {
            Length += written;
            return;
        }
        Spill().Append(value.ToString(format, CultureInfo.InvariantCulture));
    }

    private StringBuilder Spill() => Overflow ??= new StringBuilder().Append(_buffer[..Length]);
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

    /// <summary>
    /// A child rectangle that follows the value along the bar, the handle a player grabs; its
    /// horizontal anchors are moved to the value. Without one the front end draws a plain knob.
    /// </summary>
    public RectTransform? Handle;

    /// <summary>Clamped to the range (and rounded for whole numbers); a change raises <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => _value;
        set
        {
            float v = Clamp(value);
            if (WholeNumbers)
            {
                v = MathF.Round(v);
            }
            if (v == _value)
            {
                return;
            }
            _value = v;
            PlaceHandle();
            OnValueChanged?.Invoke(v);
        }
    }

    /// <summary>Where the value sits in the range, 0 to 1.</summary>
    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    /// <summary>How far one key press moves the value: a twentieth of the range, or 1 for whole numbers.</summary>
    public float KeyStep => WholeNumbers ? 1f : (MaxValue - MinValue) / 20f;

    public void SetValueWithoutNotify(float value)
    {
        _value = Clamp(value);
        PlaceHandle();
    }

    private float Clamp(float value) => float.IsFinite(value) ? Math.Clamp(value, MinValue, MaxValue) : MinValue;

    private void PlaceHandle()
    {
        if (Handle is null)
        {
            return;
        }
        float t = Math.Clamp(NormalizedValue, 0f, 1f);
        Handle.AnchorMin = new Vector2(t, 0.5f);
        Handle.AnchorMax = new Vector2(t, 0.5f);
        Handle.Pivot = new Vector2(0.5f, 0.5f);
        Handle.AnchoredPosition = Vector2.Zero;
    }
}

/// <summary>One choice from a list that opens below the widget.</summary>
public sealed class Dropdown : Widget
{
    private int _value;

    public List<string> Options = [];
    public Action<int>? OnValueChanged;

    /// <summary>The list of options is showing.</summary>
    public bool IsOpen { get; internal set; }

    /// <summary>The option under the pointer or the keyboard's choice while the list is open.</summary>
    public int Highlighted { get; internal set; }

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

/// <summary>
/// A single-line text entry with a caret: typed letters go in at the caret, Backspace and Delete
/// take the letter before or after it, and the caret moves a whole letter (see <see cref="TextElements"/>).
/// </summary>
public sealed class TextField : Widget
{
    private string _text = "";
    private int _caret;

    /// <summary>The most UTF-16 characters the text may hold; 0 means no limit.</summary>
    public int CharacterLimit;
    public string Placeholder = "";
    public Action<string>? OnValueChanged;

    public bool IsFocused { get; internal set; }

    /// <summary>Setting it puts the caret at the end.</summary>
    public string Text
    {
        get => _text;
        set => Change(value ?? "", (value ?? "").Length);
    }

    /// <summary>Where typed letters go in, as an index into <see cref="Text"/>; always between two letters.</summary>
    public int CaretIndex
    {
        get => _caret;
        set => _caret = TextElements.Snap(_text, value);
    }

    internal void Edit(EditKey key)
    {
        switch (key)
        {
            case EditKey.Backspace:
                int before = TextElements.Previous(_text, _caret);
                Change(_text.Remove(before, _caret - before), before);
                break;
            case EditKey.Delete:
                Change(_text.Remove(_caret, TextElements.Next(_text, _caret) - _caret), _caret);
                break;
            case EditKey.Left:
                _caret = TextElements.Previous(_text, _caret);
                break;
            case EditKey.Right:
                _caret = TextElements.Next(_text, _caret);
                break;
            case EditKey.Home:
                _caret = 0;
                break;
            case EditKey.End:
                _caret = _text.Length;
                break;
        }
    }

    /// <summary>Puts <paramref name="typed"/> in at the caret, leaving out control characters and what passes the limit.</summary>
    internal void Insert(string typed)
    {
        var text = new StringBuilder(_text);
        int caret = _caret;
        foreach (var rune in typed.EnumerateRunes())
        {
            if (Rune.IsControl(rune))
            {
                continue;
            }
            if (CharacterLimit > 0 && text.Length + rune.Utf16SequenceLength > CharacterLimit)
            {
                break;
            }
            text.Insert(caret, rune.ToString());
            caret += rune.Utf16SequenceLength;
        }
        Change(text.ToString(), caret);
    }

    private void Change(string text, int caret)
    {
        bool changed = text != _text;
        _text = text;
        CaretIndex = caret;
        if (changed)
        {
            OnValueChanged?.Invoke(text);
        }
    }
}

/// <summary>
/// Where a pointer in a text field puts the caret. Only the front end knows how the text is laid
/// out (fonts, how far a long entry has scrolled), so it answers.
/// </summary>
public interface ICaretLocator
{
    /// <returns>The index in <paramref name="field"/>'s text of the letter boundary nearest to <paramref name="point"/>.</returns>
    /// <param name="rect">The field's rectangle, canvas units.</param>
    /// <param name="point">Where the pointer is, canvas units.</param>
    /// <param name="scale">Window pixels per canvas unit.</param>
    int CaretAt(TextField field, UiRect rect, Vector2 point, float scale);
}

/// <summary>
/// A window onto a taller list: <see cref="Content"/> moves up as <see cref="Offset"/> grows.
/// The wheel, a drag anywhere inside and the keyboard scroll it; what lies outside the window is
/// neither drawn nor pressed.
/// </summary>
public sealed class ScrollView : Widget
{
    private float _offset;

    /// <summary>The moving child, anchored to the view's top edge; its height is the list's.</summary>
    public RectTransform? Content;

    /// <summary>Canvas units an arrow key moves the list; a wheel notch moves three times as far.</summary>
    public float Step = 48f;

    /// <summary>The window's height at the last layout, canvas units.</summary>
    public float ViewportHeight { get; internal set; }

    public float ContentHeight => Content?.SizeDelta.Y ?? 0f;

    /// <summary>How far the list can move up: 0 when it fits the window.</summary>
    public float MaxOffset => MathF.Max(0f, ContentHeight - ViewportHeight);

    /// <summary>How far the list has moved up, clamped to 0 .. <see cref="MaxOffset"/>.</summary>
    public float Offset
    {
        get => _offset;
        set
        {
            _offset = float.IsFinite(value) ? Math.Clamp(value, 0f, MaxOffset) : 0f;
            if (Content is not null)
            {
                Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, _offset);
            }
        }
    }

    /// <summary>Makes <see cref="Content"/> span the view's width from its top edge, <paramref name="height"/> tall.</summary>
    public void SetContentHeight(float height)
    {
        if (Content is null)
        {
            return;
        }
        Content.AnchorMin = new Vector2(0f, 1f);
        Content.AnchorMax = new Vector2(1f, 1f);
        Content.Pivot = new Vector2(0.5f, 1f);
        Content.SizeDelta = new Vector2(0f, MathF.Max(0f, height));
        Offset = _offset;
    }
}

/// <summary>
/// A panel or dialog that holds keyboard and gamepad focus while it is the topmost one shown:
/// Tab, the arrows and the D-pad move between the widgets inside it only, and Escape or B runs
/// <see cref="OnCancel"/>. A scene without one takes no keys for its widgets.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>What Escape (or B) does while this scope is on top: usually closing it.</summary>
    public Action? OnCancel;

    /// <summary>Where focus goes when the scope comes on top; else the first widget inside it.</summary>
    public Entity? FirstSelected;

    /// <summary>Where focus was when another scope covered this one, to return to.</summary>
    internal Entity? LastFocused { get; set; }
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
