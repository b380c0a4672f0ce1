/*
 * Covers the small promo components around a mission: level and advert events, the rate button and
 * dialog, sharing, and coins for a rewarded video. Most tests build a Rig, store the settings a
 * component will read, add the component and let one step run its start code, then inspect the
 * recorded events, the fake device or the settings. The order matters, since a setting written
 * after the component has started would come too late for what it does at start.
 * GameManager.level_no is static and outlives a test, so the tests that depend on it set it first.
 */
using Korvane.Engine;
using Korvane.Engine.Analytics;
using Korvane.Engine.Device;
using Korvane.Engine.UI;

namespace Korvane.Game.Tests.Promo;

public class RateShareAnalyticsTests
{
    /// <summary>A bare world with the downloader's product code on "ads_obj" and events kept in memory.</summary>
    sealed class Rig : TestScene
    {
        public MemoryAnalytics Events { get; } = new();
        public HeadlessDeviceBackend Device { get; } = new();

        public Rig(int level = 1)
        {
            AnalyticsService.Install(World, Events);
            DeviceServices.Of(World).Backend = Device;
            FirstLaunch.Seed(World.Settings);
            // Set before anything is attached, because the reporting components take the level
            // from this static field and not from the world.
            GameManager.level_no = level;
            var ads = new GameObject("ads_obj") { Tag = Tags.ads_obj };
            ads.AddComponent<Get_Data_From_Server>(); // offline: every download fails at once
            ads.AddComponent<Ads_Count_Analytics>();
            World.Attach(ads);
        }

        /// <summary>
        /// Attaches the new component on its own object and runs one step, so its start code has
        /// finished when the caller gets it back.
        /// </summary>
        public T Add<T>() where T : Component, new()
        {
            var go = new GameObject(typeof(T).Name);
            var c = go.AddComponent<T>();
            World.Attach(go);
            Step();
            return c;
        }
    }

    [Theory]
    [InlineData(1, 1, true, 2)]   // first start of level 1 on a fresh install
    [InlineData(1, 2, false, 2)]  // a replay sends nothing
    [InlineData(3, 2, false, 2)]  // a skipped level sends nothing
    [InlineData(0, 1, true, 2)]   // no level chosen is level 1
    public void A_level_start_is_reported_once_and_in_order(int level, int startCount, bool sent, int countAfter)
    {
        var rig = new Rig(level);
        // Overrides the seeded value before the reporter starts. The rows fit a count that names
        // the next level to report: level 1 with count 1 matches and moves it to 2, while level 1
        // or 3 with count 2 sends nothing and leaves it.
        rig.World.Settings.SetInt("level_start_count", startCount);
        rig.Add<level_Start_analytics>();
        if (sent)
        {
            var ev = Assert.Single(rig.Events.Events);
            Assert.Equal("KV_Level_Start", ev.Name);
            Assert.Equal(1, ev["level_number"]);
        }
        else Assert.Empty(rig.Events.Events);
        Assert.Equal(countAfter, rig.World.Settings.GetInt("level_start_count"));
    }

    [Theory]
    [InlineData(2, 3, "KV_Level_no_2", 3)]
    [InlineData(0, 1, "KV_Level_no_1", 1)]
    [InlineData(-4, 2, "KV_Level_no_1", 2)]
    [InlineData(6, 1, null, 0)]
    public void A_failure_counts_its_ordinal_for_levels_1_to_5(int level, int failures, string? name, int ordinal)
    {
        var rig = new Rig(level);
        // Levels below 1 count as level 1, so level -4 uses the key level_no_1_fail_count and
        // reports KV_Level_no_1.
        int counted = Math.Max(level, 1);
        rig.World.Settings.SetInt("level_no_" + counted + "_fail_count", failures);
        rig.Add<Level_Fail_Analytics>();
        if (name == null)
        {
            Assert.Empty(rig.Events.Events);
            // Level 6 lies outside the reported range, so its stored count must stay at 1 as well
            // as no event being sent.
            Assert.Equal(failures, rig.World.Settings.GetInt("level_no_6_fail_count"));
            return;
        }
        var ev = Assert.Single(rig.Events.Events);
        Assert.Equal(name, ev.Name);
        Assert.Equal(ordinal, ev["_Fail_count_is"]);
        // The setting holds the ordinal of the next failure: a stored 3 is sent as 3 and then
        // becomes 4.
        Assert.Equal(ordinal + 1, rig.World.Settings.GetInt("level_no_" + counted + "_fail_count"));
    }

    [Theory]
    [InlineData("admob", "KV_For_Admob", "Admob_ad_count")]
    [InlineData("home", "KV_For_Home", "Home_ad_count")]
    [InlineData("reward", "KV_For_Reward", "Reward_ad_count")]
    [InlineData("house", "KV_For_House", "House_ad_count")]
    [InlineData("banner", null, null)]
    public void Each_advert_kind_counts_on_its_own_key(string kind, string? name, string? key)
    {
        var rig = new Rig();
        var counter = rig.World.FindWithTag(Tags.ads_obj)!.GetComponent<Ads_Count_Analytics>()!;
        counter.Push_Ad_Data(kind);
        counter.Push_Ad_Data(kind);
        if (name == null) { Assert.Empty(rig.Events.Events); return; }
        Assert.Equal([name, name], rig.Events.Events.Select(e => e.Name));
        Assert.Equal([1, 2], rig.Events.Events.Select(e => e["_Ad_count"]!.Value));
        // Two pushes send 1 and 2, and the key is left at 3, the number the next advert of this
        // kind will carry.
        Assert.Equal(3, rig.World.Settings.GetInt(key!));
    }

