using System.Runtime.InteropServices;
using Arena.Engine.Diagnostics;

namespace Arena.Desktop.Native;

/// <summary>
/// Takes F12 away from raylib. Its built-in F12 screenshot and Ctrl+F12 GIF recorder act on their
/// own, and a recording crashes the process when the window shrinks. A passive grab of F12 on the
/// game's window, made on a second X connection, hands every F12 press to that connection, so raylib
/// never sees the key and the game takes its own screenshot instead.
/// </summary>
internal sealed unsafe class ScreenshotKey : IDisposable
{
    private readonly nint _display;
    private readonly byte _keycode;
    private readonly byte[] _event = new byte[X11.EventSize];
    private bool _held;

    private ScreenshotKey(nint display, byte keycode)
    {
        _display = display;
        _keycode = keycode;
    }

    /// <summary>Grabs F12 on this process's window; null when that cannot be done (raylib then keeps its keys).</summary>
    public static ScreenshotKey? Take(Log log)
    {
        nint display;
        try
        {
            display = X11.XOpenDisplay(0);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        if (display == 0)
        {
            return null;
        }
        nuint window = FindOwnWindow(display);
        byte keycode = X11.XKeysymToKeycode(display, X11.XK_F12);
        if (window == 0 || keycode == 0 || !Grab(display, keycode, window))
        {
            X11.XCloseDisplay(display);
            log.Warning("F12 stays raylib's: its screenshots and recordings go to the screenshots folder");
            return null;
        }
        // Held keys repeat as presses alone, not as release-press pairs.
        X11.XkbSetDetectableAutoRepeat(display, 1, out _);
        return new ScreenshotKey(display, keycode);
    }

    /// <summary>The F12 presses since the last call; a key held down counts once.</summary>
    public int TakePresses()
    {
        int presses = 0;
        fixed (byte* e = _event)
        {
            while (X11.XPending(_display) > 0)
            {
                X11.XNextEvent(_display, e);
                int type = *(int*)e;
                if (e[X11.KeyCodeOffset] != _keycode)
                {
                    continue;
                }
                if (type == X11.KeyPress)
                {
                    presses += _held ? 0 : 1;
                    _held = true;
                }
                else if (type == X11.KeyRelease)
                {
                    _held = false;
                }
            }
        }
        return presses;
    }

    public void Dispose() => X11.XCloseDisplay(_display);

    // A refused grab (another program holds F12) comes back as an error. Asked for as a checked
    // request through the connection's XCB side, the error is handed back to the caller instead of
    // going to Xlib's error handler, which is one for the whole process and would end it; so the
    // grab needs no handler of its own and may be made beside raylib's thread.
    private static bool Grab(nint display, byte keycode, nuint window)
    {
        nint connection;
        try
        {
            connection = Xcb.XGetXCBConnection(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        uint cookie = Xcb.xcb_grab_key_checked(connection, 0, (uint)window, (ushort)X11.AnyModifier, keycode, X11.GrabModeAsync, X11.GrabModeAsync);
        nint error = Xcb.xcb_request_check(connection, cookie);
        if (error == 0)
        {
            return true;
        }
        NativeMemory.Free((void*)error);
        return false;
    }

    // GLFW marks its windows with the process id; a window manager may have put ours inside a frame.
    private static nuint FindOwnWindow(nint display)
    {
        nuint pidAtom = X11.XInternAtom(display, "_NET_WM_PID", 1);
        return pidAtom == 0 ? 0 : Search(display, X11.XDefaultRootWindow(display), pidAtom, Environment.ProcessId, depth: 0);
    }

    private static nuint Search(nint display, nuint window, nuint pidAtom, long pid, int depth)
    {
        if (ProcessOf(display, window, pidAtom) == pid)
        {
            return window;
        }
        if (depth >= 3 || X11.XQueryTree(display, window, out _, out _, out nint children, out uint count) == 0 || children == 0)
        {
            return 0;
        }
        try
        {
            var list = (nuint*)children;
            for (uint i = 0; i < count; i++)
            {
                nuint found = Search(display, list[i], pidAtom, pid, depth + 1);
                if (found != 0)
                {
                    return found;
                }
            }
            return 0;
        }
        finally
        {
            X11.XFree(children);
        }
    }

    private static long ProcessOf(nint display, nuint window, nuint pidAtom)
    {
        const nuint AnyPropertyType = 0;
        if (X11.XGetWindowProperty(display, window, pidAtom, 0, 1, 0, AnyPropertyType,
                out _, out int format, out nuint items, out _, out nint data) != 0 || data == 0)
        {
            return -1;
        }
        try
        {
            // Xlib hands 32-bit properties over as longs.
            return format == 32 && items >= 1 ? Marshal.ReadInt64(data) : -1;
        }
        finally
        {
            X11.XFree(data);
        }
    }
}
