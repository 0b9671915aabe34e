using System.Numerics;
using Arena.Engine.Input;

namespace Arena.Engine.UI;

/// <summary>
/// A widget entity with its resolved rectangle, in drawing order; <paramref name="Clip"/> is the
/// window of the scroll view it lies in, <paramref name="Scope"/> the focus scope it belongs to, and
/// <paramref name="Widgets"/> the widgets on it.
/// </summary>
public readonly record struct UiElement(Entity Entity, Canvas Canvas, UiRect Rect, int Depth, UiRect? Clip = null, FocusScope? Scope = null, UiWidgets Widgets = default);

/// <summary>
/// The first widget of each kind on an entity, found once per layout for whoever draws it every
/// frame. Whether each is enabled is for the reader to check; the entity itself is shown as long as
/// the layout it came from holds.
/// </summary>
public readonly record struct UiWidgets(
    Image? Image, Label? Label, Button? Button, Toggle? Toggle, Slider? Slider, ScrollView? ScrollView,
    Dropdown? Dropdown, TextField? TextField, VirtualJoystick? Joystick, VirtualButton? VirtualButton)
{
    internal static UiWidgets Of(Entity entity)
    {
        Image? image = null;
        Label? label = null;
        Button? button = null;
        Toggle? toggle = null;
        Slider? slider = null;
        ScrollView? view = null;
        Dropdown? dropdown = null;
        TextField? field = null;
        VirtualJoystick? stick = null;
        VirtualButton? virtualButton = null;
        foreach (var c in entity.Components)
        {
            switch (c)
            {
                case Image i: image ??= i; break;
                case Label l: label ??= l; break;
                case Button b: button ??= b; break;
                case Toggle t: toggle ??= t; break;
                case Slider s: slider ??= s; break;
                case ScrollView v: view ??= v; break;
                case Dropdown d: dropdown ??= d; break;
                case TextField f: field ??= f; break;
                case VirtualJoystick j: stick ??= j; break;
                case VirtualButton vb: virtualButton ??= vb; break;
            }
        }
        return new UiWidgets(image, label, button, toggle, slider, view, dropdown, field, stick, virtualButton);
    }
}

/// <summary>
/// Lays out the scene's canvases and routes the frame's touches to widgets: presses, releases,
/// clicks, drags of sliders, sticks and scroll views, the wheel, focus of text fields and open
/// dropdowns. A press on a part of a widget (a slider's handle, a row of a list) goes to the
/// widget it belongs to. Keys and gamepad buttons reach the widgets through <see cref="Navigation"/>.
/// </summary>
public sealed class UiEvents
{
    private const float WheelSteps = 3f;

    private readonly Scene _scene;
    private readonly List<UiElement> _elements = [];
    private readonly List<Canvas> _canvases = [];
    private readonly List<FocusScope> _scopes = [];
    private readonly Dictionary<int, Entity> _pressed = [];
    private readonly Dictionary<int, (float PointerY, float Offset)> _scrollDrags = [];
    private readonly List<int> _released = [];
    private bool _stale = true;
    private Vector2 _laidOutScreen;
    private TextField? _focused;
    private Dropdown? _open;

    public UiEvents(Scene scene)
    {
        _scene = scene;
        Navigation = new UiNavigation(this);
    }

    /// <summary>The keyboard and gamepad focus.</summary>
    public UiNavigation Navigation { get; }

    /// <summary>The widget under the mouse pointer (the one a click would reach), if any.</summary>
    public Entity? Hovered { get; private set; }

    /// <summary>Screen-to-canvas scale of screen canvases for the current window.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Every shown widget entity of every canvas, back to front.</summary>
    public ListView<UiElement> Elements
    {
        get
        {
            Layout();
            return new ListView<UiElement>(_elements);
        }
    }

    /// <summary>The text field that takes typed text, if any; while there is one, the keyboard types instead of playing.</summary>
    public TextField? FocusedField => _focused is { IsActiveAndEnabled: true } ? _focused : null;

    /// <summary>Where a press in a text field puts its caret; without one the caret goes to the end.</summary>
    public ICaretLocator? CaretLocator { get; set; }

    /// <summary>The dropdown whose list is open, if any.</summary>
    public Dropdown? OpenDropdown => _open;

    /// <summary>The topmost shown focus scope, if any.</summary>
    public FocusScope? TopScope
    {
        get
        {
            Layout();
            return _scopes.Count > 0 ? _scopes[^1] : null;
        }
    }

