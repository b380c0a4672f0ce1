/*
 * Checks which addresses DeviceServices agrees to open under a given set of AddressRules. Opener
 * ties a log sink, a world and the rules together and hands back the headless backend, which
 * collects opened addresses in a list. Tests compare the result of OpenUrl or OpenStorePage with
 * that list, while the last theory calls AddressRules.AppIdOf alone.
 */
using Korvane.Engine.Device;

namespace Korvane.Engine.Tests.Device;

public class AddressRulesTests
{
    const string Prefix = "https://play.google.com/store/apps/details?id=";

    static (DeviceServices device, HeadlessDeviceBackend backend, MemoryLogSink sink) Opener(bool allowHttp = false)
    {
        var sink = new MemoryLogSink();
        var log = new Logger();
        log.AddSink(sink);
        var device = DeviceServices.Of(new World(log: log));
        device.Rules = new AddressRules { AllowHttp = allowHttp, Hosts = ["play.google.com", "promo.example.com"], StorePrefix = Prefix };
        // The cast relies on a plain World getting the headless backend; with any other kind it
        // would throw.
        return (device, (HeadlessDeviceBackend)device.Backend, sink);
    }

    /// <summary>
    /// Hosts match as a whole and without regard to case, so a name that merely begins with a
    /// listed host is refused. AllowHttp admits http alone: javascript and file addresses stay
    /// refused with it on.
    /// </summary>
    [Theory]
    [InlineData("https://promo.example.com/inst/1.html", true, false)]
    [InlineData("https://PLAY.google.com/store/apps/details?id=com.a.b", true, false)]
    [InlineData("http://promo.example.com/x", false, false)]
    [InlineData("http://promo.example.com/x", true, true)]
    [InlineData("javascript:alert(document.cookie)", false, true)]
    [InlineData("file:///etc/passwd", false, true)]
    [InlineData("https://evil.example.net/phish", false, false)]
    [InlineData("https://promo.example.com.evil.net/", false, false)]
    [InlineData("https://user:pw@promo.example.com/", false, false)]
    [InlineData("market://details?id=com.a.b", false, false)]
    [InlineData("promo.example.com/inst", false, false)]
    public void Only_https_pages_on_configured_hosts_open(string url, bool opened, bool allowHttp)
    {
        var (device, backend, sink) = Opener(allowHttp);
        Assert.Equal(opened, device.OpenUrl(url));
        // Result, backend and log must agree: either one opened page and no refusal line, or no
        // page and exactly one such line.
        Assert.Equal(opened ? 1 : 0, backend.OpenedUrls.Count);
        Assert.Equal(opened ? 0 : 1, sink.Lines.Count(l => l.Text.StartsWith("not opened:")));
    }

    /// <summary>
    /// The id is checked before it is joined to the prefix, because a character such as &amp; would
    /// add another parameter to the address.
    /// </summary>
    [Theory]
    [InlineData("com.maker.game", Prefix + "com.maker.game")]
    [InlineData("com.maker.game&x=javascript:1", null)]
    [InlineData("../../etc", null)]
    [InlineData("", null)]
    public void Store_pages_are_the_configured_prefix_and_a_checked_app_id(string id, string? opened)
    {
        var (device, backend, _) = Opener();
        Assert.Equal(opened != null, device.OpenStorePage(id));
        Assert.Equal(opened == null ? [] : new[] { opened }, backend.OpenedUrls);
    }

    /// <summary>
    /// The parameter name must match whole, so gid is passed over, and the part after # is cut off.
    /// An empty or percent-escaped value gives null.
    /// </summary>
    [Theory]
    [InlineData(Prefix + "com.maker.game", "com.maker.game")]
    [InlineData("https://store.example/app?hl=en&id=com.maker.game#top", "com.maker.game")]
    [InlineData("https://store.example/app?gid=com.x.y&id=com.maker.game", "com.maker.game")]
    [InlineData("https://store.example/app/com.maker.game", null)]
    [InlineData("https://store.example/app?id=", null)]
    [InlineData("https://store.example/app?id=com.maker.game%27%3B", null)]
    public void The_app_id_of_a_store_link_is_its_id_parameter(string link, string? id) =>
        Assert.Equal(id, AddressRules.AppIdOf(link));
}
