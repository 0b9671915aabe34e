using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Arena.Desktop.Native;

/// <summary>
/// raylib's log lines on stdout, as raylib prints them, from warnings up: its INFO lines are not
/// worth reading. raylib's log level is one for the whole process, so a thread that wants the
/// warnings of one call of its own unprinted says so for itself (<see cref="Quietly"/>) while other
/// threads go on with theirs: the sound device opens beside the window.
/// </summary>
internal static unsafe class RaylibLog
{
    [ThreadStatic]
    private static bool t_quiet;

    /// <summary>Sets the level and the printer, once, before the first raylib call that may log.</summary>
    public static void Install()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetTraceLogCallback(&Print);
    }

    /// <summary>Runs <paramref name="call"/> with its warnings unprinted on this thread; its errors still show.</summary>
    public static T Quietly<T>(Func<T> call)
    {
        t_quiet = true;
        try
        {
            return call();
        }
        finally
        {
            t_quiet = false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Print(int level, sbyte* text, sbyte* args)
    {
        var kind = (TraceLogLevel)level;
        if (t_quiet && kind < TraceLogLevel.Error)
        {
            return;
        }
        Console.Out.WriteLine(Prefix(kind) + Logging.GetLogMessage((nint)text, (nint)args));
        if (kind == TraceLogLevel.Fatal)
        {
            // raylib ends the program after a fatal line of its own printing, and relies on it.
            Environment.Exit(1);
        }
    }

    private static string Prefix(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Trace => "TRACE: ",
        TraceLogLevel.Debug => "DEBUG: ",
        TraceLogLevel.Info => "INFO: ",
        TraceLogLevel.Warning => "WARNING: ",
        TraceLogLevel.Error => "ERROR: ",
        _ => "FATAL: ",
    };
}