    /// <summary>The topmost widget that takes pointers at a screen position (window pixels, y up), before it is handed to its owner.</summary>
    public Entity? EntityAt(Vector2 screenPosition) => HitTest(ToCanvas(screenPosition));

    /// <summary>Is the touch with this finger id over a widget that takes pointers?</summary>
    public bool IsPointerOverWidget(int fingerId)
    {
        foreach (var t in _scene.Host.Input.Touches)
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

    /// <summary>How many times the canvases have been laid out.</summary>
    internal long Layouts { get; private set; }

    /// <summary>Forgets the layout, so the next reader sees what changed since.</summary>
    internal void Invalidate() => _stale = true;

    internal void Process(InputState input)
    {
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
        var mouse = ToCanvas(input.MousePosition);
        Hovered = HitTest(mouse) is { } hit ? Owner(hit) : null;
        if (_open is not null && RectOf(_open.Entity) is UiRect openRect)
        {
            HighlightOption(_open, openRect, mouse);
        }
        if (input.Scroll != 0f && Hovered is not null && Hovered.GetComponentInParent<ScrollView>() is { IsActiveAndEnabled: true } view)
        {
            view.Offset -= input.Scroll * view.Step * WheelSteps;
        }
        Navigation.Process(input, _scene.Host.Time.DeltaTime);
    }

    private void Press(int id, Vector2 point, InputState input)
    {
        if (_open is not null)
        {
            PickOption(point);
            return;
        }
        var hit = HitTest(point);
        var target = hit is null ? null : Owner(hit);
        if (_focused is not null && target?.GetComponent<TextField>() != _focused)
        {
            Unfocus();
        }
        if (target is null)
        {
            return;
        }
        _pressed[id] = target;
        Navigation.PointerChose(target);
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
            Focus(field);
            if (CaretLocator is not null && RectOf(target) is UiRect fieldRect)
            {
                field.CaretIndex = CaretLocator.CaretAt(field, fieldRect, point, Scale);
            }
        }
        if (Find<VirtualButton>(target) is { } vb)
        {
            input.SetVirtualButton(vb.ButtonName, true);
        }
        if (Find<ScrollView>(target) is { } view)
        {
            _scrollDrags[id] = (point.Y, view.Offset);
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
        if (Find<ScrollView>(target) is { } view && _scrollDrags.TryGetValue(id, out var drag))
        {
            // The list follows the finger: dragging up moves it up.
            view.Offset = drag.Offset + (point.Y - drag.PointerY);
        }
    }

    private void Release(int id, Vector2 point, InputState input)
    {
        if (!_pressed.Remove(id, out var target))
        {
            return;
        }
        _scrollDrags.Remove(id);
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
        if (float.IsNaN(point.X) || HitTest(point) is not { } over || Owner(over) != target || !target.ActiveInHierarchy)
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
            OpenList(dropdown);
        }
    }

