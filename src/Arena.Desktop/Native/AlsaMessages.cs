using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Arena.Desktop.Native;

/// <summary>
/// Keeps ALSA's own error printer off the terminal. On a machine without a sound card, the sound
/// library's probe of ALSA prints a few dozen "ALSA lib ..." lines before it gives up; the game
/// says once that it runs silent instead. ALSA's handler is process-wide, so it is set before the
/// sound device is opened and stays for the whole run.
/// </summary>
internal static unsafe partial class AlsaMessages
{
    private const string Library = "libasound.so.2";

    private static int s_hidden;

    /// <summary>How many messages ALSA wanted to print since <see cref="Hide"/>.</summary>
    public static int Hidden => Volatile.Read(ref s_hidden);

    /// <summary>Installs a handler that counts ALSA's messages instead of printing them; false when there is no ALSA.</summary>
    public static bool Hide()
    {
        if (!NativeLibrary.TryLoad(Library, out _))
        {
            return false;
        }
        try
        {
            // The handler is variadic in C; a function that takes only the fixed arguments is
            // called correctly on the 64-bit Linux calling conventions.
            return snd_lib_error_set_handler((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Count) == 0;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Count(nint file, int line, nint function, int error, nint format) => Interlocked.Increment(ref s_hidden);

    [LibraryImport(Library)]
    private static partial int snd_lib_error_set_handler(nint handler);
}
