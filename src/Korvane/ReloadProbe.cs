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
    long rssBefore, heapBefore;

    public ReloadProbe(int reloads) { this.reloads = reloads; }

    /// <summary>Call after each drawn frame; true when the probe has printed its line and the window should close.</summary>
    public bool AfterFrame(World world, Action? restarted)
    {
        frame++;
        if (frame % FramesPerLoad != 0) return false;
        if (done == 0 && rssBefore == 0)
        {
            (rssBefore, heapBefore) = Measure();
        }
        if (done == reloads)
        {
            var (rss, heap) = Measure();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"reloads\": {reloads}, \"rss_before_mb\": {rssBefore / 1048576.0:0.0}, \"rss_after_mb\": {rss / 1048576.0:0.0}, \"heap_before_mb\": {heapBefore / 1048576.0:0.0}, \"heap_after_mb\": {heap / 1048576.0:0.0}}}"));
            return true;
        }
        SceneManager.For(world).LoadScene(MissionLevels.Scene);
        done++;
        restarted?.Invoke();
        return false;
    }

    // Both points are taken the same way the game settles after a load: collected and trimmed.
    static (long rss, long heap) Measure()
    {
        NativeHeap.Trim();
        return (ResidentBytes(), GC.GetTotalMemory(false));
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
