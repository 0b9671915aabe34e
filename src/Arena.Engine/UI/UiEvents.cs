using System.Numerics;
using Arena.Engine.Input;

namespace Arena.Engine.UI;

/// <summary>A widget entity with its resolved rectangle, in drawing order.</summary>
public readonly record struct UiElement(Entity Entity, Canvas Canvas, UiRect Rect, int Depth);

/// <summary>
/// Lays out the scene's canvases and routes the frame's touches to widgets: presses, releases,
/// clicks, drags of sliders and sticks, focus of text fields and open dropdowns.
/// </summary>
public sealed class UiEvents(Scene scene)
{
    private readonly List<UiElement> _elements = [];
    private readonly List<Canvas> _canvases = [];
    private readonly Dictionary<int, Entity> _pressed = [];
    private readonly List<int> _released = [];
    private long _laidOutFrame = -1;
    private Vector2 _laidOutScreen;
    private TextField? _focused;
    private Dropdown? _open;

    /// <summary>Screen-to-canvas scale of screen canvases for the current window.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Every shown widget entity of every canvas, back to front.</summary>
    public IReadOnlyList<UiElement> Elements
    {
        get
        {
            Layout();
            return _elements;
        }
    }

    /// <summary>The text field that takes typed text, if any; while there is one, the keyboard types instead of playing.</summary>
    public TextField? FocusedField => _focused is { IsActiveAndEnabled: true } ? _focused : null;

    /// <summary>The dropdown whose list is open, if any.</summary>
    public Dropdown? OpenDropdown => _open;

    /// <summary>Is the touch with this finger id over a widget that takes pointers?</summary>
    public bool IsPointerOverWidget(int fingerId)
    {
        foreach (var t in scene.Host.Input.Touches)
        {
            if (t.FingerId == fingerId)
            {
                return HitTest(ToCanvas(t.Position)) is not null;
            }
        }
        return false;
    }

    /// <summary>Rectangles of the open dropdown's options, top to bottom.</summary>
    public UiRect OptionRect(UiRect dropdown, int index) =>
        new(dropdown.X, dropdown.Y - dropdown.Height * (index + 1), dropdown.Width, dropdown.Height);

