using System.Numerics;

namespace Arena.Engine.Input;

/// <summary>Phase of a touch in the current frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen this frame. Positions are in window pixels with y growing upward.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>The kind of device the player used last.</summary>
public enum InputDevice
{
    Touch,
    KeyboardMouse,
    Gamepad,
}

/// <summary>A key that edits the text of the focused text field rather than typing a letter.</summary>
public enum EditKey
{
    /// <summary>Deletes the letter before the caret.</summary>
    Backspace,

    /// <summary>Deletes the letter after the caret.</summary>
    Delete,
    Left,
    Right,
    Home,
    End,
}

/// <summary>The names of the virtual buttons and axes: devices and on-screen controls write them, the game reads them.</summary>
public static class InputNames
{
    public const string Vertical = "Vertical";
    public const string Horizontal = "Horizontal";
    public const string Jump = "Jump";
    public const string LeftShift = "Left Shift";
    public const string Cancel = "Cancel";
    public const string Fire = "Fire";

    // Moving between and pressing widgets without a pointer (keyboard, gamepad).
    public const string Submit = "Submit";
    public const string NavigateUp = "Navigate Up";
    public const string NavigateDown = "Navigate Down";
    public const string NavigateLeft = "Navigate Left";
    public const string NavigateRight = "Navigate Right";
    public const string NavigateNext = "Navigate Next";
    public const string NavigatePrevious = "Navigate Previous";
    public const string PageUp = "Page Up";
    public const string PageDown = "Page Down";
}

/// <summary>
/// The input of one frame. Devices (the front end, a test, the autoplay bot) write the held state
/// and the taps before the frame; <see cref="BeginFrame"/> turns them into pressed and released
/// edges (see <see cref="HeldState"/>). Game code only reads.
/// </summary>
public sealed class InputState
{
    private readonly Dictionary<string, ButtonState> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _virtualAxes = new(StringComparer.Ordinal);
    private readonly List<Touch> _touches = [];
    private readonly HeldState[] _mouse = [new(), new(), new()];
    private readonly bool[] _mouseNext = new bool[3];
    private readonly System.Text.StringBuilder _typed = new();
    private string _typedThisFrame = "";

    /// <summary>The window's size in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Mouse position in window pixels, y upward.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Mouse movement since the previous frame (pointer-lock look), pixels, y upward.</summary>
    public Vector2 MouseDelta { get; set; }

    /// <summary>
    /// The kind of device the last input came from; the front end writes it. The game shows its
    /// on-screen touch controls only while it is <see cref="InputDevice.Touch"/>.
    /// </summary>
    public InputDevice LastDevice { get; set; } = InputDevice.Touch;

    /// <summary>
    /// The pointer is captured for mouse look this frame: hidden, kept inside the window, and its
    /// motion reported in <see cref="MouseDelta"/> without a button held.
    /// </summary>
    public bool PointerCaptured { get; private set; }

    /// <summary>What <see cref="PointerCaptured"/> becomes at the next frame; the front end makes the pointer follow it.</summary>
    public bool PointerCaptureRequested { get; private set; }

    /// <summary>The frame's touches, in list order.</summary>
    public ListView<Touch> Touches => new(_touches);

    public int TouchCount => _touches.Count;

    /// <summary>Text typed this frame.</summary>
    public string TypedText => _typedThisFrame;

    /// <summary>Editing keys pressed this frame (repeats of a held key included), in the order they came.</summary>
    public ListView<EditKey> EditKeys => new(_editKeys);

    /// <summary>Mouse wheel notches this frame; positive rolls away from the player (scrolls up).</summary>
    public float Scroll { get; private set; }

    private readonly List<EditKey> _pendingEditKeys = [];
    private readonly List<EditKey> _editKeys = [];
    private float _pendingScroll;

    // ---- reading (game side) ----

    /// <summary>The value of a virtual axis, 0 at rest.</summary>
    public float GetAxis(string name) =>
        _virtualAxes.TryGetValue(name, out var v) && v != 0f ? v : _axes.TryGetValue(name, out var d) ? d : 0f;

