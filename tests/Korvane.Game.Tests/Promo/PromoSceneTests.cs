/*
 * Plays the shipped mission and menu scenes through taps and keys and checks when their promos,
 * banners and rewards appear. Mission loads a level and hands back a world that has run a few
 * frames, while the menu tests use MenuScene, which can be prepared before loading and reloaded
 * afterwards. Most checks look at what is visible in the hierarchy after a tap, so the order of
 * taps in a test matters: each one starts from the state the last one left.
 */
using Korvane.Engine;
using Korvane.Engine.Device;
using Korvane.Engine.UI;
using Korvane.Game.Tests.Hud;

namespace Korvane.Game.Tests.Promo;

/// <summary>The promo placements of the shipped scenes, as a player meets them.</summary>
public class PromoSceneTests
{
    /// <summary>
    /// Seeds the settings and sets the static level number before loading, so that the scene starts
    /// with both. The three frames afterwards let its objects start, and a load error fails the
    /// test at once.
    /// </summary>
    static World Mission(int level)
    {
        var scene = new TestScene(content: true);
        var world = scene.World;
        FirstLaunch.Seed(world.Settings);
        GameManager.level_no = level;
        Assert.Null(world.GetOrAddSystem<SceneManager>().LoadScene(SceneNames.mission).Error);
        world.Run(3, TestScene.Frame);
        return world;
    }

    /// <summary>
    /// Casts at the centre of the lower object and is true only if the hit is the upper one. It is
    /// false when nothing is hit at all.
    /// </summary>
    static bool Covers(World world, GameObject top, GameObject below) =>
        EventSystem.Of(world).Raycast(Touches.CentreOf(world, below)) is { } hit && hit.GameObject == top;

    [Fact]
    public void A_later_level_opens_with_the_promo_whose_countdown_runs_in_real_time_over_its_close_button()
    {
        var world = Mission(2);
        var promo = world.ShownPromo();
        Assert.NotNull(promo);
        Assert.Equal(0f, world.Time.TimeScale); // behind it, the start panel holds the mission
        // Each showing counts as one of the game's own adverts.
        var events = (Korvane.Engine.Analytics.MemoryAnalytics)Korvane.Engine.Analytics.AnalyticsService.Of(world);
        // Assert.Single also proves that one showing sends one event, not several.
        Assert.Equal(1, Assert.Single(events.Events, e => e.Name == "KV_For_Home")["_Ad_count"]);
        var close = promo!.inst_bg!.Transform.Find("close")!.GameObject;
        var countdown = promo.TimerImageObj!;
        var seconds = countdown.GetComponent<timer_counter>()!.counter_text!;
        Assert.Equal("5", seconds.Value);
        Assert.True(Covers(world, countdown, close));

        // Half of the 5 seconds, so the ring should be near 0.5 whichever way it fills. The
        // mission's time scale is 0 here, so the count can only move if it ignores that scale.
        world.Seconds(2.5f);
        Assert.True(countdown.ActiveSelf);
        Assert.InRange(countdown.GetComponent<Image>()!.FillAmount, 0.4f, 0.6f);
        Touches.Tap(world, countdown); // a tap on the count does not close the promo
        Assert.True(promo.IsShowing);

        // Brings the wait to 5.1 seconds, just past the end of the count, after which the close
        // button underneath can be tapped.
        world.Seconds(2.6f);
        Assert.False(countdown.ActiveSelf);
        Touches.Tap(world, close);
        Assert.False(promo.IsShowing);
        Assert.True(world.Find("start_button")!.ActiveInHierarchy);
    }

    [Fact]
    public void The_countdown_ticks_down_without_allocating()
    {
        // The countdown alone, as the promo shows it: its ring and its seconds change every frame
        // and every second.
        var world = new World(seed: 1);
        var count = world.CreateObject("countdown");
        // The object is off while it is built, so the timer finds its text and its image in place
        // when it is first enabled.
        count.SetActive(false);
        var seconds = world.CreateObject("seconds").AddComponent<Text>();
        var timer = count.AddComponent<timer_counter>();
        timer.counter_text = seconds;
        count.AddComponent<Image>();
        count.SetActive(true);
        // Ten frames of warm-up keep one-time allocations, such as those of first calls, out of
        // the measurement.
        world.Run(10, TestScene.Frame);
        // Room for eight is reserved before the measurement starts, so adding the four values does
        // not grow the list and count as an allocation.
        var shown = new List<string>(8);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 150; i++)
        {
            world.Step(TestScene.Frame);
            // Compares references, not text: a new string with the same digits would be added
            // again and break the expected list.
            if (shown.Count == 0 || !ReferenceEquals(shown[^1], seconds.Value)) shown.Add(seconds.Value);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(["5", "4", "3", "2"], shown);
    }

