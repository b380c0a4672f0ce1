/*
 * Checks how promo settings are parsed, using the shipped content file and a deliberately cut-off
 * one. The environment is passed in as a lookup function, so the tests choose its values without
 * touching the real process environment.
 */
namespace Korvane.Game.Tests.Promo;

public class PromoSettingsTests
{
    static string Shipped()
    {
        var dir = AppContext.BaseDirectory;
        return File.ReadAllText(Path.Combine(dir, "content", promo_settings.FileName));
    }

    [Fact]
    public void The_shipped_file_names_https_servers_and_the_environment_overrides_them()
    {
        // A lookup that answers null for all names leaves the file's own values in force.
        var s = promo_settings.Parse(Shipped(), _ => null, out var error);
        Assert.Null(error);
        Assert.StartsWith("https://", s.server(account_type.local_account));
        Assert.StartsWith("https://", s.server(account_type.global_account));
        Assert.False(s.allow_http);
        Assert.Equal(TimeSpan.FromSeconds(10), s.limits().Timeout);
        Assert.Equal("KV", s.product(account.korvane)!.code);
        var rules = s.address_rules();
        Assert.Contains("play.google.com", rules.Hosts);
        Assert.Contains("example.com", rules.Hosts);

        var env = new Dictionary<string, string> { ["KORVANE_PROMO_URL"] = "http://127.0.0.1:8000/", ["KORVANE_GEO_URL"] = "http://127.0.0.1:8001", ["KORVANE_PROMO_ALLOW_HTTP"] = "1" };
        var o = promo_settings.Parse(Shipped(), k => env.GetValueOrDefault(k), out _);
        Assert.Equal("http://127.0.0.1:8000", o.server(account_type.local_account));
        Assert.Equal("http://127.0.0.1:8000", o.server(account_type.global_account));
        Assert.Equal("http://127.0.0.1:8001", o.geo_service);
        // The value 1 must reach the settings, the download limits and the address rules alike,
        // since plain http needs the permission in all three.
        Assert.True(o.allow_http && o.limits().AllowHttp && o.address_rules().AllowHttp);
    }

    [Fact]
    public void A_broken_file_turns_promo_downloads_off_and_says_why()
    {
        // The JSON stops right after a key. Parsing must still return a usable object, with an
        // empty server and no product, and report the problem through error instead of throwing.
        var s = promo_settings.Parse("{ \"local_server\": ", _ => null, out var error);
        Assert.NotNull(error);
        Assert.Equal("", s.server(account_type.local_account));
        Assert.Null(s.product(account.korvane));
    }
}
