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

    private static readonly (string Button, KeyboardKey[] Keys)[] Buttons =
    [
        (InputNames.Jump, [KeyboardKey.Space]),
        (InputNames.LeftShift, [KeyboardKey.LeftShift]),
        (InputNames.Cancel, [KeyboardKey.Escape]),
        (InputNames.Fire, [KeyboardKey.F, KeyboardKey.LeftControl]),
    ];

    private static readonly KeyboardKey[] DesktopKeys =
    [
        KeyboardKey.W, KeyboardKey.A, KeyboardKey.S, KeyboardKey.D,
        KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right,
        KeyboardKey.Space, KeyboardKey.LeftShift, KeyboardKey.Escape, KeyboardKey.F, KeyboardKey.LeftControl,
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

    /// <summary>Reads the devices; while <paramref name="typing"/> into a text field, letters, space and shift only type.</summary>
    public void Update(InputState input, bool typing)
    {
        int height = GetScreenHeight();
        input.ScreenSize = new Vector2(GetScreenWidth(), height);
        ReadKeys(input, typing);
        ReadText(input);
        var mouse = FlipY(GetMousePosition(), height);
        input.MousePosition = mouse;
        ReadLastDevice(input);
        ReadPointerLock(input);
        _touches.Clear();
        ReadMouseTouch(input, mouse);
        ReadScreenTouches(height);
        input.SetTouches(_touches);
    }

    private void ReadKeys(InputState input, bool typing)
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

        foreach (var (button, keys) in Buttons)
        {
            bool keyboard = (!typing || button == InputNames.Cancel) && AnyDown(keys);
            input.SetButton(button, keyboard || (pad && GamepadHeld(button)));
        }
        for (int key; (key = GetKeyPressed()) != 0;)
        {
            var pressed = (KeyboardKey)key;
            if (pressed == KeyboardKey.Backspace)
            {
                input.PressBackspace();
                continue;
            }
            foreach (var (button, keys) in Buttons)
            {
                // A key already up again was pressed and let go between two frames.
                if ((!typing || button == InputNames.Cancel) && Array.IndexOf(keys, pressed) >= 0 && !IsKeyDown(pressed))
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
        var delta = GetMouseDelta();
        if (_skipDeltaFrames > 0)
        {
            _skipDeltaFrames--;
            delta = Vector2.Zero;
        }
        input.MouseDelta = _pointerLocked ? new Vector2(delta.X, -delta.Y) : Vector2.Zero;
    }

    // A finger on a touch screen makes touch the device in use; a key, a mouse button or the wheel,
    // or the gamepad, makes it the desktop's. Mouse motion alone does not count: touch screens move
    // the pointer too.
    private static void ReadLastDevice(InputState input)
    {
        if (GetTouchPointCount() > 0)
        {
            input.LastDevice = InputDevice.Touch;
        }
        else if (AnyDown(DesktopKeys) || IsMouseButtonDown(MouseButton.Left) || IsMouseButtonDown(MouseButton.Right)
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
        foreach (var (button, _) in Buttons)
        {
            if (GamepadHeld(button))
            {
                return true;
            }
        }
        return DeadZone(GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX)) != 0f
            || DeadZone(GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY)) != 0f;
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
        InputNames.Jump => IsGamepadButtonDown(Gamepad, GamepadButton.RightFaceDown),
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
