using System.Runtime.InteropServices;

namespace Korvane;

/// <summary>
/// Gives the C heap's free memory back to the system. A mission reload frees the old scene's
/// meshes, GPU buffers (the software rasteriser keeps them in the C heap) and physics buffers,
/// but glibc keeps freed blocks in its arenas, so without this the resident size climbs by a
/// step at every reload although nothing is live.
/// </summary>
static class NativeHeap
{
    static bool unavailable = !OperatingSystem.IsLinux();

    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int MallocTrim(nuint pad);

    /// <summary>
    /// Collect the managed heap first (what the old scene held is freed with it, including the
    /// native memory behind finalisable handles), then trim.
    /// </summary>
    public static void Trim()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        if (unavailable) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            unavailable = true; // not glibc (musl has no trim)
        }
    }
}
