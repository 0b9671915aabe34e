using System.Runtime.InteropServices;

namespace Arena.Desktop.Native;

/// <summary>
/// Checks that a window can be opened before raylib tries: its window call crashes the whole
/// process when the X display is missing, unreachable, or has no OpenGL.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>Null when a window can be opened; else what stands in the way.</summary>
    public static string? Problem()
    {
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return "DISPLAY is not set";
        }
        if (!NativeLibrary.TryLoad("libGLX.so.0", out _) && !NativeLibrary.TryLoad("libGL.so.1", out _))
        {
            return "no OpenGL library (libGL) is installed";
        }
        nint display;
        try
        {
            display = X11.XOpenDisplay(0);
        }
        catch (DllNotFoundException)
        {
            return "the X11 library (libX11) is not installed";
        }
        if (display == 0)
        {
            return $"the display '{name}' cannot be opened";
        }
        try
        {
            return X11.XQueryExtension(display, "GLX", out _, out _, out _) == 0
                ? $"the display '{name}' has no OpenGL (GLX)"
                : null;
        }
        finally
        {
            X11.XCloseDisplay(display);
        }
    }
}
