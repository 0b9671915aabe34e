using Arena.Engine.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Arena.Desktop.Native;

/// <summary>
/// Where F12 could not be taken from raylib, its recorder still acts: Ctrl+F12 starts and stops a
/// GIF, and a recording crashes if the window shrinks under it. The game sees the same keys, so it
/// follows the recorder's state and holds the window at its size while a recording runs.
/// </summary>
internal sealed class RaylibRecorderGuard
{
    private const int MinWidth = 160;
    private const int MinHeight = 120;

    private bool _recording;

    /// <summary>Follows this frame's F12 presses; returns how many ask for a screenshot of the game's own.</summary>
    public int Follow(Log log)
    {
        if (!IsKeyPressed(KeyboardKey.F12))
        {
            return 0;
        }
        if (!IsKeyDown(KeyboardKey.LeftControl))
        {
            return 1;
        }
        _recording = !_recording;
        if (_recording)
        {
            SetWindowMinSize(GetScreenWidth(), GetScreenHeight());
            log.Info("raylib records a GIF until Ctrl+F12 again; the window keeps its size meanwhile");
        }
        else
        {
            SetWindowMinSize(MinWidth, MinHeight);
        }
        return 0;
    }
}