    /// <summary>True while the button is held.</summary>
    public bool GetButton(string name) => _buttons.TryGetValue(name, out var b) && b.State.Held;

    /// <summary>True in the frame the button went down.</summary>
    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out var b) && b.State.Pressed;

    /// <summary>True in the frame the button went up.</summary>
    public bool GetButtonUp(string name) => _buttons.TryGetValue(name, out var b) && b.State.Released;

    public bool GetMouseButton(int button) => _mouse[button].Held;

    public bool GetMouseButtonDown(int button) => _mouse[button].Pressed;

    public bool GetMouseButtonUp(int button) => _mouse[button].Released;

    // ---- writing (device side) ----

    public void SetAxis(string name, float value) => _axes[name] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    /// <summary>An on-screen control's axis; while it is not zero it wins over the devices.</summary>
    public void SetVirtualAxis(string name, float value) =>
        _virtualAxes[name] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    /// <summary>An on-screen control holds a named button; counts together with the devices.</summary>
    public void SetVirtualButton(string name, bool held) => Button(name).Virtual = held;

    /// <summary>Sets whether a named button is held from this frame on.</summary>
    public void SetButton(string name, bool held) => Button(name).Next = held;

    /// <summary>A press and release that both happened between two frames: held for the next frame only.</summary>
    public void TapButton(string name) => Button(name).State.Tap();

    public void SetMouseButton(int button, bool held) => _mouseNext[button] = held;

    /// <summary>A click whose press and release both happened between two frames: held for the next frame only.</summary>
    public void TapMouseButton(int button) => _mouse[button].Tap();

    /// <summary>Replaces the frame's touch list.</summary>
    public void SetTouches(IEnumerable<Touch> touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }

    public void ClearTouches() => _touches.Clear();

    public void AddTouch(Touch touch) => _touches.Add(touch);

    public void TypeText(string text) => _typed.Append(text);

    /// <summary>Captures the pointer for mouse look from the next frame on.</summary>
    public void CapturePointer() => PointerCaptureRequested = true;

    /// <summary>Gives the pointer back from the next frame on (the game, or the front end when the window loses focus).</summary>
    public void ReleasePointer() => PointerCaptureRequested = false;

    /// <summary>
    /// Readies the input for one more frame that the devices were not read for (a slow frame runs
    /// several logic steps): what is held stays held, while what happens once (a touch going down or
    /// up, mouse motion) does not happen again.
    /// </summary>
    public void RepeatFrame()
    {
        MouseDelta = Vector2.Zero;
        _touches.RemoveAll(static t => t.Phase is TouchPhase.Ended or TouchPhase.Canceled);
        for (int i = 0; i < _touches.Count; i++)
        {
            _touches[i] = _touches[i] with { Phase = TouchPhase.Stationary };
        }
    }

    public void PressEditKey(EditKey key) => _pendingEditKeys.Add(key);

    /// <summary>Adds wheel notches for the next frame.</summary>
    public void AddScroll(float notches)
    {
        if (float.IsFinite(notches))
        {
            _pendingScroll += notches;
        }
    }

    /// <summary>Computes this frame's edges from the held states written since the previous frame.</summary>
    internal void BeginFrame()
    {
        foreach (var s in _buttons.Values)
        {
            s.State.Advance(s.Next || s.Virtual);
        }
        for (int i = 0; i < _mouse.Length; i++)
        {
            _mouse[i].Advance(_mouseNext[i]);
        }
        _typedThisFrame = _typed.Length == 0 ? "" : _typed.ToString();
        _typed.Clear();
        _editKeys.Clear();
        _editKeys.AddRange(_pendingEditKeys);
        _pendingEditKeys.Clear();
        Scroll = _pendingScroll;
        _pendingScroll = 0f;
        PointerCaptured = PointerCaptureRequested;
    }

    private ButtonState Button(string name)
    {
        if (!_buttons.TryGetValue(name, out var state))
        {
            state = new ButtonState();
            _buttons[name] = state;
        }
        return state;
    }

    private sealed class ButtonState
    {
        public readonly HeldState State = new();
        public bool Next;
        public bool Virtual;
    }
}
