using System.Runtime.InteropServices;

namespace Arena.Desktop.Native;

/// <summary>The XCB side of an Xlib connection, for requests whose errors the caller wants back rather than in Xlib's handler.</summary>
internal static partial class Xcb
{
    [LibraryImport("libX11-xcb.so.1")]
    public static partial nint XGetXCBConnection(nint display);

    /// <summary>Returns the request's cookie (its sequence number) for <see cref="xcb_request_check"/>.</summary>
    [LibraryImport("libxcb.so.1")]
    public static partial uint xcb_grab_key_checked(nint connection, byte ownerEvents, uint window, ushort modifiers, byte key, byte pointerMode, byte keyboardMode);

    /// <summary>Waits for the request's reply; its error, to be freed by the caller, or 0 when it succeeded.</summary>
    [LibraryImport("libxcb.so.1")]
    public static partial nint xcb_request_check(nint connection, uint cookie);
}
