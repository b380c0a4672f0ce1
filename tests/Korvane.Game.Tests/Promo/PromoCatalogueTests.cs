/*
 * Runs the real downloader against a local test server and checks what it keeps from good,
 * damaged, slow and refused answers. A test fills the server through PromoCatalogue, changes the
 * answers it cares about, and only then calls Start, since the downloads begin with the frames
 * that Settle steps. When Settle returns true no routine is running, and the arrays, the stored
 * country, the log and the server's request list can be read. The interstitial counters on
 * Get_Data_From_Server are static and read through the class.
 */
using Korvane.Engine;
using static Korvane.Game.Tests.Promo.PromoCatalogue;

namespace Korvane.Game.Tests.Promo;

public class PromoCatalogueTests
{
    /// <summary>
    /// Interstitial entries hold four consecutive pictures out of 8, wrapping at the end: entry k
    /// holds picture (7 + k - 2) % 8 + 1, so entry 2 gives 8 and entry 3 gives 1. The links are all
    /// known at once, but the pictures come one at a time.
    /// </summary>
    [Fact]
    public void Random_start_7_keeps_the_links_of_pictures_7_8_1_2_and_fetches_one_more_picture_per_mission_start()
    {
        using var c = new PromoCatalogue().Full();
        var d = c.Start(firstInst: 7);
        Assert.True(c.Settle());

        Assert.Equal(["", InstLink(7), InstLink(8), InstLink(1), InstLink(2)], d.inst_links);
        Assert.Equal(1, Get_Data_From_Server.inst_counter);
        TestJpeg.AssertShade(Shade(7), d.get_inst_image(1));
        // The first three calls fetch pictures 8, 1 and 2 into entries 2 to 4. Each has to settle
        // before the next, so that the pictures arrive in order.
        for (int start = 0; start < 4; start++) { d.check_more_inst_images(); Assert.True(c.Settle()); }

        Assert.Equal(4, Get_Data_From_Server.inst_counter);
        Assert.Equal(2, Get_Data_From_Server.inst_random_no); // the fourth call asked for nothing
        int[] pictures = [7, 8, 1, 2];
        for (int k = 1; k <= 4; k++) TestJpeg.AssertShade(Shade(pictures[k - 1]), d.get_inst_image(k));
        // A single request for the last picture shows that the fourth call did not fetch it again.
        Assert.Equal(1, c.Server.Requested.Count(p => p == "/inst/2.jpg"));

        Assert.Equal([.. new[] { "" }.Concat(Enumerable.Range(1, 5).Select(NativeLink))], d.native_links);
        Assert.Equal(["", "Game 1", "Game 2", "Game 3", "Game 4", "Game 5"], d.native_names);
        for (int n = 1; n <= 5; n++) TestJpeg.AssertShade(Shade(n), d.native_images[n]);
        // This list keeps the page's own order, without the random start. The served page mixes
        // commas and line breaks and has an empty field between links 6 and 7, which must not take
        // up an entry.
        Assert.Equal([.. new[] { "" }.Concat(Enumerable.Range(1, 8).Select(InstLink))], d.top_new_games_links);
        Assert.Equal("Germany", Prefs.GetString("which_country"));
        Assert.Equal("KV", d.account_name_is);
        // Start puts no tag on the object, yet it can be found by tag once the downloader has run.
        Assert.Same(d.GameObject, c.World.FindWithTag(Tags.ads_obj));
    }

    [Fact]
    public void A_failed_picture_leaves_its_own_entry_empty_and_the_next_picture_keeps_its_own_link()
    {
        using var c = new PromoCatalogue().Full();
        // Removed after Full has served it and before Start, so the link page still lists picture
        // 7 while its file answers 404.
        c.Server.Remove("/inst/7.jpg");
        var d = c.Start(firstInst: 7);
        Assert.True(c.Settle());
        Assert.Null(d.get_inst_image(1));
        Assert.Equal(0, Get_Data_From_Server.inst_counter);
        Assert.Contains(c.Log.Lines, l => l.Text.Contains("promo picture 1") && l.Text.Contains("HTTP 404"));

        // The next call goes on to entry 2 instead of trying entry 1 again, so the counter goes
        // from 0 to 2. It is the number of the newest picture, not a count of those that arrived.
        d.check_more_inst_images();
        Assert.True(c.Settle());
        // The newest picture is number 2 (picture 8), and link 2 is picture 8's.
        int newest = Get_Data_From_Server.inst_counter;
        Assert.Equal(2, newest);
        TestJpeg.AssertShade(Shade(8), d.get_inst_image(newest));
        Assert.Equal(InstLink(8), d.get_inst_link(newest));
        Assert.Null(d.get_inst_image(1));
    }

