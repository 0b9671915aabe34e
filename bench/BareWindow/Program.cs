using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BareWindow;

/// <summary>
/// The yardstick of the startup benchmark: the least a Raylib-cs program does to show a frame.
/// It opens a window the size and kind of the game's, clears and presents one frame, and closes.
/// </summary>
public static class Program
{
    public static int Main()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(1280, 720, "Bare window");
        if (!IsWindowReady())
        {
            return 1;
        }
        BeginDrawing();
        ClearBackground(Color.SkyBlue);
        EndDrawing();
        CloseWindow();
        return 0;
    }
}
