using System.Globalization;
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// `--reloads N`: loads the mission, lets it run, then reloads it N times in a row as the
/// restart button does, and prints the process's resident memory and managed heap before the
/// first reload and after the last as one JSON line. What a reload leaves behind in native
/// buffers (textures, meshes, sounds) shows here and not in the managed heap.
/// </summary>
sealed class ReloadProbe
{
    // Frames between reloads: enough for the mission to start, draw every cell and play sounds.
    const int FramesPerLoad = 45;

    readonly int reloads;
    int frame, done;
    long rssBefore, heapBefore, settledBefore;

    public ReloadProbe(int reloads) { this.reloads = reloads; }

    /// <summary>Call after each drawn frame; true when the probe has printed its line and the window should close.</summary>
    public bool AfterFrame(World world, Action? restarted)
    {
        frame++;
        if (frame % FramesPerLoad != 0) return false;
        if (done == 0 && rssBefore == 0)
        {
            (rssBefore, heapBefore, settledBefore) = Measure();
        }
        if (done == reloads)
        {
            var (rss, heap, settled) = Measure();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"reloads\": {reloads}, \"rss_before_mb\": {Mb(rssBefore)}, \"rss_after_mb\": {Mb(rss)}, \"settled_before_mb\": {Mb(settledBefore)}, \"settled_after_mb\": {Mb(settled)}, \"heap_before_mb\": {Mb(heapBefore)}, \"heap_after_mb\": {Mb(heap)}}}"));
            return true;
        }
        world.GetOrAddSystem<SceneManager>().LoadScene(MissionLevels.Scene);
        done++;
        restarted?.Invoke();
        return false;
    }

    static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Resident memory as the system sees it (the managed heap collected, so its own churn does
    /// not count), the managed heap, and resident memory once the C heap is trimmed as after a
    /// load: the first carries what play since the last load freed but the allocator still
    /// holds, the last is what is really in use.
    /// </summary>
    static (long rss, long heap, long settled) Measure()
    {
        NativeHeap.Collect();
        long rss = ResidentBytes(), heap = GC.GetTotalMemory(false);
        NativeHeap.Trim();
        return (rss, heap, ResidentBytes());
    }

    /// <summary>VmRSS from /proc (the working set elsewhere).</summary>
    static long ResidentBytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        using var p = System.Diagnostics.Process.GetCurrentProcess();
        return p.WorkingSet64;
    }
}
