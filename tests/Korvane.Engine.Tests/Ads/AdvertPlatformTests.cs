/*
 * Checks the house ad platform, the analytics log and the device services by calling them and
 * reading back what they leave behind: settings, counters, files, log sinks and on-screen objects.
 * Most tests build a fresh World and take the service through its Of method, so no state passes
 * from one test to the next. Where time matters, world.Run steps frames of a sixtieth of a second
 * and the test looks at the result before and after the expected moment. Tests that write to disk
 * use their own temporary folder and delete it in a finally block.
 */
using Korvane.Engine;
using Korvane.Engine.Ads;
using Korvane.Engine.Analytics;
using Korvane.Engine.Device;

namespace Korvane.Engine.Tests.Ads;

public class AdvertPlatformTests
{
    [Fact]
    public void Consent_is_kept_under_the_platforms_key_and_nothing_shows_before_start()
    {
        var world = new World();
        // Built by constructor instead of AdvertPlatform.Of, so the state before Initialize can be
        // seen: no consent stored, CanShowAds false, and an interstitial request that leaves the
        // counter at 0.
        var ads = new HouseAdvertPlatform(world);
        Assert.Equal(AdConsent.Unknown, ads.Consent);
        Assert.False(ads.CanShowAds());
        ads.ShowInterstitial();
        Assert.Equal(0, ads.InterstitialsShown);

        ads.SetConsent(false);
        // A refusal is stored as 0. The fallback of -1 keeps a missing key from passing for a
        // stored refusal.
        Assert.Equal(0, world.Settings.GetInt(HouseAdvertPlatform.ConsentKey, -1));
        Assert.Equal(AdConsent.Denied, new HouseAdvertPlatform(world).Consent);
        ads.Initialize();
        // Consent is still Denied here, so it is Initialize that turns CanShowAds on, not the
        // player's answer.
        Assert.True(ads.CanShowAds());
    }

    [Fact]
    public void Banner_and_interstitial_ask_for_the_games_own_placements()
    {
        var world = new World();
        var ads = (HouseAdvertPlatform)AdvertPlatform.Of(world);
        int shown = 0, hidden = 0, inter = 0;
        ads.ShowCustomBanner += () => shown++;
        ads.HideCustomBanner += () => hidden++;
        ads.ShowCustomInterstitial += () => inter++;

        ads.ShowBanner(BannerPosition.Bottom, BannerSize.SmartBanner);
        Assert.True(ads.IsBannerShowing);
        ads.HideBanner();
        ads.ShowInterstitial("second");
        Assert.Equal((1, 1, 1), (shown, hidden, inter));
        Assert.False(ads.IsBannerShowing);
        Assert.Equal("second", ads.LastInterstitialNetwork);
    }

    [Fact]
    public void A_rewarded_video_completes_in_real_time_even_while_paused_and_reports_once()
    {
        var world = new World();
        var ads = (HouseAdvertPlatform)AdvertPlatform.Of(world);
        var results = new List<(bool, string)>();
        // With scaled time stopped, the video can finish only if it counts real time.
        world.Time.TimeScale = 0f;
        Assert.True(ads.ShowRewardedVideo((ok, net) => results.Add((ok, net))));
        Assert.False(ads.IsRewardedVideoAvailable());
        // A request made while a video runs must return false and leave its callback uncalled;
        // otherwise the "second" entry would spoil the checks on results below.
        Assert.False(ads.ShowRewardedVideo((_, _) => results.Add((false, "second"))));

        // 240 frames are 4 seconds, too early for a result. The next 70 bring the total to 310,
        // about 5.2 seconds, by which time exactly one success must have been reported.
        world.Run(60 * 4);
        Assert.Empty(results);
        world.Run(70);
        Assert.Equal(new[] { (true, HouseAdvertPlatform.NetworkName) }, results);
        Assert.False(ads.IsRewardedVideoShowing);
        // The result arrives while the panel may still exist, so two more frames pass before its
        // object is looked up.
        world.Run(2);
        Assert.Null(world.Find("house_rewarded_video"));
    }

