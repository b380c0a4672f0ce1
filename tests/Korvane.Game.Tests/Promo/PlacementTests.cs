/*
 * Checks the promo placements against a world built by a fresh PlacementFixture in each test. A
 * test fills the downloader's arrays by hand where it needs them, attaches a placement, steps the
 * scene and then reads names, pictures, active flags, log lines and the addresses the device was
 * asked to open. Downloaded entries are numbered from 1, and entry 0 of the icon and the full
 * screen promo stands for the scene's own promo. Get_Data_From_Server.inst_counter is static, so
 * it belongs to no single fixture, and a test that relies on a downloaded interstitial sets it
 * first.
 */
using Korvane.Engine;
using Korvane.Engine.Ads;
using Korvane.Engine.Device;
using Korvane.Engine.UI;
using static Korvane.Game.Tests.Promo.PlacementFixture;

namespace Korvane.Game.Tests.Promo;

/// <summary>What the promo placements show and open, from the catalogue or their own fallback.</summary>
public class PlacementTests
{
    /// <summary>
    /// A const, because the InlineData attributes below join it to other text and attribute
    /// arguments must be compile-time constants.
    /// </summary>
    const string Store = PromoCatalogue.Store;

    [Fact]
    public void The_icon_takes_downloaded_games_but_keeps_its_own_entry_for_this_game_a_link_without_an_id_and_a_missing_picture()
    {
        var f = new PlacementFixture();
        var d = f.Downloader();
        // Entry 0 stays blank. Entries 1 and 5 are usable, while 2, 3 and 4 each break one rule:
        // this game's own id, a link with no id, and a missing picture. One bad property per entry
        // shows which rule kept it out.
        d.native_links = ["", Store + "com.maker.one", Store + OwnId, "https://example.com/no-id", Store + "com.maker.four", Store + "com.maker.five"];
        d.native_names = ["", "One", "Self", "No id", "Four", "Five\u0007 with a very long name that goes on and on"];
        d.native_images = [null, Picture(1), Picture(2), Picture(3), null, Picture(5)];

        var icon = f.Icon();
        // Entry 5 loses its control character and is then cut to 40 characters, which ends just
        // after the space behind "on". Entries 2 to 4 keep the names the placement started with.
        Assert.Equal(["", "One", "Own 2", "Own 3", "Own 4", "Five with a very long name that goes on "], icon.game_names);
        Assert.Equal([null, d.native_images[1], null, null, null, d.native_images[5]], icon.game_images);
        // Name, picture and link are taken or refused together: a refused entry keeps its own
        // name, has no downloaded picture and opens the fallback, so a tile can't show one game
        // and open another.
        Assert.Equal([Fallback, Store + "com.maker.one", Fallback, Fallback, Fallback, Store + "com.maker.five"], icon.games_links);

        // Every 3 s another entry shows; a tap opens the one on screen.
        var seen = new HashSet<int>();
        for (int turn = 0; turn < 40; turn++)
        {
            Assert.InRange(icon.rand, 1, 5);
            Assert.Equal(icon.game_names[icon.rand], icon.game_name!.Value);
            // Entries 2 to 4 have no picture here, so the image must be switched off on their
            // turns and on again for 1 and 5.
            Assert.Equal(icon.game_images[icon.rand] != null, icon.icon!.Enabled);
            seen.Add(icon.rand);
            f.Scene.Seconds(3f);
        }
        // Each number seen was checked to lie between 1 and 5, so five distinct ones mean that no
        // entry is left out.
        Assert.Equal(5, seen.Count);
        icon.open_link();
        // No frame runs between the tap and this check, so rand still names the entry that was
        // tapped.
        Assert.Equal(icon.games_links[icon.rand], f.Device.OpenedUrls[^1]);
    }

    [Fact]
    public void A_placement_with_short_lists_takes_only_the_entries_it_has()
    {
        var f = new PlacementFixture();
        var d = f.Downloader();
        d.native_links = Enumerable.Range(0, 6).Select(n => Store + "com.maker.g" + n).ToArray();
        d.native_names = Enumerable.Range(0, 6).Select(n => "G" + n).ToArray();
        d.native_images = Enumerable.Range(0, 6).Select(n => (UiTexture?)Picture(n)).ToArray();
        // Three entries are indexes 0 to 2, so only games 1 and 2 of the six fit. Entry 0 stays
        // blank although the catalogue has "G0" there.
        var icon = f.Icon(entries: 3);
        Assert.Equal(["", "G1", "G2"], icon.game_names);
        f.Scene.Seconds(10f); // entries 3 to 5 it does not have show nothing
    }