    [Fact]
    public void Resuming_with_the_key_under_the_promo_takes_the_promo_away()
    {
        var world = Mission(1);
        // Level 1 opens without a promo, so the one found after Escape can only come from the
        // pause.
        Touches.Tap(world, world.Find("start_button")!);
        Touches.TapKey(world, Key.Escape);
        Assert.NotNull(world.ShownPromo());
        Touches.TapKey(world, Key.Escape); // resume, while the countdown still runs
        Assert.Equal(0, world.FindWithTag(Tags.ingamegui)!.GetComponent<InGameGUI>()!.Mode);
        // The promo is given one more frame to go after play has resumed.
        world.Run(1, TestScene.Frame);
        Assert.Null(world.ShownPromo());
    }

    [Fact]
    public void Level_1_opens_without_the_promo_and_its_banner_leaves_when_play_starts()
    {
        var world = Mission(1);
        Assert.Null(world.ShownPromo());
        var banner = world.Find("promo_banner")!.GetComponent<custom_banner_timer>()!;
        Assert.True(banner.banner_obj!.ActiveInHierarchy);
        Assert.NotEqual("", banner.game_name!.Value);
        Touches.Tap(world, world.Find("start_button")!);
        Assert.False(banner.banner_obj.ActiveInHierarchy);

        // Pausing brings the banner back and the promo over the pause menu.
        Touches.Tap(world, world.Find("pause_button")!);
        Assert.True(banner.banner_obj.ActiveInHierarchy);
        // The promo lies over the pause menu, so it has to be closed before resume can be tapped.
        Assert.True(world.ClosePromo());
        Touches.Tap(world, world.Find("resume")!);
        Assert.False(banner.banner_obj.ActiveInHierarchy);
        // A second pause within the minute leaves the pause menu uncovered.
        Touches.Tap(world, world.Find("pause_button")!);
        Assert.Null(world.ShownPromo());
    }

    [Fact]
    public void The_main_menu_banner_shows_on_level_selection_and_not_over_the_main_panel()
    {
        var m = new Menus.MenuScene();
        var bar = m.World.FindObjectOfType<custom_banner_timer>()!.banner_obj!;
        Assert.True(m.Shown("main_menu_panel"));
        Assert.False(bar.ActiveInHierarchy);
        m.Tap("main_menu_panel/play");
        // ActiveInHierarchy also takes the parents into account, so it tells whether the bar can
        // be seen, not just whether its own flag is set.
        Assert.True(bar.ActiveInHierarchy);
        Touches.Tap(m.World, bar.Transform.Find("close")!.GameObject);
        Assert.False(bar.ActiveInHierarchy);
    }

    [Fact]
    public void The_featured_game_slot_shows_after_the_release_date_outside_the_excluded_country()
    {
        var shut = new Menus.MenuScene(prepare: s => s.SetString("which_country", "Pakistan"));
        Assert.False(shut.Shown("main_menu_panel/promo_slot"));

        var open = new Menus.MenuScene(prepare: s => s.SetString("which_country", "Germany"));
        LaunchState.Of(open.World).dev_release = true;
        // The release flag is set after the menu was built, so the scene has to be loaded again
        // for the slot to be judged by it.
        open.Reload();
        Assert.True(open.Shown("main_menu_panel/promo_slot"));
        // The slot turns between its cards each time it is shown; the icon card shows this game's own promo.
        for (int visit = 0; visit < 3 && !open.Shown("main_menu_panel/promo_slot/turn/icon_card"); visit++) open.Reload();
        // The loop above reloads at most three times and ends early once the icon card is up, so
        // the card to be tapped does not depend on where the turn started.
        var icon = open.Node("main_menu_panel/promo_slot/turn/icon_card").GetComponent<native_icon_ad>()!;
        Assert.Contains(icon.game_name!.Value, icon.game_names);
        Assert.NotEqual("", icon.game_name.Value);
        open.Tap("main_menu_panel/promo_slot/turn/icon_card/get");
        Assert.Equal("https://example.com/korvane", Assert.Single(open.Device.OpenedUrls));
    }

    [Fact]
    public void The_menus_free_coins_video_pays_into_the_coin_counter()
    {
        var m = new Menus.MenuScene();
        int before = m.Settings.GetInt("total_coins");
        m.Tap("main_menu_panel/free_coins");
        var ads = (Korvane.Engine.Ads.HouseAdvertPlatform)Korvane.Engine.Ads.AdvertPlatform.Of(m.World);
        Assert.True(ads.IsRewardedVideoShowing);
        Assert.NotNull(m.World.Find("house_rewarded_video")!.Transform.Find("card/name"));
        // Runs 0.1 s past the video's length so that it ends and pays. The reward may be any
        // amount from 10 to 50, so it is measured as a difference and not assumed.
        m.World.Seconds(ads.RewardedVideoSeconds + 0.1f);
        int paid = m.Settings.GetInt("total_coins") - before;
        Assert.InRange(paid, 10, 50);
        Assert.True(m.Shown("video_reward"));
        // The counter on the menu must match the stored total without a reload.
        Assert.Equal((before + paid).ToString(), m.Node("main_menu_panel/coins/value").GetComponent<Text>()!.Value);
        m.Tap("video_reward/card/ok");
        Assert.False(m.Shown("video_reward"));
    }
}
