using System.Runtime.InteropServices;

namespace Arena.Desktop.Native;

/// <summary>
/// Checks that a window can be opened before raylib tries: its window call crashes the whole
/// process when the X display is missing, unreachable, or has no OpenGL. The probe's connection
/// is held until it is disposed, after the window has opened: an X server without other clients
/// (a private Xvfb) starts itself over when its last client leaves, and the window's own
/// connection would then wait some 40 ms for it.
/// </summary>
internal sealed class DisplayProbe : IDisposable
{
    private nint _display;

    private DisplayProbe(nint display, string? problem)
    {
        _display = display;
        Problem = problem;
    }

    /// <summary>Null when a window can be opened; else what stands in the way.</summary>
    public string? Problem { get; }

    public static DisplayProbe Check()
    {
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return new DisplayProbe(0, "DISPLAY is not set");
        }
        if (!NativeLibrary.TryLoad("libGLX.so.0", out _) && !NativeLibrary.TryLoad("libGL.so.1", out _))
        {
            return new DisplayProbe(0, "no OpenGL library (libGL) is installed");
        }
        nint display;
        try
        {
            display = X11.XOpenDisplay(0);
        }
        catch (DllNotFoundException)
        {
            return new DisplayProbe(0, "the X11 library (libX11) is not installed");
        }
        if (display == 0)
        {
            return new DisplayProbe(0, $"the display '{name}' cannot be opened");
        }
        bool glx = X11.XQueryExtension(display, "GLX", out _, out _, out _) != 0;
        return new DisplayProbe(display, glx ? null : $"the display '{name}' has no OpenGL (GLX)");
    }

    public void Dispose()
    {
        if (_display != 0)
        {
            X11.XCloseDisplay(_display);
            _display = 0;
        }
    }
}