    private void PickOption(Vector2 point)
    {
        var open = _open!;
        CloseList();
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

    private void HighlightOption(Dropdown open, UiRect rect, Vector2 point)
    {
        for (int i = 0; i < open.Options.Count; i++)
        {
            if (OptionRect(rect, i).Contains(point))
            {
                open.Highlighted = i;
                return;
            }
        }
    }

    internal void OpenList(Dropdown dropdown)
    {
        dropdown.IsOpen = true;
        dropdown.Highlighted = dropdown.Value;
        _open = dropdown;
    }

    internal void CloseList()
    {
        if (_open is not null)
        {
            _open.IsOpen = false;
            _open = null;
        }
    }

    /// <summary>Makes <paramref name="field"/> the one that takes typed text.</summary>
    internal void Focus(TextField field)
    {
        if (_focused != field)
        {
            Unfocus();
            // Typing goes on at the end, unless a press says where.
            field.CaretIndex = field.Text.Length;
        }
        _focused = field;
        field.IsFocused = true;
    }

    /// <summary>No text field takes typed text any more.</summary>
    internal void Unfocus()
    {
        if (_focused is not null)
        {
            _focused.IsFocused = false;
            _focused = null;
        }
    }

    // The editing keys first, then the letters, as the front end reports no order between the two.
    private void TypeInto(InputState input)
    {
        if (_focused is null || !_focused.IsActiveAndEnabled)
        {
            return;
        }
        foreach (var key in input.EditKeys)
        {
            _focused.Edit(key);
        }
        if (input.TypedText.Length > 0)
        {
            _focused.Insert(input.TypedText);
        }
    }

    private Entity? HitTest(Vector2 point)
    {
        Layout();
        for (int i = _elements.Count - 1; i >= 0; i--)
        {
            var el = _elements[i];
            if (el.Canvas.Mode != CanvasMode.Screen || !el.Rect.Contains(point) || (el.Clip is { } clip && !clip.Contains(point)))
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

    internal UiRect? RectOf(Entity entity)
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
        var screen = _scene.Host.Input.ScreenSize;
        if (!_stale && screen == _laidOutScreen)
        {
            return;
        }
        // Cleared first: placing a scroll view's content during the walk is part of this layout.
        _stale = false;
        Layouts++;
        _laidOutScreen = screen;
        _elements.Clear();
        _canvases.Clear();
        _scopes.Clear();
        bool inCreationOrder = true;
        foreach (var canvas in _scene.Canvases)
        {
            var entity = canvas.Entity;
            if (entity.GetComponent<Canvas>() == canvas && canvas.IsActiveAndEnabled
                && entity.Transform.Parent?.Entity.GetComponentInParent<Canvas>() is null)
            {
                inCreationOrder &= _canvases.Count == 0 || _canvases[^1].Entity.CreationIndex < entity.CreationIndex;
                _canvases.Add(canvas);
            }
        }
        // Sorted from the order their entities were made in, as the scene lists them: a canvas added
        // to an entity made long before joins the scene's canvases late.
        if (!inCreationOrder)
        {
            _canvases.Sort(static (a, b) => a.Entity.CreationIndex.CompareTo(b.Entity.CreationIndex));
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
            AddTree(canvas.Entity, canvas, root, 0, isRoot: true, clip: null, scope: null);
        }
    }

    private void AddTree(Entity entity, Canvas canvas, UiRect parentRect, int depth, bool isRoot, UiRect? clip, FocusScope? scope)
    {
        if (!entity.ActiveSelf || entity.GetComponent<CanvasGroup>() is { Shown: false, Enabled: true })
        {
            return;
        }
        var rect = isRoot ? parentRect : entity.GetComponent<RectTransform>()?.Resolve(parentRect) ?? parentRect;
        if (entity.GetComponent<FocusScope>() is { Enabled: true } ownScope)
        {
            scope = ownScope;
            _scopes.Add(ownScope);
        }
        var widgets = UiWidgets.Of(entity);
        bool visible = clip is not { } c || Overlaps(c, rect);
        if (visible && (!isRoot || entity.GetComponent<Widget>() is not null))
        {
            _elements.Add(new UiElement(entity, canvas, rect, depth, clip, scope, widgets));
        }
        if (widgets.ScrollView is { Enabled: true } view)
        {
            // Clamped before the content is placed, so a list that shrank shows its end, not a gap.
            view.ViewportHeight = rect.Height;
            view.Offset = view.Offset;
            clip = clip is { } outer ? Intersect(outer, rect) : rect;
        }
        foreach (var child in entity.Transform.Children)
        {
            AddTree(child.Entity, canvas, rect, depth + 1, isRoot: false, clip, scope);
        }
    }

    private static bool Overlaps(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static UiRect Intersect(UiRect a, UiRect b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float right = MathF.Min(a.X + a.Width, b.X + b.Width), top = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new UiRect(x, y, MathF.Max(0f, right - x), MathF.Max(0f, top - y));
    }

    /// <summary>The widget a press on <paramref name="hit"/> belongs to: itself, or the nearest parent that reacts to pointers.</summary>
    private static Entity Owner(Entity hit)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            if (TakesPointers(t.Entity))
            {
                return t.Entity;
            }
        }
        return hit;
    }

    private static bool TakesPointers(Entity entity)
    {
        foreach (var c in entity.Components)
        {
            if (c.IsActiveAndEnabled && c is Button or Toggle or Slider or Dropdown or TextField or ScrollView
                or VirtualJoystick or VirtualButton or IPointerDownHandler or IPointerUpHandler)
            {
                return true;
            }
        }
        return false;
    }

    internal Vector2 ToCanvas(Vector2 screen) => screen / Scale;

    private Vector2 ToScreen(Vector2 canvas) => canvas * Scale;

    internal static T? Find<T>(Entity entity) where T : Widget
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
