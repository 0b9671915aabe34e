using System.Numerics;
using Arena.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Arena.Desktop;

/// <summary>
/// Writes the keyboard, mouse, touch screen and first gamepad into the engine's input before each
/// frame. Held state comes from polling; presses that began and ended between two frames come
/// from raylib's key queue, so quick taps still count.
/// </summary>
internal sealed class DeviceInput
{
    private const int Gamepad = 0;
    private const float StickDeadZone = 0.2f;
    private const int MouseFinger = 0;

    // Each named button with its keys, and the keys that still count while a text field takes
    // the typing: only those that type nothing.
    private static readonly (string Button, KeyboardKey[] Keys, KeyboardKey[] WhileTyping)[] Buttons =
    [
        (InputNames.Jump, [KeyboardKey.Space], []),
        (InputNames.LeftShift, [KeyboardKey.LeftShift], []),
        (InputNames.Cancel, [KeyboardKey.Escape], [KeyboardKey.Escape]),
        (InputNames.Fire, [KeyboardKey.F, KeyboardKey.LeftControl], []),
        (InputNames.Submit, [KeyboardKey.Enter, KeyboardKey.KpEnter, KeyboardKey.Space], [KeyboardKey.Enter, KeyboardKey.KpEnter]),
        (InputNames.NavigateUp, [KeyboardKey.Up], [KeyboardKey.Up]),
        (InputNames.NavigateDown, [KeyboardKey.Down], [KeyboardKey.Down]),
        (InputNames.NavigateLeft, [KeyboardKey.Left], [KeyboardKey.Left]),
        (InputNames.NavigateRight, [KeyboardKey.Right], [KeyboardKey.Right]),
        (InputNames.PageUp, [KeyboardKey.PageUp], [KeyboardKey.PageUp]),
        (InputNames.PageDown, [KeyboardKey.PageDown], [KeyboardKey.PageDown]),
    ];

    private readonly List<Touch> _touches = [];
    private readonly HashSet<int> _screenFingers = [];
    private readonly HashSet<int> _seenFingers = [];
    private readonly Dictionary<int, Vector2> _fingerPositions = [];
    private bool _mouseTouching;
    private bool _mouseReleaseNext;
    private Vector2 _lastMouse;
    private bool _pointerLocked;
    private int _skipDeltaFrames = 2;

    /// <summary>F11 or Alt+Enter was pressed this frame: the window asks to switch between window and full screen.</summary>
    public bool FullscreenToggled { get; private set; }

    /// <summary>Reads the devices; while <paramref name="typing"/> into a text field, letters, space and shift only type.</summary>
    public void Update(InputState input, bool typing)
    {
        int height = GetScreenHeight();
        input.ScreenSize = new Vector2(GetScreenWidth(), height);
        bool alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        FullscreenToggled = IsKeyPressed(KeyboardKey.F11) || (alt && IsKeyPressed(KeyboardKey.Enter));
        ReadKeys(input, typing, alt);
        ReadText(input);
        input.AddScroll(GetMouseWheelMove());
        var mouse = FlipY(GetMousePosition(), height);
        input.MousePosition = mouse;
        ReadPointerLock(input);
        _touches.Clear();
        ReadMouseTouch(input, mouse);
        ReadScreenTouches(height);
        input.SetTouches(_touches);
    }