    [Fact]
    public void The_full_screen_promo_shows_the_fallback_until_a_usable_picture_arrives()
    {
        var f = new PlacementFixture();
        var d = f.Downloader();
        var promo = f.Interstitial();
        // One frame lets the promo start, which shows that starting alone does not open it; it
        // waits for the platform's request.
        f.Scene.Step();
        Assert.False(promo.IsShowing);

        // Nothing downloaded: entry 0, the scene's own promo and link.
        f.Ads.ShowInterstitial();
        Assert.True(promo.IsShowing);
        // This number picks the link that open_game opens, so checking it together with the
        // picture proves that both come from the same entry.
        Assert.Equal(0, promo.random_number_for_links);
        Assert.False(promo.inst_bg!.Enabled);
        Assert.True(promo.fallback_art!.ActiveSelf);
        Assert.True(promo.TimerImageObj!.ActiveSelf);
        promo.open_game();
        Assert.Equal(Fallback, f.Device.OpenedUrls[^1]);
        // Following the link also closes the promo, so the next request below opens it afresh.
        Assert.False(promo.IsShowing);

        // The newest picture with the link of the same number.
        Get_Data_From_Server.inst_counter = 2;
        // Both entries are filled so that the test can tell the newest, 2, from the first. A promo
        // that took entry 1 would show the wrong picture and open inst7 instead of inst8.
        d.Inst_images[1] = Picture(1);
        d.Inst_images[2] = Picture(2);
        d.inst_links[1] = Store + "com.maker.inst7";
        d.inst_links[2] = Store + "com.maker.inst8";
        f.Ads.ShowInterstitial();
        Assert.Equal(2, promo.random_number_for_links);
        Assert.Same(d.Inst_images[2], promo.inst_bg.Sprite);
        Assert.True(promo.inst_bg.Enabled);
        Assert.False(promo.fallback_art.ActiveSelf);
        promo.open_game();
        Assert.Equal(Store + "com.maker.inst8", f.Device.OpenedUrls[^1]);
    }

    /// <summary>
    /// The picture is usable in each row and only the link is at fault, so the promo has to judge
    /// the link before it shows the picture. Falling back on the link alone would put another
    /// game's picture over this game's address.
    /// </summary>
    [Theory]
    [InlineData(Store + OwnId)]               // this game's own page
    [InlineData("https://example.com/page")] // no app id
    [InlineData("")]                          // no link for the picture
    public void An_entry_the_promo_may_not_show_falls_back_to_entry_0(string link)
    {
        var f = new PlacementFixture();
        var d = f.Downloader();
        var promo = f.Interstitial();
        f.Scene.Step();
        // Names picture 1 as the newest, so the promo has a candidate to turn down; at 0 it would
        // use the fallback without looking at the link.
        Get_Data_From_Server.inst_counter = 1;
        d.Inst_images[1] = Picture(1);
        d.inst_links[1] = link;
        f.Ads.ShowInterstitial();
        Assert.True(promo.IsShowing);
        Assert.Equal(0, promo.random_number_for_links);
        Assert.False(promo.inst_bg!.Enabled);
        promo.open_game();
        Assert.Equal(Fallback, f.Device.OpenedUrls[^1]);
    }

    [Fact]
    public void The_promo_and_the_banner_hear_the_platform_only_while_they_are_shown()
    {
        var f = new PlacementFixture();
        var promo = f.Interstitial();
        var banner = f.Banner();
        f.Scene.Step();
        Assert.True(banner.banner_obj!.ActiveSelf); // adverts are allowed: it starts at once

        // With both objects switched off, a request to show must not open the promo and a request
        // to hide must leave the banner as it was. ActiveSelf reads an object's own flag, so
        // banner_obj can still report true under an inactive banner.
        promo.GameObject.SetActive(false);
        banner.GameObject.SetActive(false);
        f.Ads.ShowInterstitial();
        f.Ads.HideBanner();
        Assert.False(promo.inst_bg!.GameObject.ActiveSelf);
        Assert.True(banner.banner_obj.ActiveSelf);

        // Switching the objects on again must restore their link to the platform, as the same two
        // requests now take effect.
        promo.GameObject.SetActive(true);
        banner.GameObject.SetActive(true);
        f.Ads.ShowInterstitial();
        f.Ads.HideBanner();
        Assert.True(promo.IsShowing);
        Assert.False(banner.banner_obj.ActiveSelf);
        f.Ads.ShowBanner();
        Assert.True(banner.banner_obj.ActiveSelf);
        banner.close_btn_banner();
        Assert.False(banner.banner_obj.ActiveSelf);

        // Destroyed placements are let go by the platform.
        Component.Destroy(promo.GameObject);
        Component.Destroy(banner.GameObject);
        // Gives the engine a frame to finish the destruction. The requests after it have no
        // assertion of their own: the test passes if none of them throws by reaching a destroyed
        // placement.
        f.Scene.Step();
        f.Ads.ShowInterstitial();
        f.Ads.ShowBanner();
        f.Scene.Step();
    }