    [Fact]
    public void A_rewarded_video_closed_early_reports_failure()
    {
        var world = new World();
        var ads = (HouseAdvertPlatform)AdvertPlatform.Of(world);
        // Nullable, because Assert.False fails on null: a callback that never came is not mistaken
        // for a reported failure.
        bool? result = null;
        ads.ShowRewardedVideo((ok, _) => result = ok);
        world.Run(60);
        ads.CurrentRewardedVideo!.CloseButton!.Press();
        Assert.False(result);
        // 400 frames run well past the full length of the video, so a late completion would show
        // up by turning result to true.
        world.Run(400);
        Assert.False(result);
        Assert.True(ads.IsRewardedVideoAvailable());
    }

    [Fact]
    public void Analytics_events_are_appended_as_json_lines_beside_the_settings()
    {
        var dir = Directory.CreateTempSubdirectory("korvane-analytics").FullName;
        try
        {
            var world = new World(settings: new FileSettingsStore(dir));
            var analytics = AnalyticsService.Of(world);
            analytics.LogEvent("KV_Level_Complete", new AnalyticsParameter("level_number", 3));
            analytics.LogEvent("KV_For_Reward", new AnalyticsParameter("_Ad_count", 1), new AnalyticsParameter("x", -2));

            var file = AnalyticsService.FileIn(dir);
            // The file is read without closing or flushing the service, so each event must be on
            // disk when LogEvent returns.
            Assert.Equal(2, File.ReadAllLines(file).Length);
            var events = JsonLinesAnalytics.Read(file);
            Assert.Equal("KV_Level_Complete", events[0].Name);
            Assert.Equal(3, events[0]["level_number"]);
            Assert.Equal(-2, events[1]["x"]);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void An_unwritable_analytics_file_drops_the_event_with_one_error_line()
    {
        var sink = new MemoryLogSink();
        var log = new Logger();
        log.AddSink(sink);
        var dir = Directory.CreateTempSubdirectory("korvane-analytics").FullName;
        try
        {
            var analytics = new JsonLinesAnalytics(dir, log); // a directory, not a file
            // LogEvent must swallow the failed write: an exception would end the test before the
            // single error entry is counted.
            analytics.LogEvent("KV_Level_Complete", new AnalyticsParameter("level_number", 1));
            Assert.Single(sink.Errors);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Only the http and https rows pass. Other schemes, an empty string and a bare host name
    /// without a scheme are refused.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/korvane", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("", false)]
    [InlineData("example.org", false)]
    public void Only_web_addresses_are_opened(string url, bool opened)
    {
        var sink = new MemoryLogSink();
        var log = new Logger();
        log.AddSink(sink);
        var world = new World(log: log);
        var device = DeviceServices.Of(world);
        Assert.Equal(opened, device.OpenUrl(url));
        var backend = (HeadlessDeviceBackend)device.Backend;
        Assert.Equal(opened ? 1 : 0, backend.OpenedUrls.Count);
        // Lines.Count covers the whole log, so a refusal must write exactly one line, and neither
        // creating the world nor opening an address may write any.
        Assert.Equal(opened ? 0 : 1, sink.Lines.Count);
    }

    [Fact]
    public void Sharing_copies_the_text_and_says_so_on_screen()
    {
        var world = new World();
        var device = DeviceServices.Of(world);
        device.Share("Korvane", "Real awesome game", "Try this game");
        // Of the three arguments it is the last, the text, that lands on the clipboard.
        Assert.Equal("Try this game", ((HeadlessDeviceBackend)device.Backend).Clipboard);
        Assert.NotNull(world.Find("screen_notice"));
        // 180 frames are 3 seconds, by which time the notice must have removed itself.
        world.Run(60 * 3);
        Assert.Null(world.Find("screen_notice"));
    }
}
