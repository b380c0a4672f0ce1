using System.Runtime.InteropServices;

namespace Korvane;

/// <summary>
/// Settles memory after a scene load. The old scene is garbage in the oldest generation, which
/// a full collection may not visit for a long time, and the meshes and GPU buffers it freed
/// (the software rasteriser keeps them in the C heap) stay in glibc's arenas; without this the
/// resident size climbs by a step at every mission reload although nothing of it is live.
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
        Collect();
        if (unavailable) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            unavailable = true; // not glibc (musl has no trim)
        }
    }

    /// <summary>A full collection, then the finalisers it queued, then one more for what they let go.</summary>
    public static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