    [Fact]
    public void Without_a_network_the_icon_hides_and_the_banner_and_promo_stay_closed()
    {
        var f = new PlacementFixture();
        // Reachability is set before the placements are built, so they find no network from their
        // first frame. The icon then switches off its own object, while the banner and promo stay
        // attached and must also turn down the requests made later.
        NetworkReachability.Of(f.World).Reachable = false;
        var icon = f.Icon();
        var promo = f.Interstitial();
        var banner = f.Banner();
        f.Scene.Step();
        Assert.False(icon.GameObject.ActiveSelf);
        Assert.False(banner.banner_obj!.ActiveSelf);
        f.Ads.ShowInterstitial();
        f.Ads.ShowBanner();
        Assert.False(promo.IsShowing);
        Assert.False(banner.banner_obj.ActiveSelf);
    }

    [Fact]
    public void A_panel_that_finds_no_banner_says_so_and_stops()
    {
        var f = new PlacementFixture();
        var panel = new GameObject("store_panel");
        // The flag is set before the object joins the world, and banner_script is left empty,
        // which forces the search by tag.
        panel.AddComponent<BannerHandlerScript>().hideOnThisPanel = true;
        f.World.Attach(panel);
        f.Scene.Step();
        Assert.Contains(f.Scene.Log.Lines, l => l.Text == "Banner Script has not been assigned to store_panel, trying to get it from tag");
        Assert.Contains(f.Scene.Log.Lines, l => l.Text == "Could not find custom_banner_timer tag on any gameobject");

        // A tagged object without the banner: the other line, and nothing more.
        var other = new GameObject("impostor") { Tag = Tags.custom_banner_timer };
        f.World.Attach(other);
        // Closing and reopening the panel repeats the search, this time with a tagged object to
        // find. The line is expected straight after SetActive, without a frame in between.
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Contains(f.Scene.Log.Lines, l => l.Text == "Could not find custom_banner_timer script on it's gameobject");
    }

    [Fact]
    public void Panels_hide_or_show_the_banner_as_they_open()
    {
        var f = new PlacementFixture();
        var banner = f.Banner();
        var hides = new GameObject("armoury");
        // Both panels are switched off while they are built, so nothing happens until
        // SetActive(true) opens them below, after their fields are set.
        hides.SetActive(false);
        var wish = hides.AddComponent<BannerHandlerScript>();
        wish.hideOnThisPanel = true;
        wish.banner_script = banner;
        var shows = new GameObject("levels");
        shows.SetActive(false);
        shows.AddComponent<BannerHandlerScript>().banner_script = banner;
        f.World.Attach([hides, shows]);

        hides.SetActive(true);
        Assert.False(banner.banner_obj!.ActiveSelf);
        // The first panel has left the banner hidden, so this one, with hideOnThisPanel not set,
        // has to bring it back rather than just leave it alone.
        shows.SetActive(true);
        Assert.True(banner.banner_obj.ActiveSelf);
    }

