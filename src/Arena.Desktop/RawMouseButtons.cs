using System.Runtime.InteropServices;
using Arena.Desktop.Native;
using Arena.Engine.Diagnostics;
using Arena.Engine.Input;

namespace Arena.Desktop;

/// <summary>
/// The X server's raw mouse-button events, read on a connection of our own. raylib looks at the
/// buttons once a frame, so a click whose press and release both come between two looks (a
/// touchpad tap, a quick click on a slow frame) never shows there; the raw events still carry it.
/// Raw events come from the whole screen, so a press counts only while our window has the focus
/// and the pointer.
/// </summary>
internal sealed unsafe partial class RawMouseButtons : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int RawEventDetailOffset = 56; // XIRawEvent.detail, the button number

    private readonly nint _display;
    private readonly int _opcode;

    private RawMouseButtons(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Listens for raw button events, or says why it cannot (no X server, no XInput 2) and returns null.</summary>
    public static RawMouseButtons? Open(Log log)
    {
        try
        {
            nint display = X11.XOpenDisplay(0);
            if (display == 0)
            {
                log.Debug("Quick clicks may be lost: no X display to read raw mouse buttons from");
                return null;
            }
            int major = 2, minor = 2;
            if (X11.XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0
                || XIQueryVersion(display, ref major, ref minor) != 0 || major < 2)
            {
                X11.XCloseDisplay(display);
                log.Debug("Quick clicks may be lost: the X server has no XInput 2");
                return null;
            }
            SelectRawButtons(display);
            return new RawMouseButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Debug($"Quick clicks may be lost: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Hands the raw events that came since the last call to the finders of the buttons, indexed
    /// as the engine numbers mouse buttons (left, right, middle).
    /// </summary>
    public void Read(MissedTapFinder[] buttons, bool takePresses)
    {
        byte* buffer = stackalloc byte[X11.EventSize];
        var cookie = (EventCookie*)buffer;
        while (X11.XPending(_display) > 0)
        {
            X11.XNextEvent(_display, buffer);
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode || XGetEventData(_display, cookie) == 0)
            {
                continue;
            }
            int button = *(int*)((byte*)cookie->Data + RawEventDetailOffset) switch
            {
                1 => 0,
                3 => 1,
                2 => 2,
                _ => -1,
            };
            if (button >= 0 && cookie->EventType == RawButtonRelease)
            {
                buttons[button].RawRelease();
            }
            else if (button >= 0 && cookie->EventType == RawButtonPress && takePresses)
            {
                buttons[button].RawPress();
            }
            XFreeEventData(_display, cookie);
        }
    }

    public void Dispose() => X11.XCloseDisplay(_display);

    private static void SelectRawButtons(nint display)
    {
        byte* bits = stackalloc byte[4];
        new Span<byte>(bits, 4).Clear();
        bits[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
        bits[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
        var mask = new EventMask { DeviceId = AllMasterDevices, Length = 4, Bits = bits };
        XISelectEvents(display, X11.XDefaultRootWindow(display), &mask, 1);
        X11.XFlush(display);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int Length;
        public byte* Bits;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EventType;
        public uint Cookie;
        public void* Data;
    }

    [LibraryImport(LibX11)]
    private static partial int XGetEventData(nint display, EventCookie* cookie);

    [LibraryImport(LibX11)]
    private static partial void XFreeEventData(nint display, EventCookie* cookie);

    [LibraryImport(LibXi)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(LibXi)]
    private static partial int XISelectEvents(nint display, nuint window, EventMask* masks, int count);
}
