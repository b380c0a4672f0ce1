using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Korvane.Engine;
using Korvane.Engine.Web;
using Korvane.Game;

namespace Korvane.Bench;

/// <summary>
/// The main loop while the promo catalogue downloads: the mission on level 1, headless, its
/// first 300 frames (5 s, paced at 60 a second) timed one by one, with the promo server answering at once (the folder
/// tests/promo-server), answering 2 s late, or unreachable (offline). The median and the
/// slowest frame of each show whether the downloads ever hold a frame up.
/// </summary>
[Figure("promo_frames")]
public static class PromoFramesFigure
{
    public static void Run()
    {
        var dir = AppContext.BaseDirectory;
        while (!Directory.Exists(Path.Combine(dir, "tests", "promo-server"))) dir = Path.GetDirectoryName(dir) ?? throw new DirectoryNotFoundException("tests/promo-server");
        var files = new Dictionary<string, byte[]>();
        var root = Path.Combine(dir, "tests", "promo-server");
        foreach (var f in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var path = "/" + Path.GetRelativePath(root, f).Replace('\\', '/');
            files[path] = File.ReadAllBytes(f);
            if (path.EndsWith("/index.html")) files[path[..^"index.html".Length]] = files[path];
        }

        Measure("warm-up", null, 0, files, report: false); // the first mission in a process pays for its code
        Measure("offline", null, 0, files);
        Measure("served", "up", 0, files);
        Measure("slow", "up", 2000, files);
    }

    static void Measure(string mode, string? up, int delayMs, Dictionary<string, byte[]> files, bool report = true)
    {
        using var server = up == null ? null : new Server(files, delayMs);
        var bench = new MissionBench(prepare: w =>
        {
            if (server == null) return;
            var s = promo_settings.Parse(null, _ => null, out _);
            s.local_server = s.global_server = s.geo_service = server.Url;
            s.allow_http = true;
            s.products["korvane"] = new promo_product("KV", account_type.local_account);
            w.SetService(s);
            WebRequests.Install(w, new HttpWebBackend());
        });
        // Paced at 60 frames a second of real time, as the window runs, so the downloads land mid-run.
        var times = new List<double>();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < 300; i++)
        {
            var sw = Stopwatch.StartNew();
            bench.Step();
            times.Add(sw.Elapsed.TotalMilliseconds);
            var due = TimeSpan.FromSeconds((i + 1) / 60.0) - clock.Elapsed;
            if (due > TimeSpan.Zero) Thread.Sleep(due);
        }
        times.RemoveAt(0); // the first frame starts the mission's systems in every mode
        if (!report) return;
        var d = bench.World.FindWithTag(Tags.ads_obj)?.GetComponent<Get_Data_From_Server>();
        int icons = d?.native_images.Count(p => p != null) ?? 0;
        var sorted = times.Order().ToList();
        int inst = d?.Inst_images.Count(p => p != null) ?? 0;
        Report.Figure("promo_frames " + mode, sorted[sorted.Count / 2], "ms/frame",
            note: $"slowest of frames 2 to 300 {sorted[^1]:F2} ms (frame {times.IndexOf(sorted[^1]) + 2}), 99th percentile {sorted[(int)(sorted.Count * 0.99)]:F2} ms; downloaded within the 5 s: {icons} of 5 icons, {inst} full-screen picture(s)");
    }

    /// <summary>The catalogue folder over HTTP on 127.0.0.1, every answer after the given delay.</summary>
    sealed class Server : IDisposable
    {
        readonly TcpListener listener = new(IPAddress.Loopback, 0);
        readonly CancellationTokenSource stop = new();
        public string Url { get; }

        public Server(Dictionary<string, byte[]> files, int delayMs)
        {
            listener.Start();
            Url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
            _ = Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    TcpClient c;
                    try { c = await listener.AcceptTcpClientAsync(stop.Token); } catch (Exception) { return; }
                    _ = Task.Run(async () =>
                    {
                        using (c)
                            try
                            {
                                var s = c.GetStream();
                                var r = new StreamReader(s, Encoding.ASCII, false, 1024, true);
                                var path = (await r.ReadLineAsync() ?? "").Split(' ').ElementAtOrDefault(1) ?? "/";
                                while (await r.ReadLineAsync() is { Length: > 0 }) { }
                                if (delayMs > 0) await Task.Delay(delayMs, stop.Token);
                                var ok = files.TryGetValue(path, out var body);
                                body ??= Encoding.ASCII.GetBytes("not found");
                                await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {(ok ? "200 OK" : "404 Not Found")}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"));
                                await s.WriteAsync(body);
                            }
                            catch (Exception) { }
                    });
                }
            });
        }

        public void Dispose() { stop.Cancel(); listener.Stop(); }
    }
}
