using System.Numerics;
using Arena.Engine.Diagnostics;
using Arena.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Arena.Desktop;

/// <summary>
/// Writes the keyboard, mouse, touch screen and first gamepad into the engine's input before each
/// frame. Held state comes from polling; presses that began and ended between two frames come
/// from raylib's key queue and the X server's raw mouse buttons, so quick taps still count.
/// </summary>
internal sealed class DeviceInput(Log log, bool followDevice) : IDisposable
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

    // The keys that edit a focused text field; held, they repeat as the system repeats keys.
    private static readonly (KeyboardKey Key, EditKey Edit)[] EditKeys =
    [
        (KeyboardKey.Backspace, EditKey.Backspace), (KeyboardKey.Delete, EditKey.Delete),
        (KeyboardKey.Left, EditKey.Left), (KeyboardKey.Right, EditKey.Right),
        (KeyboardKey.Home, EditKey.Home), (KeyboardKey.End, EditKey.End),
    ];

    private static readonly KeyboardKey[] DesktopKeys =
    [
        KeyboardKey.W, KeyboardKey.A, KeyboardKey.S, KeyboardKey.D,
        KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right,
        KeyboardKey.Space, KeyboardKey.LeftShift, KeyboardKey.Escape, KeyboardKey.F, KeyboardKey.LeftControl,
    ];

    private static readonly MouseButton[] MouseButtons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private readonly FingerPhases _fingers = new();
    private readonly MissedTapFinder[] _missedClicks = [new(), new(), new()];
    private readonly RawMouseButtons? _rawButtons = RawMouseButtons.Open(log);
    private bool _pointerLocked;
    private int _skipDeltaFrames = 2;
    private Vector2 _screenSize;

    /// <summary>F11 or Alt+Enter was pressed this frame: the window asks to switch between window and full screen.</summary>
    public bool FullscreenToggled { get; private set; }

    /// <summary>Reads the devices; while <paramref name="typing"/> into a text field, letters, space and shift only type.</summary>
    public void Update(InputState input, bool typing)
    {
        int height = GetScreenHeight();
        input.ScreenSize = new Vector2(GetScreenWidth(), height);
        bool alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        FullscreenToggled = IsKeyPressed(KeyboardKey.F11) || (alt && IsKeyPressed(KeyboardKey.Enter));
        bool keyTapped = ReadKeys(input, typing, alt);
        ReadText(input);
        input.AddScroll(GetMouseWheelMove());
        var mouse = FlipY(GetMousePosition(), height);
        input.MousePosition = mouse;
        ReadPointerLock(input);
        bool clickTapped = ReadMouseButtons(input, mouse);
        if (followDevice)
        {
            ReadLastDevice(input, tapped: keyTapped || clickTapped);
        }
        ReadScreenTouches(height);
        input.SetTouches(_fingers.NextFrame());
    }

    public void Dispose() => _rawButtons?.Dispose();

    /// <returns>Whether a key was tapped between two frames.</returns>
    private static bool ReadKeys(InputState input, bool typing, bool alt)
    {
        bool tapped = false;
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
            PressEditKey(input, pressed);
            // A key already up again was pressed and let go between two frames.
            if (IsKeyDown(pressed))
            {
                continue;
            }
            if (pressed == KeyboardKey.Tab)
            {
                input.TapButton(shift ? InputNames.NavigatePrevious : InputNames.NavigateNext);
                tapped = true;
            }
            foreach (var (button, keys, whileTyping) in Buttons)
            {
                if (Array.IndexOf(typing ? whileTyping : keys, pressed) >= 0 && !(alt && button == InputNames.Submit))
                {
                    input.TapButton(button);
                    tapped = true;
                }
            }
        }
        foreach (var (key, _) in EditKeys)
        {
            if (IsKeyPressedRepeat(key))
            {
                PressEditKey(input, key);
            }
        }
        return tapped;
    }

    private static void PressEditKey(InputState input, KeyboardKey key)
    {
        foreach (var (editing, edit) in EditKeys)
        {
            if (editing == key)
            {
                input.PressEditKey(edit);
            }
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

    // The pointer is held in the window for mouse look while the game captures it or the right
    // button is down. Losing the window's focus, or Escape, gives it back whatever the game does.
    private void ReadPointerLock(InputState input)
    {
        if (!IsWindowFocused() || IsKeyPressed(KeyboardKey.Escape))
        {
            input.ReleasePointer();
        }
        bool locked = input.PointerCaptureRequested || IsMouseButtonDown(MouseButton.Right);
        if (locked != _pointerLocked)
        {
            _pointerLocked = locked;
            if (locked)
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
        // So it does when the window changes its size (full screen, a resize) and the held pointer moves with it.
        var size = input.ScreenSize;
        if (size != _screenSize)
        {
            _screenSize = size;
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

    // A finger on a touch screen makes touch the device in use; a key, a mouse button or the wheel
    // (held, or tapped between two frames), or the gamepad, makes it the desktop's.
    // Mouse motion alone does not count: touch screens move the pointer too.
    private static void ReadLastDevice(InputState input, bool tapped)
    {
        if (GetTouchPointCount() > 0)
        {
            input.LastDevice = InputDevice.Touch;
        }
        else if (tapped || AnyDown(DesktopKeys) || IsMouseButtonDown(MouseButton.Left) || IsMouseButtonDown(MouseButton.Right)
            || GetMouseWheelMove() != 0f)
        {
            input.LastDevice = InputDevice.KeyboardMouse;
        }
        else if (IsGamepadAvailable(Gamepad) && GamepadInUse())
        {
            input.LastDevice = InputDevice.Gamepad;
        }
    }

    private static bool GamepadInUse()
    {
        foreach (var (button, _, _) in Buttons)
        {
            if (GamepadHeld(button))
            {
                return true;
            }
        }
        return DeadZone(GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX)) != 0f
            || DeadZone(GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY)) != 0f;
    }

    /// <returns>Whether a click came and went between two frames.</returns>
    private bool ReadMouseButtons(InputState input, Vector2 mouse)
    {
        bool tapped = false;
        for (int i = 0; i < MouseButtons.Length; i++)
        {
            bool down = IsMouseButtonDown(MouseButtons[i]);
            input.SetMouseButton(i, down);
            _missedClicks[i].BeginFrame(down || IsMouseButtonPressed(MouseButtons[i]));
        }
        _rawButtons?.Read(_missedClicks, takePresses: IsWindowFocused() && IsCursorOnScreen());
        for (int i = 0; i < MouseButtons.Length; i++)
        {
            if (_missedClicks[i].Tapped)
            {
                input.TapMouseButton(i);
                tapped = true;
            }
        }
        // The left button is a finger on the screen, except while the pointer is held for looking.
        if (_pointerLocked)
        {
            return tapped;
        }
        if (IsMouseButtonDown(MouseButton.Left))
        {
            _fingers.Down(MouseFinger, mouse);
        }
        else if (_missedClicks[0].Tapped)
        {
            _fingers.Tap(MouseFinger, mouse);
        }
        return tapped;
    }

    // Real touch screens: raylib lists the fingers down now.
    private void ReadScreenTouches(int height)
    {
        int count = GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            // Finger 0 is the mouse.
            _fingers.Down(GetTouchPointId(i) + 1, FlipY(GetTouchPosition(i), height));
        }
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
