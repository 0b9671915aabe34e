namespace Arena.TestKit;

/// <summary>Named pipes, which wait for a writer when opened: what a game that reads files blindly would hang on.</summary>
public static class Fifo
{
    /// <summary>Makes a named pipe at <paramref name="path"/>; true when it was made.</summary>
    public static bool Make(string path) => mkfifo(path, 0b110_110_110) == 0;

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
#pragma warning disable CA2101, SYSLIB1054 // a plain ASCII path, for a test
    private static extern int mkfifo(string path, uint mode);
#pragma warning restore CA2101, SYSLIB1054
}
