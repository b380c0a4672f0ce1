using System.Diagnostics;
using Korvane.Engine.Web;

namespace Korvane.Bench;

/// <summary>
/// Checking and decoding one downloaded promo picture in managed code, as the download worker
/// does off the main loop: the 1280x720 full-screen picture and a 128x128 icon of
/// tests/promo-server, median over 40 decodes each.
/// </summary>
[Figure("promo_picture")]
public static class PromoPictureFigure
{
    public static void Run()
    {
        var dir = AppContext.BaseDirectory;
        while (!Directory.Exists(Path.Combine(dir, "tests", "promo-server"))) dir = Path.GetDirectoryName(dir) ?? throw new DirectoryNotFoundException("tests/promo-server");
        var full = File.ReadAllBytes(Path.Combine(dir, "tests", "promo-server", "inst", "1.jpg"));
        var icon = File.ReadAllBytes(Path.Combine(dir, "tests", "promo-server", "KV", "native", "1.jpg"));
        double fullMs = Median(full), iconMs = Median(icon);
        Report.Figure("promo_picture", fullMs, "ms/picture",
            note: $"1280x720 full-screen picture ({full.Length / 1024} KB) {fullMs:F2} ms; 128x128 icon {iconMs:F3} ms; median of 40, on a worker thread in the game");
    }

    static double Median(byte[] jpeg)
    {
        for (int i = 0; i < 5; i++) JpegPicture.Decode(jpeg, 2048, out _);
        var times = new List<double>();
        for (int i = 0; i < 40; i++)
        {
            var sw = Stopwatch.StartNew();
            if (JpegPicture.Decode(jpeg, 2048, out var why) == null) throw new InvalidDataException(why);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return times[times.Count / 2];
    }
}
