using System.Globalization;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace BareWindow;

/// <summary>
/// The yardstick of the startup and memory benchmarks: the least a Raylib-cs program does to show
/// frames. It opens a window the size and kind of the game's, clears and presents one frame (or,
/// given a number of seconds, frames at 60 a second for that long, as the game's window paces
/// them), and closes. Usage: <c>BareWindow [seconds]</c>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        double seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 0;
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(1280, 720, "Bare window");
        if (!IsWindowReady())
        {
            return 1;
        }
        SetTargetFPS(seconds > 0 ? 60 : 0);
        do
        {
            BeginDrawing();
            ClearBackground(Color.SkyBlue);
            EndDrawing();
        }
        while (GetTime() < seconds && !WindowShouldClose());
        CloseWindow();
        return 0;
    }
}