    [Fact]
    public void Without_the_downloader_no_event_is_sent()
    {
        var scene = new TestScene();
        var events = new MemoryAnalytics();
        AnalyticsService.Install(scene.World, events);
        GameManager.level_no = 1;
        var go = new GameObject("fail");
        // Both reporters run at level 1, which they handle in the tests above, but no object here
        // carries the downloader that supplies the product code for the event names.
        go.AddComponent<Level_Fail_Analytics>();
        go.AddComponent<level_Start_analytics>();
        scene.World.Attach(go);
        scene.Step();
        Assert.Empty(events.Events);
    }

    [Fact]
    public void Events_are_appended_as_json_lines_in_the_data_directory()
    {
        var dir = Directory.CreateTempSubdirectory("korvane-analytics-").FullName;
        try
        {
            // The store is disposed when the try block is left, before the finally block deletes
            // its directory. Moving the declaration out of the block would delete the files under
            // an open store.
            using var store = new FileSettingsStore(dir);
            var scene = new TestScene(settings: store);
            FirstLaunch.Seed(store);
            GameManager.level_no = 1;
            var ads = new GameObject("ads_obj");
            ads.AddComponent<Get_Data_From_Server>();
            ads.AddComponent<level_Start_analytics>();
            scene.World.Attach(ads);
            scene.Step();
            // Reads the events back from disk, so the test covers the written format as well as
            // the sending.
            var events = JsonLinesAnalytics.Read(AnalyticsService.FileIn(dir));
            var ev = Assert.Single(events);
            Assert.Equal("KV_Level_Start", ev.Name);
            Assert.Equal(1, ev["level_number"]);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(-1, "RATE US", "rate")]
    [InlineData(1, "RATE US", "rate")]
    [InlineData(0, "MORE GAMES", "more")]
    public void The_rate_button_reads_and_opens_by_the_player_s_answer(int answer, string label, string opens)
    {
        var rig = new Rig();
        // Stored before the button object is attached, because the label is checked after a single
        // step. Both -1 and 1 lead to rating, and only 0 turns the button into the link to more
        // games.
        rig.World.Settings.SetInt("yes_no_rate_us", answer);
        var go = new GameObject("rate");
        var button = go.AddComponent<Button>();
        var text = go.AddComponent<Text>();
        var check = go.AddComponent<rate_us_check>();
        rig.World.Attach(go);
        rig.Step();
        Assert.Equal(label, text.Value);
        button.OnClick.Invoke();
        Assert.Equal([opens == "rate" ? links.rate_us_link : links.more_games_link], rig.Device.OpenedUrls);
    }

    [Fact]
    public void Rating_opens_the_store_page_remembers_it_and_closes_the_dialog()
    {
        var rig = new Rig();
        var panel = rig.Add<rate_us_panel>();
        Assert.True(rate_us_panel.is_rate_us);
        panel.rate_us_ingame_pressed();
        Assert.Equal([links.rate_us_link], rig.Device.OpenedUrls);
        Assert.Equal(1, rig.World.Settings.GetInt("rate_us_pressed"));
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.False(rate_us_panel.is_rate_us);

        // Rating has just hidden the dialog, so it is shown again to try the plain close, which
        // must hide it without opening a second page.
        panel.GameObject.SetActive(true);
        panel.close_ingame_pressed();
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Single(rig.Device.OpenedUrls);
        panel.close_main_menu_pressed();
        Assert.True(DeviceServices.Of(rig.World).QuitRequested);
    }

    [Fact]
    public void Sharing_copies_the_built_in_text_with_the_store_page_and_says_so()
    {
        var rig = new Rig();
        var share = rig.Add<Share>();
        share.share_game();
        Assert.Equal("Try this game as a challenge " + links.rate_us_link, rig.Device.Clipboard);
        Assert.Equal(DeviceServices.SharedNotice, DeviceServices.Of(rig.World).LastNotice);
        Assert.Equal(1, rig.Log.Count("share call start"));
        Assert.Equal(1, rig.Log.Count("share call end"));

        // The portrait route has to finish a share too: within five steps the end line is logged a
        // second time.
        share.go_to_portrait();
        rig.Step(5);
        Assert.Equal(2, rig.Log.Count("share call end"));
    }

    [Fact]
    public void A_rewarded_video_pays_once_per_request_and_only_when_completed()
    {
        var rig = new Rig();
        rig.World.Settings.SetInt("total_coins", 0);
        var offer = rig.Add<reward_video_interface>();
        offer.is_any_panel_to_enable = true;
        offer.how_much_coins_to_give = 25;

        offer.CompleteMethod(true, "house"); // nothing asked for: nothing paid
        Assert.Equal(0, rig.World.Settings.GetInt("total_coins"));

        // The advert platform is initialized before the first request, so that the press below has
        // a video to ask for.
        Korvane.Engine.Ads.AdvertPlatform.Of(rig.World).Initialize();
        offer.double_coins_pressed();
        offer.CompleteMethod(true, "house");
        // The first report uses up the request, so the second one adds nothing and the total stays
        // at 25 instead of reaching 50.
        offer.CompleteMethod(true, "house");
        Assert.Equal(25, rig.World.Settings.GetInt("total_coins"));

        offer.double_coins_pressed();
        // A report of an unfinished video also uses up the request, which is why the completed
        // report after it pays nothing.
        offer.CompleteMethod(false, "house");
        offer.CompleteMethod(true, "house");
        Assert.Equal(25, rig.World.Settings.GetInt("total_coins"));
    }
}