    [Fact]
    public void A_native_page_of_three_games_pairs_its_first_three_fields_with_its_last_three_and_cleans_the_names()
    {
        using var c = new PromoCatalogue().Full();
        string longName = new('x', 100);
        // Once the empty fields around the lone comma are dropped, six remain: three links, then
        // three names. Halving by the number of fields pairs them, where a fixed split at five
        // would take names for links.
        c.Server.Page("/KV/native/native_links_KV.html",
            $"{NativeLink(1)}\r\n{NativeLink(2)},{NativeLink(3)}\n,\nOne\u0007\u202e,Two,{longName}\n");
        var d = c.Start();
        Assert.True(c.Settle());

        Assert.Equal(["", NativeLink(1), NativeLink(2), NativeLink(3), "", ""], d.native_links);
        // The bell and the right-to-left override are removed from the first name, and the long
        // one is cut to the label limit. Unused entries are empty strings, not null.
        Assert.Equal(["", "One", "Two", new string('x', Get_Data_From_Server.max_label_length), "", ""], d.native_names);
    }

    /// <summary>
    /// The first two rows show both accepted keys, country and country_name. The others give a
    /// failure report, a bare code in place of a name, markup, JSON with no closing brace and plain
    /// text, and each ends in the fallback country.
    /// </summary>
    [Theory]
    [InlineData("""{"countryCode":"DE","country":"Germany"}""", "Germany")]
    [InlineData("""{"ip":"1.2.3.4","country_name":"Côte d'Ivoire"}""", "Côte d'Ivoire")]
    [InlineData("""{"status":"fail","message":"private range","query":"127.0.0.1"}""", Get_Data_From_Server.fallback_country)]
    [InlineData("""{"countryCode":"DE","country":"DE"}""", Get_Data_From_Server.fallback_country)]
    [InlineData("""{"a":"x","country":"<script>alert(1)</script>"}""", Get_Data_From_Server.fallback_country)]
    [InlineData("""{"code":"DE","name":"Germany" """, Get_Data_From_Server.fallback_country)]
    [InlineData("Germany", Get_Data_From_Server.fallback_country)]
    public void The_country_is_the_geo_answer_s_country_when_it_reads_as_one(string answer, string country)
    {
        using var c = new PromoCatalogue().Full();
        // Replaces the answer that Full has already set for this address, so it must come before
        // Start.
        c.Server.Page("/json/", answer);
        c.Start();
        Assert.True(c.Settle());
        Assert.Equal(country, Prefs.GetString("which_country"));
    }

    [Fact]
    public void Error_pages_leave_every_entry_empty_and_the_country_falls_back()
    {
        using var c = new PromoCatalogue();
        // Nothing served: every address answers a 404 HTML page; the native page answers 200 with markup.
        c.Server.Page("/KV/native/native_links_KV.html", "<html><body>Service unavailable, try later, thanks</body></html>");
        // The markup contains two commas, so splitting would yield three fields. The downloader
        // has to reject them by content, not by their number.
        var d = c.Start();
        Assert.True(c.Settle());

        Assert.All(d.native_links, l => Assert.Equal("", l));
        Assert.All(d.native_names, l => Assert.Equal("", l));
        Assert.All(d.inst_links, l => Assert.Equal("", l));
        Assert.All(d.top_new_games_links, l => Assert.Equal("", l));
        Assert.All(d.native_images, p => Assert.Null(p));
        Assert.Equal(Get_Data_From_Server.fallback_country, Prefs.GetString("which_country"));
        // The failed downloads must not be logged as errors, as the game can go on without promos.
        Assert.Empty(c.Log.Errors);
    }

    [Fact]
    public void A_slow_server_times_out_while_the_game_keeps_stepping()
    {
        using var c = new PromoCatalogue(timeoutSeconds: 0.3).Full();
        // The picture itself is valid, so only the 3 s delay, ten times the limit of 0.3 s, can
        // make it fail.
        c.Server.Set("/inst/7.jpg", new PromoServer.Answer(200, TestJpeg.Make(8, 8, 140), "image/jpeg", DelayMs: 3000));
        var d = c.Start(firstInst: 7);
        var began = DateTime.UtcNow;
        Assert.True(c.Settle());

        // The bound is below the server's 3 s delay, so meeting it proves that the download was
        // given up rather than waited out.
        Assert.True(DateTime.UtcNow - began < TimeSpan.FromSeconds(2.5));
        // Settle pauses about 2 ms after each frame. A download that blocked the game would leave
        // only a handful of frames in the same time.
        Assert.True(c.FramesStepped > 10);
        Assert.Null(d.get_inst_image(1));
        Assert.Contains(c.Log.Lines, l => l.Text.Contains("promo picture 1") && l.Text.Contains("timed out"));
        Assert.Equal(InstLink(7), d.get_inst_link(1)); // the page itself was quick
    }

