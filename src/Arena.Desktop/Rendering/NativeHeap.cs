using System.Runtime.InteropServices;

namespace Arena.Desktop.Rendering;

/// <summary>
/// Keeps the C heap's freed memory for reuse. Software GL allocates its per-frame buffers (binned
/// triangles, shaded corners) afresh each frame and frees them when the frame is shown; with the C
/// library's defaults the larger ones are mapped and unmapped each time and the top of the heap is
/// handed back, so every frame pays again for the kernel to zero those pages (a third of the bare
/// reference's time handing a frame to GL). The memory kept is the frame's own peak, reached anyway.
/// </summary>
internal static partial class NativeHeap
{
    // mallopt parameters of the GNU C library.
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;

    // The largest mapping threshold the library accepts on 64-bit; buffers under it come from the heap.
    private const int KeepUnder = 32 << 20;
    private const int KeepFree = 512 << 20;

    /// <summary>Applies the policy for the whole process; does nothing where the C library has no such settings.</summary>
    public static void KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            mallopt(MmapThreshold, KeepUnder);
            mallopt(TrimThreshold, KeepFree);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not the GNU C library: its own defaults stay.
        }
    }

    [LibraryImport("libc.so.6")]
    private static partial int mallopt(int parameter, int value);
}
