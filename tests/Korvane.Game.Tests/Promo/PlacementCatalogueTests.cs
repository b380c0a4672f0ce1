/*
 * Runs the interstitial and the icon over a catalogue that Get_Data_From_Server has downloaded
 * from a local server, and checks that pictures, names and links stay matched. Server pages are
 * changed before Start, Settle waits for the downloads, and only then is PlacementFixture built on
 * the same scene. Opened links are read from the headless device.
 */
using Korvane.Engine.Device;
using static Korvane.Game.Tests.Promo.PromoCatalogue;

namespace Korvane.Game.Tests.Promo;

/// <summary>The placements over a catalogue downloaded from a local server.</summary>
public class PlacementCatalogueTests
{
    [Fact]
    public void The_full_screen_promo_shows_each_new_picture_with_its_own_link_through_a_failed_download()
    {
        using var c = new PromoCatalogue().Full();
        c.Server.Remove("/inst/1.jpg"); // the third picture of the turn 7, 8, 1, 2 fails
        var d = c.Start(firstInst: 7);
        Assert.True(c.Settle());
        var f = new PlacementFixture(c);
        var promo = f.Interstitial();
        c.Step();

        // Shows the promo, follows its link and returns the address the device opened last, so
        // each call tests one showing.
        string? Shows()
        {
            f.Ads.ShowInterstitial();
            Assert.True(promo.IsShowing);
            promo.open_game();
            return f.Device.OpenedUrls[^1];
        }

        Assert.Equal(InstLink(7), Shows());
        TestJpeg.AssertShade(Shade(7), promo.inst_bg!.Sprite);
        d.check_more_inst_images();
        Assert.True(c.Settle());
        Assert.Equal(InstLink(8), Shows());
        TestJpeg.AssertShade(Shade(8), promo.inst_bg.Sprite);
        d.check_more_inst_images();
        Assert.True(c.Settle());
        Assert.Equal(InstLink(8), Shows()); // picture 1 never came: the newest is still 8
        TestJpeg.AssertShade(Shade(8), promo.inst_bg.Sprite);
        d.check_more_inst_images();
        Assert.True(c.Settle());
        // The turn moved past the failed picture 1 to 2 instead of trying it again.
        Assert.Equal(InstLink(2), Shows());
        TestJpeg.AssertShade(Shade(2), promo.inst_bg.Sprite);
    }

    [Fact]
    public void The_icon_shows_downloaded_games_but_never_links_to_this_game()
    {
        using var c = new PromoCatalogue().Full();
        // Links and names are matched by position, so the second link, which leads to this game,
        // belongs to "This game".
        var names = "One,This game,Three,Four,Five";
        c.Server.Page("/KV/native/native_links_KV.html",
            string.Join(",", NativeLink(1), Store + PlacementFixture.OwnId, NativeLink(3), NativeLink(4), NativeLink(5)) + "\n" + names + "\n");
        c.Start();
        Assert.True(c.Settle());
        var f = new PlacementFixture(c);
        var icon = f.Icon();
        // Slot 0 stays blank and downloads fill slots from 1. The entry for this game is skipped,
        // so slot 2 keeps its built-in name and has no picture.
        Assert.Equal(["", "One", "Own 2", "Three", "Four", "Five"], icon.game_names);
        Assert.Null(icon.game_images[2]);
        TestJpeg.AssertShade(Shade(3), icon.game_images[3]);
        for (int turn = 0; turn < 30; turn++)
        {
            icon.open_link();
            c.Seconds(3f);
        }
        Assert.DoesNotContain(Store + PlacementFixture.OwnId, f.Device.OpenedUrls);
        // Shows that downloaded links were really opened; the check above would also pass if
        // nothing had been.
        Assert.Contains(NativeLink(3), f.Device.OpenedUrls);
    }
}
