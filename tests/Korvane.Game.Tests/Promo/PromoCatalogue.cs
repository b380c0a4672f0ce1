using Korvane.Engine;
using Korvane.Engine.Web;

namespace Korvane.Game.Tests.Promo;

/// <summary>
/// A world whose promo servers and geo lookup are one local test server, with the downloader
/// attached on demand. The game's frames go on while the downloads run; <see cref="Settle"/>
/// steps frames until every download has finished.
/// </summary>
public sealed class PromoCatalogue : TestScene, IDisposable
{
    public const string Store = "https://play.google.com/store/apps/details?id=";

    public PromoServer Server { get; } = new();
    public Get_Data_From_Server? Downloader { get; private set; }
    public promo_settings Settings { get; }
    public int FramesStepped { get; private set; }

    public PromoCatalogue(double timeoutSeconds = 5)
    {
        Settings = promo_settings.Parse(null, _ => null, out _);
        Settings.local_server = Settings.global_server = Settings.geo_service = Server.Url;
        Settings.allow_http = true;
        Settings.timeout_seconds = timeoutSeconds;
        Settings.products["korvane"] = new promo_product("KV", account_type.local_account);
        World.SetService(Settings);
        WebRequests.Install(World, new HttpWebBackend());
    }

    public static string NativeLink(int n) => Store + "com.maker.native" + n;
    public static string InstLink(int n) => Store + "com.maker.inst" + n;
    /// <summary>Picture n is one flat shade, so a decoded picture tells which it was.</summary>
    public static byte Shade(int n) => (byte)(20 * n);

    /// <summary>The full catalogue: 5 native games, 8 interstitials, the country Germany.</summary>
    public PromoCatalogue Full()
    {
        var links = string.Join(",", Enumerable.Range(1, 5).Select(NativeLink));
        var names = string.Join(",", Enumerable.Range(1, 5).Select(n => "Game " + n));
        Server.Page("/KV/native/native_links_KV.html", links + "\n" + names + "\n");
        // Commas and line breaks both separate fields.
        Server.Page("/inst/inst_links.html", $"{InstLink(1)},{InstLink(2)}\n{InstLink(3)}\r\n{InstLink(4)},{InstLink(5)}\n{InstLink(6)},,{InstLink(7)}\n{InstLink(8)}\n");
        for (int n = 1; n <= 5; n++) Server.Picture($"/KV/native/{n}.jpg", TestJpeg.Make(16, 8, Shade(n)));
        for (int n = 1; n <= 8; n++) Server.Picture($"/inst/{n}.jpg", TestJpeg.Make(32, 16, Shade(n)));
        Server.Page("/json/", """{"countryCode":"DE","country":"Germany"}""");
        return this;
    }

    /// <summary>Attach the downloader with its first interstitial picture drawn as <paramref name="firstInst"/>.</summary>
    public Get_Data_From_Server Start(int firstInst = 7)
    {
        var go = new GameObject("ads_obj");
        var d = go.AddComponent<Get_Data_From_Server>();
        d.random = SeedDrawing(firstInst);
        World.Attach(go);
        return Downloader = d;
    }

    static SeededRandom SeedDrawing(int first)
    {
        for (int seed = 0; ; seed++)
            if (new SeededRandom(seed).Range(1, 9) == first) return new SeededRandom(seed);
    }

    /// <summary>Step frames (with short real pauses for the server) until no download is left; false after 10 s.</summary>
    public bool Settle()
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until)
        {
            Step();
            FramesStepped++;
            if (World.Scheduler.RunningRoutines == 0) return true;
            Thread.Sleep(2);
        }
        return false;
    }

    public void Dispose() => Server.Dispose();
}
