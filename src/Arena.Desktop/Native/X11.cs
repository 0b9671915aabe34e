/*
 * Binds the libX11 calls and protocol constants that DisplayProbe and ScreenshotKey use. Each of
 * them opens its own connection with XOpenDisplay, passes the handle to the other calls and ends
 * with XCloseDisplay. The library loads on first use, so its absence surfaces as a
 * DllNotFoundException, which both catch around XOpenDisplay. Window ids and atoms are nuint
 * because C's unsigned long is pointer-sized on 64-bit Linux.
 */
using System.Runtime.InteropServices;

namespace Arena.Desktop.Native;

/// <summary>The few Xlib calls the game makes itself, beside raylib's own connection.</summary>
internal static unsafe partial class X11
{
    private const string Library = "libX11.so.6";

    public const int KeyPress = 2;
    public const int KeyRelease = 3;
    /// <summary>
    /// Makes the grab cover F12 with whatever modifiers are held, Ctrl+F12 included.
    /// </summary>
    public const uint AnyModifier = 1 << 15;
    public const int GrabModeAsync = 1;
    /// <summary>
    /// A keysym, not the key code that events carry; XKeysymToKeycode translates it for the current
    /// keyboard.
    /// </summary>
    public const nuint XK_F12 = 0xFFC9;

    /// <summary>An XEvent is a union of 24 longs.</summary>
    public const int EventSize = 24 * 8;

    /// <summary>Where the key code sits in an XKeyEvent on a 64-bit system.</summary>
    public const int KeyCodeOffset = 84;

    /// <summary>
    /// A name of 0 makes Xlib read DISPLAY; the result is 0 when no connection can be made.
    /// </summary>
    [LibraryImport(Library)]
    public static partial nint XOpenDisplay(nint name);

    [LibraryImport(Library)]
    public static partial int XCloseDisplay(nint display);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport(Library)]
    public static partial nuint XDefaultRootWindow(nint display);

    /// <summary>
    /// Returns 0 on failure. The children array belongs to the caller, who releases it with XFree.
    /// </summary>
    [LibraryImport(Library)]
    public static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);

    [LibraryImport(Library)]
    public static partial int XFree(nint data);

    /// <summary>
    /// With onlyIfExists at 1, an unknown name yields 0 instead of creating the atom.
    /// </summary>
    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    /// <summary>
    /// Here 0 means success, unlike XQueryTree. Offset and length count 32-bit units, and data must
    /// go to XFree.
    /// </summary>
    [LibraryImport(Library)]
    public static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint requestedType, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport(Library)]
    public static partial byte XKeysymToKeycode(nint display, nuint keysym);

    [LibraryImport(Library)]
    public static partial int XFlush(nint display);

    [LibraryImport(Library)]
    public static partial int XPending(nint display);

    /// <summary>
    /// Blocks while the queue is empty, so TakePresses asks XPending first. The buffer must hold
    /// EventSize bytes.
    /// </summary>
    [LibraryImport(Library)]
    public static partial int XNextEvent(nint display, byte* eventReturn);

    [LibraryImport(Library)]
    public static partial int XkbSetDetectableAutoRepeat(nint display, int detectable, out int supported);
}