    private void ReadKeys(InputState input, bool typing, bool alt)
    {
        float vertical = typing ? 0f : Axis(KeyboardKey.W, KeyboardKey.Up, KeyboardKey.S, KeyboardKey.Down);
        float horizontal = typing ? 0f : Axis(KeyboardKey.D, KeyboardKey.Right, KeyboardKey.A, KeyboardKey.Left);
        bool pad = IsGamepadAvailable(Gamepad);
        if (pad && vertical == 0f)
        {
            // Gamepad sticks report y down.
            vertical = DeadZone(-GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY));
        }
        if (pad && horizontal == 0f)
        {
            horizontal = DeadZone(GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX));
        }
        input.SetAxis(InputNames.Vertical, vertical);
        input.SetAxis(InputNames.Horizontal, horizontal);

        foreach (var (button, keys, whileTyping) in Buttons)
        {
            // Alt+Enter belongs to the window (full screen), not to the focused button.
            bool keyboard = !(alt && button == InputNames.Submit) && AnyDown(typing ? whileTyping : keys);
            input.SetButton(button, keyboard || (pad && GamepadHeld(button)));
        }
        bool tab = IsKeyDown(KeyboardKey.Tab);
        bool shift = IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift);
        input.SetButton(InputNames.NavigateNext, tab && !shift);
        input.SetButton(InputNames.NavigatePrevious, tab && shift);
        for (int key; (key = GetKeyPressed()) != 0;)
        {
            var pressed = (KeyboardKey)key;
            if (pressed == KeyboardKey.Backspace)
            {
                input.PressBackspace();
                continue;
            }
            // A key already up again was pressed and let go between two frames.
            if (IsKeyDown(pressed))
            {
                continue;
            }
            if (pressed == KeyboardKey.Tab)
            {
                input.TapButton(shift ? InputNames.NavigatePrevious : InputNames.NavigateNext);
            }
            foreach (var (button, keys, whileTyping) in Buttons)
            {
                if (Array.IndexOf(typing ? whileTyping : keys, pressed) >= 0 && !(alt && button == InputNames.Submit))
                {
                    input.TapButton(button);
                }
            }
        }
        if (IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            input.PressBackspace();
        }
    }

    private static void ReadText(InputState input)
    {
        for (int codepoint; (codepoint = GetCharPressed()) != 0;)
        {
            if (codepoint is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
            {
                input.TypeText(char.ConvertFromUtf32(codepoint));
            }
        }
    }

    private void ReadPointerLock(InputState input)
    {
        bool held = IsMouseButtonDown(MouseButton.Right);
        if (held != _pointerLocked)
        {
            _pointerLocked = held;
            if (held)
            {
                DisableCursor();
            }
            else
            {
                EnableCursor();
            }
            // Right after the cursor mode changes, raylib reports the jump to the new pointer place as movement.
            _skipDeltaFrames = 2;
        }
        var delta = GetMouseDelta();
        if (_skipDeltaFrames > 0)
        {
            _skipDeltaFrames--;
            delta = Vector2.Zero;
        }
        input.MouseDelta = _pointerLocked ? new Vector2(delta.X, -delta.Y) : Vector2.Zero;
    }

    private void ReadMouseTouch(InputState input, Vector2 mouse)
    {
        bool down = IsMouseButtonDown(MouseButton.Left);
        bool pressed = IsMouseButtonPressed(MouseButton.Left);
        input.SetMouseButton(0, down || pressed);
        input.SetMouseButton(1, IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, IsMouseButtonDown(MouseButton.Middle));
        if (_pointerLocked)
        {
            down = pressed = false;
        }
        TouchPhase phase;
        if (!_mouseTouching)
        {
            if (!down && !pressed)
            {
                return;
            }
            phase = TouchPhase.Began;
            _mouseTouching = true;
            // A click shorter than a frame: begin now, end on the next frame.
            _mouseReleaseNext = !down;
        }
        else if (_mouseReleaseNext || !down)
        {
            phase = TouchPhase.Ended;
            _mouseTouching = false;
        }
        else
        {
            phase = mouse == _lastMouse ? TouchPhase.Stationary : TouchPhase.Moved;
        }
        _lastMouse = mouse;
        _touches.Add(new Touch(MouseFinger, mouse, phase));
    }

    // Real touch screens: raylib lists the fingers down now; the phases come from comparing frames.
    private void ReadScreenTouches(int height)
    {
        _seenFingers.Clear();
        int count = GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            int id = GetTouchPointId(i) + 1; // finger 0 is the mouse
            var position = FlipY(GetTouchPosition(i), height);
            _seenFingers.Add(id);
            var phase = !_screenFingers.Contains(id) ? TouchPhase.Began
                : _fingerPositions.TryGetValue(id, out var last) && last == position ? TouchPhase.Stationary : TouchPhase.Moved;
            _fingerPositions[id] = position;
            _touches.Add(new Touch(id, position, phase));
        }
        foreach (var id in _screenFingers)
        {
            if (!_seenFingers.Contains(id))
            {
                _touches.Add(new Touch(id, _fingerPositions[id], TouchPhase.Ended));
                _fingerPositions.Remove(id);
            }
        }
        _screenFingers.Clear();
        _screenFingers.UnionWith(_seenFingers);
    }

    private static bool GamepadHeld(string button) => button switch
    {
        InputNames.Jump or InputNames.Submit => IsGamepadButtonDown(Gamepad, GamepadButton.RightFaceDown),
        InputNames.NavigateUp => IsGamepadButtonDown(Gamepad, GamepadButton.LeftFaceUp),
        InputNames.NavigateDown => IsGamepadButtonDown(Gamepad, GamepadButton.LeftFaceDown),
        InputNames.NavigateLeft => IsGamepadButtonDown(Gamepad, GamepadButton.LeftFaceLeft),
        InputNames.NavigateRight => IsGamepadButtonDown(Gamepad, GamepadButton.LeftFaceRight),
        InputNames.PageUp => IsGamepadButtonDown(Gamepad, GamepadButton.LeftTrigger1),
        InputNames.PageDown => IsGamepadButtonDown(Gamepad, GamepadButton.RightTrigger1),
        InputNames.Cancel => IsGamepadButtonDown(Gamepad, GamepadButton.RightFaceRight) || IsGamepadButtonDown(Gamepad, GamepadButton.MiddleRight),
        InputNames.Fire => GetGamepadAxisMovement(Gamepad, GamepadAxis.RightTrigger) > 0.3f || IsGamepadButtonDown(Gamepad, GamepadButton.RightTrigger2),
        InputNames.LeftShift => IsGamepadButtonDown(Gamepad, GamepadButton.LeftThumb),
        _ => false,
    };

    private static float Axis(KeyboardKey plus, KeyboardKey plusAlt, KeyboardKey minus, KeyboardKey minusAlt) =>
        (IsKeyDown(plus) || IsKeyDown(plusAlt) ? 1f : 0f) - (IsKeyDown(minus) || IsKeyDown(minusAlt) ? 1f : 0f);

    private static bool AnyDown(KeyboardKey[] keys)
    {
        foreach (var key in keys)
        {
            if (IsKeyDown(key))
            {
                return true;
            }
        }
        return false;
    }

    private static float DeadZone(float value) => MathF.Abs(value) < StickDeadZone ? 0f : value;

    private static Vector2 FlipY(Vector2 p, int height) => new(p.X, height - p.Y);
}