    [Theory]
    [InlineData("over 1 MB", "too large")]
    [InlineData("wider than 2048", "more than 2048 pixels a side")]
    [InlineData("a PNG", "not a JPEG")]
    [InlineData("a cut JPEG", "JPEG")]
    public void Pictures_that_are_too_large_or_not_JPEG_are_refused(string kind, string why)
    {
        using var c = new PromoCatalogue().Full();
        byte[] good = TestJpeg.Make(16, 16, 100);
        // Each case breaks one limit: a good JPEG padded by a full megabyte, one 8 pixels over the
        // width limit, another format, and the first half of a good file. The last arm also takes
        // any kind not named above it.
        byte[] bytes = kind switch
        {
            "over 1 MB" => [.. good, .. new byte[1024 * 1024]],
            "wider than 2048" => TestJpeg.Make(2056, 8, 100),
            "a PNG" => [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13],
            _ => good[..(good.Length / 2)],
        };
        c.Server.Picture("/inst/7.jpg", bytes);
        var d = c.Start(firstInst: 7);
        Assert.True(c.Settle());
        Assert.Null(d.get_inst_image(1));
        // The reason is checked too, so a picture refused on other grounds does not pass.
        Assert.Contains(c.Log.Lines, l => l.Text.Contains("promo picture 1") && l.Text.Contains(why));
    }

    [Fact]
    public void Plain_http_is_refused_unless_configured()
    {
        using var c = new PromoCatalogue().Full();
        // The world holds this same settings object, so a change made before Start reaches the
        // downloader.
        c.Settings.allow_http = false;
        var d = c.Start();
        Assert.True(c.Settle());
        // The refusal comes before any connection: the server has not seen a single request.
        Assert.Empty(c.Server.Requested);
        Assert.Contains(c.Log.Lines, l => l.Text.Contains("not an https address"));
        Assert.Equal(Get_Data_From_Server.fallback_country, Prefs.GetString("which_country"));
        Assert.Null(d.get_inst_image(1));
    }

    [Fact]
    public void Script_and_file_links_from_the_catalogue_are_never_opened()
    {
        using var c = new PromoCatalogue().Full();
        c.Server.Page("/KV/native/native_links_KV.html", $"javascript:alert(1),file:///etc/passwd,{NativeLink(3)}\nA,B,C");
        var d = c.Start();
        Assert.True(c.Settle());
        var device = Korvane.Engine.Device.DeviceServices.Of(c.World);
        var backend = new Korvane.Engine.Device.HeadlessDeviceBackend();
        // The recording backend goes in after the downloads and before the first OpenUrl, so it
        // holds just the addresses that passed the device's check.
        device.Backend = backend;

        Assert.False(device.OpenUrl(d.native_links[1]));
        Assert.False(device.OpenUrl(d.native_links[2]));
        Assert.Null(Korvane.Engine.Device.AddressRules.AppIdOf(d.native_links[1]));
        Assert.True(device.OpenUrl(d.native_links[3]));
        Assert.Equal([NativeLink(3)], backend.OpenedUrls);
        // One log line for each of the two refused links, and none for the one that opened.
        Assert.Equal(2, c.Log.Lines.Count(l => l.Text.StartsWith("not opened:")));
    }

    [Fact]
    public void The_hand_served_folder_is_a_whole_catalogue()
    {
        // Climbs from the test's output folder to the nearest parent that holds
        // tests/promo-server. Above the root GetDirectoryName gives null and Path.Combine throws,
        // so a run outside the source tree fails here instead of looping.
        var dir = AppContext.BaseDirectory;
        while (!Directory.Exists(Path.Combine(dir, "tests", "promo-server"))) dir = Path.GetDirectoryName(dir)!;
        using var c = new PromoCatalogue();
        c.Server.Folder(Path.Combine(dir, "tests", "promo-server"));
        var d = c.Start(firstInst: 3);
        Assert.True(c.Settle());

        Assert.All(d.native_links[1..], l => Assert.NotNull(Korvane.Engine.Device.AddressRules.AppIdOf(l)));
        Assert.Equal("Desert Line", d.native_names[1]);
        Assert.All(d.native_images[1..], p => Assert.NotNull(p));
        // The drawing starts at picture 3, so entry 1 must carry the third link of the page.
        Assert.EndsWith("promo3", d.inst_links[1]);
        Assert.Equal(1280, d.get_inst_image(1)!.Width);
        Assert.All(d.top_new_games_links[1..], l => Assert.StartsWith(Store, l));
        Assert.Equal("Germany", Prefs.GetString("which_country"));
    }
}