    internal void Process(InputState input)
    {
        _laidOutFrame = -1;
        Layout();
        foreach (var touch in input.Touches)
        {
            var point = ToCanvas(touch.Position);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Press(touch.FingerId, point, input);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    Drag(touch.FingerId, point, input);
                    break;
                default:
                    Release(touch.FingerId, point, input);
                    break;
            }
        }
        // Presses whose finger vanished from the list count as released where they were.
        foreach (var id in _pressed.Keys)
        {
            if (!HasTouch(input, id))
            {
                _released.Add(id);
            }
        }
        foreach (var id in _released)
        {
            Release(id, new Vector2(float.NaN), input);
        }
        _released.Clear();
        TypeInto(input);
    }

    private void Press(int id, Vector2 point, InputState input)
    {
        if (_open is not null)
        {
            PickOption(point);
            return;
        }
        var target = HitTest(point);
        if (_focused is not null && target?.GetComponent<TextField>() != _focused)
        {
            _focused.IsFocused = false;
            _focused = null;
        }
        if (target is null)
        {
            return;
        }
        _pressed[id] = target;
        var e = new PointerEvent(id, ToScreen(point));
        foreach (var c in target.Components)
        {
            if (c.IsActiveAndEnabled && c is IPointerDownHandler handler)
            {
                handler.OnPointerDown(e);
            }
        }
        if (Find<Button>(target) is { } button)
        {
            button.IsPressed = button.Interactable;
        }
        if (Find<TextField>(target) is { } field)
        {
            _focused = field;
            field.IsFocused = true;
        }
        if (Find<VirtualButton>(target) is { } vb)
        {
            input.SetVirtualButton(vb.ButtonName, true);
        }
        Drag(id, point, input);
    }

    private void Drag(int id, Vector2 point, InputState input)
    {
        if (!_pressed.TryGetValue(id, out var target) || !target.ActiveInHierarchy)
        {
            return;
        }
        var rect = RectOf(target);
        if (rect is not UiRect r)
        {
            return;
        }
        if (Find<Slider>(target) is { } slider && r.Width > 0)
        {
            float t = Math.Clamp((point.X - r.X) / r.Width, 0f, 1f);
            slider.Value = slider.MinValue + t * (slider.MaxValue - slider.MinValue);
        }
        if (Find<VirtualJoystick>(target) is { } stick && stick.Range > 0)
        {
            var offset = (point - r.Center) / stick.Range;
            if (offset.Length() > 1f)
            {
                offset = Vector2.Normalize(offset);
            }
            stick.Knob = offset;
            input.SetVirtualAxis(stick.HorizontalAxis, offset.X);
            input.SetVirtualAxis(stick.VerticalAxis, offset.Y);
        }
    }

    private void Release(int id, Vector2 point, InputState input)
    {
        if (!_pressed.Remove(id, out var target))
        {
            return;
        }
        var e = new PointerEvent(id, ToScreen(point));
        foreach (var c in target.Components)
        {
            if (c.IsActiveAndEnabled && c is IPointerUpHandler handler)
            {
                handler.OnPointerUp(e);
            }
        }
        if (Find<VirtualJoystick>(target) is { } stick)
        {
            stick.Knob = Vector2.Zero;
            input.SetVirtualAxis(stick.HorizontalAxis, 0f);
            input.SetVirtualAxis(stick.VerticalAxis, 0f);
        }
        if (Find<VirtualButton>(target) is { } vb)
        {
            input.SetVirtualButton(vb.ButtonName, false);
        }
        var button = Find<Button>(target);
        if (button is not null)
        {
            button.IsPressed = false;
        }
        if (float.IsNaN(point.X) || HitTest(point) != target || !target.ActiveInHierarchy)
        {
            return;
        }
        if (button is { Interactable: true })
        {
            button.OnClick?.Invoke();
        }
        if (Find<Toggle>(target) is { } toggle)
        {
            toggle.IsOn = !toggle.IsOn;
        }
        if (Find<Dropdown>(target) is { } dropdown)
        {
            dropdown.IsOpen = true;
            _open = dropdown;
        }
    }

    private void PickOption(Vector2 point)
    {
        var open = _open!;
        _open = null;
        open.IsOpen = false;
        if (RectOf(open.Entity) is not UiRect r)
        {
            return;
        }
        for (int i = 0; i < open.Options.Count; i++)
        {
            if (OptionRect(r, i).Contains(point))
            {
                open.Value = i;
                return;
            }
        }
    }

    private void TypeInto(InputState input)
    {
        if (_focused is null || !_focused.IsActiveAndEnabled)
        {
            return;
        }
        var text = _focused.Text;
        for (int i = 0; i < input.Backspaces && text.Length > 0; i++)
        {
            text = text[..^(char.IsLowSurrogate(text[^1]) && text.Length > 1 ? 2 : 1)];
        }
        foreach (var ch in input.TypedText)
        {
            if (char.IsControl(ch))
            {
                continue;
            }
            if (_focused.CharacterLimit > 0 && text.Length >= _focused.CharacterLimit)
            {
                break;
            }
            text += ch;
        }
        _focused.Text = text;
    }

    private Entity? HitTest(Vector2 point)
    {
        Layout();
        for (int i = _elements.Count - 1; i >= 0; i--)
        {
            var el = _elements[i];
            if (el.Canvas.Mode != CanvasMode.Screen || !el.Rect.Contains(point))
            {
                continue;
            }
            foreach (var c in el.Entity.Components)
            {
                if (c is Widget { RaycastTarget: true } w && w.IsActiveAndEnabled)
                {
                    return el.Entity;
                }
            }
        }
        return null;
    }

    private UiRect? RectOf(Entity entity)
    {
        foreach (var el in _elements)
        {
            if (el.Entity == entity)
            {
                return el.Rect;
            }
        }
        return null;
    }

    private void Layout()
    {
        var screen = scene.Host.Input.ScreenSize;
        if (_laidOutFrame == scene.Host.Time.FrameCount && screen == _laidOutScreen)
        {
            return;
        }
        _laidOutFrame = scene.Host.Time.FrameCount;
        _laidOutScreen = screen;
        _elements.Clear();
        _canvases.Clear();
        foreach (var entity in scene.Entities)
        {
            if (entity.GetComponent<Canvas>() is { } canvas && canvas.IsActiveAndEnabled
                && entity.Transform.Parent?.Entity.GetComponentInParent<Canvas>() is null)
            {
                _canvases.Add(canvas);
            }
        }
        _canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
        foreach (var canvas in _canvases)
        {
            UiRect root;
            if (canvas.Mode == CanvasMode.Screen)
            {
                var reference = canvas.ReferenceResolution;
                Scale = MathF.Max(0.01f, MathF.Min(screen.X / reference.X, screen.Y / reference.Y));
                root = new UiRect(0, 0, screen.X / Scale, screen.Y / Scale);
            }
            else
            {
                var size = canvas.Entity.GetComponent<RectTransform>()?.SizeDelta ?? new Vector2(100, 20);
                root = new UiRect(-size.X / 2f, -size.Y / 2f, size.X, size.Y);
            }
            AddTree(canvas.Entity, canvas, root, 0, isRoot: true);
        }
    }

    private void AddTree(Entity entity, Canvas canvas, UiRect parentRect, int depth, bool isRoot)
    {
        if (!entity.ActiveSelf || entity.GetComponent<CanvasGroup>() is { Shown: false, Enabled: true })
        {
            return;
        }
        var rect = isRoot ? parentRect : entity.GetComponent<RectTransform>()?.Resolve(parentRect) ?? parentRect;
        if (!isRoot || entity.GetComponent<Widget>() is not null)
        {
            _elements.Add(new UiElement(entity, canvas, rect, depth));
        }
        foreach (var child in entity.Transform.Children)
        {
            AddTree(child.Entity, canvas, rect, depth + 1, isRoot: false);
        }
    }

    private Vector2 ToCanvas(Vector2 screen) => screen / Scale;

    private Vector2 ToScreen(Vector2 canvas) => canvas * Scale;

    private static T? Find<T>(Entity entity) where T : Widget
    {
        var c = entity.GetComponent<T>();
        return c is not null && c.IsActiveAndEnabled ? c : null;
    }

    private static bool HasTouch(InputState input, int id)
    {
        foreach (var t in input.Touches)
        {
            if (t.FingerId == id)
            {
                return true;
            }
        }
        return false;
    }
}