    [Fact]
    public void More_games_steps_through_its_panels_in_turn_across_showings()
    {
        var f = new PlacementFixture();
        var root = new GameObject("more");
        var panels = Enumerable.Range(0, 3).Select(i => Child(root, "panel" + i)).ToArray();
        root.AddComponent<more_games>().games_panels = panels;
        f.World.Attach(root);
        f.Scene.Step();
        int Shown() => Array.FindIndex(panels, p => p.ActiveSelf);
        // The first showing steps twice (shown, then before its first frame).
        Assert.Equal(1, Shown());
        var order = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            // Reopening without stepping a frame moves on by one panel, unlike the first showing.
            // From panel 1 the four reopenings give 2, 0, 1 and 2, wrapping after the third panel.
            root.SetActive(false);
            root.SetActive(true);
            order.Add(Shown());
            // Shown returns the first active panel, so this also checks that the previous one was
            // switched off.
            Assert.Single(panels, p => p.ActiveSelf);
        }
        Assert.Equal([2, 0, 1, 2], order);
    }

    /// <summary>
    /// The rows fit one rule: a button shows if the release flag, the no-date flag or the language
    /// flag is set, and the country is not Pakistan unless the country is ignored. In the fifth row
    /// the date is no obstacle, yet the country still hides the button.
    /// </summary>
    [Theory]
    // released, country, ignore country, without date, language button → shown
    [InlineData(true, "Germany", false, false, false, true)]
    [InlineData(false, "Germany", false, false, false, false)]
    [InlineData(false, "Germany", false, true, false, true)]
    [InlineData(false, "Germany", false, false, true, true)]
    [InlineData(true, "Pakistan", false, true, false, false)]
    [InlineData(true, "Pakistan", false, false, true, false)]
    [InlineData(true, "Pakistan", true, false, false, true)]
    public void The_button_gate_follows_the_release_date_and_the_country(bool released, string country, bool ignoreCountry, bool withoutDate, bool language, bool shown)
    {
        var f = new PlacementFixture();
        LaunchState.Of(f.World).dev_release = released;
        LaunchState.Of(f.World).ignore_country = ignoreCountry;
        f.World.Settings.SetString("which_country", country);
        var button = new GameObject("promo_button");
        var gate = button.AddComponent<can_enable>();
        // The flags and the launch state are in place before the object is attached, because the
        // gate makes its decision by the end of the first frame.
        gate.can_show_without_date = withoutDate;
        gate.is_language_changer_button = language;
        f.World.Attach(button);
        f.Scene.Step();
        Assert.Equal(shown, button.ActiveSelf);
    }

    [Theory]
    [InlineData("", links.default_more_games)]
    [InlineData(Store + OwnId, links.default_more_games)]
    [InlineData("https://example.com/no-id", links.default_more_games)]
    [InlineData(Store + "com.maker.inst3", Store + "com.maker.inst3")]
    public void Top_new_games_opens_a_catalogue_link_or_the_more_games_page(string link, string opened)
    {
        var f = new PlacementFixture();
        var d = f.Downloader();
        // Every entry from 1 up gets the same link, so the result does not depend on which one the
        // button picks.
        for (int i = 1; i < d.top_new_games_links.Length; i++) d.top_new_games_links[i] = link;
        var button = new GameObject("top_new_games");
        var top = button.AddComponent<Top_new_games>();
        f.World.Attach(button);
        f.Scene.Step();
        top.open_top_new_game();
        // Assert.Single returns the one element, so this checks both the address and that one tap
        // opens one page.
        Assert.Equal(opened, Assert.Single(f.Device.OpenedUrls));
    }

    [Fact]
    public void The_static_tile_opens_the_store_page_of_the_app_it_shows()
    {
        var f = new PlacementFixture();
        // The tile's links are bare app ids, and the address expected below is this prefix
        // followed by the id. The rules therefore have to be set before the first tap.
        DeviceServices.Of(f.World).Rules = new AddressRules { Hosts = ["play.google.com"], StorePrefix = Store };
        var root = new GameObject("tile");
        var tile = root.AddComponent<custom_ad_static>();
        tile.icon = Child(root, "icon");
        tile.icon.AddComponent<Image>();
        tile.game_name = Child(root, "name").AddComponent<Text>();
        tile.game_images = [null, null];
        tile.game_names = ["A", "B"];
        tile.games_links = ["com.maker.a", "javascript:alert(1)"];
        f.World.Attach(root);
        // Twenty taps, 2 seconds apart, leave time for the tile to change between its two entries.
        // Taps on the second must open nothing.
        for (int i = 0; i < 20; i++)
        {
            tile.open_link();
            f.Scene.Seconds(2f);
        }
        // The tile's own bad entry never reaches the browser.
        Assert.NotEmpty(f.Device.OpenedUrls);
        // Assert.All passes on an empty list, which is why the line above first asks for at least
        // one opened address.
        Assert.All(f.Device.OpenedUrls, u => Assert.Equal(Store + "com.maker.a", u));
    }
}
