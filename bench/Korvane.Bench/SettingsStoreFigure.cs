using System.Diagnostics;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>
/// Cost of one durable settings set (whole-file atomic replace with a flush to disk) in a store
/// of the game's size, over a burst of 1,000 sets; the preload's 25 sets in a row, and in one batch, are noted.
/// </summary>
[Figure("settings_set")]
public static class SettingsStoreFigure
{
    public static void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "korvane-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var store = new FileSettingsStore(dir);
            for (int k = 0; k < 40; k++) store.SetInt("filler_" + k, k);
            for (int n = 0; n < 50; n++) store.SetInt("warm", n);

            const int burst = 1000;
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int n = 0; n < burst; n++) store.SetInt("counter", n);
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;

            var pre = Stopwatch.StartNew();
            for (int n = 0; n < 25; n++) store.SetFloat("preload_" + n, n * 0.5f);
            pre.Stop();

            // The first launch seeds its keys in one batch: one replacement for the lot.
            var batched = Stopwatch.StartNew();
            using (store.Batch())
                for (int n = 0; n < 25; n++) store.SetFloat("seeded_" + n, n * 0.5f);
            batched.Stop();

            Report.Figure("settings_set", sw.Elapsed.TotalMilliseconds / burst, "ms/set",
                bytesPerOp: (double)bytes / burst,
                note: $"{burst}-set burst {sw.Elapsed.TotalMilliseconds:F0} ms; 25 new keys in a row {pre.Elapsed.TotalMilliseconds:F1} ms, in one batch {batched.Elapsed.TotalMilliseconds:F1} ms");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch { }
        }
    }
}
