using System.Net;
using System.Text;
using Korvane.Engine.UI;

namespace Korvane.Engine.Web;

/// <summary>What a download may be: its scheme, how long it may take and how large it may be.</summary>
public sealed record WebLimits
{
    /// <summary>Plain http is refused unless this is set; https always passes.</summary>
    public bool AllowHttp { get; init; }
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);
    public int MaxPageBytes { get; init; } = 16 * 1024;
    public int MaxPictureBytes { get; init; } = 1024 * 1024;
    public int MaxPictureSide { get; init; } = 2048;
}

/// <summary>
/// One download, polled on the main loop: it finishes on a worker and <see cref="IsDone"/>
/// turns true once the outcome is in place. A failure leaves <see cref="Error"/> set and no
/// page or picture.
/// </summary>
public sealed class WebRequest
{
    volatile bool done;

    public string Url { get; }
    public bool IsDone => done;
    public bool Succeeded => done && Error == null;
    /// <summary>Why it failed, in one line; null while running and on success.</summary>
    public string? Error { get; private set; }
    /// <summary>The page as text (UTF-8), on success of a page request.</summary>
    public string? Text { get; private set; }
    /// <summary>The decoded picture, on success of a picture request.</summary>
    public UiTexture? Picture { get; private set; }

    public WebRequest(string url) { Url = url; }

    public void Succeed(string text) { Text = text; done = true; }
    public void Succeed(UiTexture picture) { Picture = picture; done = true; }
    /// <summary>Fail with <paramref name="error"/>, kept to one printable line (it may carry server text).</summary>
    public void Fail(string error)
    {
        var line = Korvane.Engine.Device.AddressRules.Printable(error);
        Error = line.Length == 0 ? "failed" : line;
        done = true;
    }
}

/// <summary>Where downloads go: the network, or nowhere.</summary>
public interface IWebBackend
{
    /// <summary>Start fetching <paramref name="url"/> (already checked against the limits); complete <paramref name="request"/> when done.</summary>
    void Start(WebRequest request, bool picture, WebLimits limits);
}

/// <summary>No network: every request fails at once. Headless runs and most tests use it.</summary>
public sealed class OfflineWebBackend : IWebBackend
{
    public void Start(WebRequest request, bool picture, WebLimits limits) => request.Fail("offline");
}

/// <summary>
/// Downloads over HttpClient on worker threads: no redirects followed, a timeout per request,
/// bodies read no further than their limit, pictures decoded by <see cref="JpegPicture"/>.
/// </summary>
public sealed class HttpWebBackend : IWebBackend
{
    static readonly HttpClient client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
        ConnectTimeout = TimeSpan.FromSeconds(10),
    }) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    public void Start(WebRequest request, bool picture, WebLimits limits) =>
        _ = Task.Run(() => Fetch(request, picture, limits));

    static async Task Fetch(WebRequest request, bool picture, WebLimits limits)
    {
        int max = picture ? limits.MaxPictureBytes : limits.MaxPageBytes;
        using var cts = new CancellationTokenSource(limits.Timeout);
        try
        {
            using var response = await client.GetAsync(request.Url, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                request.Fail($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
                return;
            }
            if (response.Content.Headers.ContentLength > max)
            {
                request.Fail($"too large: {response.Content.Headers.ContentLength} bytes (at most {max})");
                return;
            }
            using var body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            var buffer = new byte[Math.Min(max + 1, 64 * 1024)];
            using var bytes = new MemoryStream();
            int n;
            while ((n = await body.ReadAsync(buffer, cts.Token).ConfigureAwait(false)) > 0)
            {
                if (bytes.Length + n > max) { request.Fail($"too large: more than {max} bytes"); return; }
                bytes.Write(buffer, 0, n);
            }
            if (!picture)
            {
                request.Succeed(Encoding.UTF8.GetString(bytes.GetBuffer(), 0, (int)bytes.Length));
                return;
            }
            var decoded = JpegPicture.Decode(bytes.ToArray(), limits.MaxPictureSide, out var why);
            if (decoded == null) request.Fail(why);
            else request.Succeed(UiTexture.FromPixels(Path.GetFileName(new Uri(request.Url).AbsolutePath), decoded.Width, decoded.Height, decoded.Rgba));
        }
        catch (OperationCanceledException)
        {
            request.Fail($"timed out after {limits.Timeout.TotalSeconds:0.###} s");
        }
        catch (Exception e)
        {
            // The worker is the last place that can finish the request; the game only polls it.
            request.Fail(e.Message);
        }
    }
}

/// <summary>
/// The world's downloads. The back end is offline until the host installs a network one; every
/// address is checked against <see cref="Limits"/> before it leaves.
/// </summary>
public sealed class WebRequests
{
    public IWebBackend Backend { get; set; } = new OfflineWebBackend();
    public WebLimits Limits { get; set; } = new();

    public static WebRequests Of(World world) => world.GetOrAddService(static () => new WebRequests());

    public static void Install(World world, IWebBackend backend) => Of(world).Backend = backend;

    /// <summary>Fetch a page as text.</summary>
    public WebRequest GetText(string url) => Begin(url, picture: false);

    /// <summary>Fetch a JPEG picture, decoded.</summary>
    public WebRequest GetPicture(string url) => Begin(url, picture: true);

    WebRequest Begin(string url, bool picture)
    {
        var request = new WebRequest(url ?? "");
        var limits = Limits;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || string.IsNullOrEmpty(u.Host))
            request.Fail("not an absolute address");
        else if (u.Scheme != Uri.UriSchemeHttps && !(limits.AllowHttp && u.Scheme == Uri.UriSchemeHttp))
            request.Fail(limits.AllowHttp ? "not an http or https address" : "not an https address");
        else
            Backend.Start(request, picture, limits);
        return request;
    }
}
