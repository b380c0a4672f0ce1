using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Korvane.Smoke.Tests.Window;

/// <summary>
/// The game with a promo server that is down, one that takes connections and never answers, and
/// one that answers with garbage: the bot plays level 1, closes the full-screen promo at the end
/// and presses NEXT, and the game is back in the menus with nothing wrong on screen or in the log.
/// Nothing waits on the server, so a server that never answers changes nothing the player sees.
/// </summary>
public sealed class PromoServerSmokeTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("korvane-promo-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    public enum ServerMode { Stopped, Silent, Garbage }

    /// <summary>A server on 127.0.0.1 that misbehaves in one way; it counts the connections it took.</summary>
    sealed class BadServer : IDisposable
    {
        readonly TcpListener? listener;
        readonly List<TcpClient> held = new();
        readonly CancellationTokenSource stop = new();
        public int Port { get; }
        public int Connections;

        public BadServer(ServerMode mode)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            Port = ((IPEndPoint)probe.LocalEndpoint).Port;
            if (mode == ServerMode.Stopped) { probe.Stop(); return; }
            listener = probe;
            _ = Task.Run(async () =>
            {
                var noise = new Random(7);
                while (!stop.IsCancellationRequested)
                {
                    TcpClient client;
                    try { client = await listener.AcceptTcpClientAsync(stop.Token); }
                    catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
                    Interlocked.Increment(ref Connections);
                    if (mode == ServerMode.Silent) { lock (held) held.Add(client); continue; }
                    _ = Task.Run(async () =>
                    {
                        using (client)
                        {
                            var s = client.GetStream();
                            var buffer = new byte[4096];
                            try { await s.ReadAsync(buffer, stop.Token); } catch (Exception e) when (e is IOException or OperationCanceledException) { return; }
                            var body = new byte[3000];
                            lock (noise) noise.NextBytes(body);
                            var head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: text/html\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                            try { await s.WriteAsync(head, stop.Token); await s.WriteAsync(body, stop.Token); }
                            catch (Exception e) when (e is IOException or OperationCanceledException) { }
                        }
                    });
                }
            });
        }

        public void Dispose()
        {
            stop.Cancel();
            listener?.Stop();
            lock (held) foreach (var c in held) c.Dispose();
        }
    }

    [Theory]
    [InlineData(ServerMode.Stopped)]
    [InlineData(ServerMode.Silent)]
    [InlineData(ServerMode.Garbage)]
    public void A_mission_plays_and_returns_to_the_menu_whatever_the_promo_server_does(ServerMode mode)
    {
        using var server = new BadServer(mode);
        var url = $"http://127.0.0.1:{server.Port}";
        var data = Path.Combine(dir, "data");
        var shot = Path.Combine(dir, "menu.png");
        var env = new Dictionary<string, string?>
        {
            ["KORVANE_PROMO_URL"] = url,
            ["KORVANE_GEO_URL"] = url,
            ["KORVANE_PROMO_ALLOW_HTTP"] = "1",
            ["KORVANE_NO_BROWSER"] = "1",
        };
        // Level 1 takes the playing bot about 25 s of game time; the frames cover it, the end,
        // the promo's countdown and a moment in the menu, even at a slow software frame rate.
        var r = GameProcess.Run(GameProcess.Xvfb, ["-a", "-s", "-screen 0 1280x800x24", GameProcess.Dotnet, GameProcess.GameDll,
            "--level", "1", "--bot", "play", "--bot-home", "--seed", "1", "--frames", "2600", "--screenshot", shot,
            "--data-dir", data], env, timeoutSeconds: 240);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}; stderr: {r.Stderr}");
        Assert.DoesNotContain("ERROR", r.Stderr);
        int home = r.Stderr.IndexOf("loading main_menu", StringComparison.Ordinal);
        Assert.True(home > 0, "the game did not go back to the menu:\n" + r.Stderr);
        Assert.Contains("\"levels_unlocked\"", File.ReadAllText(Path.Combine(data, "settings.json")));
        if (mode != ServerMode.Stopped) Assert.True(server.Connections > 0, "the game never reached the server");
        var png = PngImage.Read(shot);
        Assert.True(png.LumaDeviation() > 12 && png.DistinctColours() > 200, "the menu frame looks blank");
    }
}
