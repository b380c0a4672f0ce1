/*
 * Listens on a loopback port picked by the system and serves a table of canned answers, handling
 * connections on separate tasks so that a delayed answer does not hold up the next request. The
 * constructor starts the listener before it builds Url, because the port number is known only
 * then. Tests may change the table while requests run, and Requested records the paths in the
 * order they were parsed. Dispose cancels the token that the accept loop, the reads, the delays
 * and the writes share.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Korvane.Game.Tests.Promo;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 for one test: GET by path, each answer a status, a body
/// and an optional delay. Unknown paths answer 404 with an HTML page, as web servers do.
/// </summary>
public sealed class PromoServer : IDisposable
{
    public sealed record Answer(int Status, byte[] Body, string Type, int DelayMs = 0);

    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly ConcurrentDictionary<string, Answer> answers = new(StringComparer.Ordinal);

    public string Url { get; }
    /// <summary>The answer for paths without their own (null: a 404 HTML page).</summary>
    public Answer? Fallback { get; set; }
    public ConcurrentQueue<string> Requested { get; } = new();

    public PromoServer()
    {
        listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        _ = Task.Run(Accept);
    }

    public PromoServer Page(string path, string text, int status = 200, int delayMs = 0) =>
        Set(path, new Answer(status, Encoding.UTF8.GetBytes(text), "text/html; charset=utf-8", delayMs));

    public PromoServer Picture(string path, byte[] bytes, int delayMs = 0) =>
        Set(path, new Answer(200, bytes, "image/jpeg", delayMs));

    public PromoServer Set(string path, Answer answer) { answers[path] = answer; return this; }

    /// <summary>Serve every file under <paramref name="dir"/> at its relative path (a folder's index.html at the folder's path too).</summary>
    public PromoServer Folder(string dir)
    {
        foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
        {
            // Paths become URL style whatever the platform's separator: pics\a.jpg under dir is
            // served at /pics/a.jpg.
            var path = "/" + Path.GetRelativePath(dir, file).Replace('\\', '/');
            var answer = new Answer(200, File.ReadAllBytes(file), file.EndsWith(".jpg") ? "image/jpeg" : "text/html");
            Set(path, answer);
            // Cutting off the file name keeps the trailing slash, so /shop/index.html also answers
            // at /shop/ but not at /shop, and the top one answers at /.
            if (Path.GetFileName(file) == "index.html") Set(path[..^"index.html".Length], answer);
        }
        return this;
    }

    public void Remove(string path) => answers.TryRemove(path, out _);

    async Task Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // A cancelled token and a stopped listener both surface as exceptions here, and either
            // one ends the loop.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII, false, 1024, leaveOpen: true);
                var line = await reader.ReadLineAsync(stop.Token) ?? "";
                // Reads past the request headers up to the blank line, or to the end of the
                // stream, where the null fails the pattern.
                while (await reader.ReadLineAsync(stop.Token) is { Length: > 0 }) { }
                var parts = line.Split(' ');
                // The target is matched whole, query string included, so /a?x=1 needs its own
                // entry. A request line without a second word counts as /.
                var path = parts.Length > 1 ? parts[1] : "/";
                Requested.Enqueue(path);
                // A path's own answer wins over Fallback, and the 404 page comes last. Fallback is
                // read per request, so a test can set it after the server has started.
                var answer = answers.TryGetValue(path, out var a) ? a : Fallback ??
                    new Answer(404, Encoding.UTF8.GetBytes("<!DOCTYPE html><html><body><h1>404 Not Found</h1></body></html>"), "text/html");
                if (answer.DelayMs > 0) await Task.Delay(answer.DelayMs, stop.Token);
                var head = $"HTTP/1.1 {answer.Status} {(answer.Status == 200 ? "OK" : "Error")}\r\nContent-Type: {answer.Type}\r\nContent-Length: {answer.Body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
                await stream.WriteAsync(answer.Body, stop.Token);
            }
            catch (Exception) { /* the client went away or the test ended */ }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
