/*
 * Plays a mission from the menus and back over real HTTP while the promo server is stopped, slow
 * or sending garbage, and checks that one downloader survives scene changes. The first test points
 * the promo and country services at the chosen server before the first tap, then walks through the
 * menus, wins the mission and closes the promo. Only after that does it look at what the
 * downloader holds. The game runs on scene time but the requests run on real time, so the country
 * check has to wait by the clock.
 */
using System.Net;
using System.Net.Sockets;
using Korvane.Engine;
using Korvane.Engine.Web;
using Korvane.Game.Tests.Hud;
using Korvane.Game.Tests.Menus;

namespace Korvane.Game.Tests.Promo;

/// <summary>The promo servers stopped, slow or answering garbage: a mission plays and returns to the menus as if they were not there.</summary>
public class UnreachablePromoTests
{
    /// <summary>
    /// Throws with the path when the element is missing, so a renamed HUD object fails with its
    /// name instead of a null reference.
    /// </summary>
    static GameObject Hud(World world, string path) =>
        world.FindWithTag(Tags.ingamegui)!.Transform.Find("canvas/" + path)?.GameObject ?? throw new InvalidOperationException("no " + path);

    [Theory]
    [InlineData("stopped")]
    [InlineData("slow")]
    [InlineData("garbage")]
    public void A_mission_plays_and_returns_to_the_menu_whatever_the_promo_server_does(string server)
    {
        using var promo = new PromoServer();
        string url = promo.Url;
        if (server == "stopped")
        {
            // Binding to port 0 gets a free port from the system, and stopping the listener leaves
            // its number with nothing behind it, so connections there are refused.
            var closed = new TcpListener(IPAddress.Loopback, 0);
            closed.Start();
            url = $"http://127.0.0.1:{((IPEndPoint)closed.LocalEndpoint).Port}";
            closed.Stop();
        }
        else if (server == "slow") promo.Fallback = new PromoServer.Answer(200, [1, 2, 3], "text/html", DelayMs: 20_000);
        else promo.Fallback = new PromoServer.Answer(200, [.. Enumerable.Range(0, 3000).Select(i => (byte)(i * 7919 % 251))], "image/jpeg");

        var m = new MenuScene();
        var settings = promo_settings.Parse(null, _ => null, out _);
        // All three services share the one address, so the country lookup meets the same trouble
        // as the downloads.
        settings.local_server = settings.global_server = settings.geo_service = url;
        // The test server speaks plain http, so without this permission the requests would be
        // turned down before they reached it.
        settings.allow_http = true;
        settings.products["korvane"] = new promo_product("KV", account_type.local_account);
        m.World.SetService(settings);
        WebRequests.Install(m.World, new HttpWebBackend());

        m.Tap("main_menu_panel/play");
        m.Tap("level_selection_panel/list/level_01/open");
        m.Tap(MenuScene.Page(1) + "/owned/next");
        m.Step(TestScene.LoadingFrames);
        Touches.Tap(m.World, Hud(m.World, "start_panel/card/start_button"));
        m.Step(3);
        Assert.Equal(0, m.World.FindWithTag(Tags.ingamegui)!.GetComponent<InGameGUI>()!.Mode);
        m.World.FindWithTag(Tags.ingamegui)!.SendMessage("game_is_ended", true);
        m.World.Seconds(1.5f);
        // The end brings the full-screen promo (the game's own, with nothing downloaded): close it first.
        Assert.True(m.World.ClosePromo());
        Touches.Tap(m.World, Hud(m.World, "level_success_panel/card/next"));
        m.Step(TestScene.LoadingFrames);

        Assert.Equal([SceneNames.main_menu, SceneNames.mission, SceneNames.main_menu], m.Loads);
        var d = m.World.FindWithTag(Tags.ads_obj)!.GetComponent<Get_Data_From_Server>()!;
        Assert.All(d.native_images, p => Assert.Null(p));
        // The garbage body must not end up as advert names, and control characters would give it
        // away.
        Assert.All(d.native_names, n => Assert.DoesNotContain(n, c => char.IsControl(c)));
        if (server == "slow")
        {
            // Still waiting on the server while the player is back in the menus.
            Assert.True(m.World.Scheduler.RunningRoutines > 0);
            // The answer is held back for 20 seconds, so no country, not even the fallback, has
            // been stored yet.
            Assert.Equal("", m.Settings.GetString("which_country"));
        }
        else
        {
            var until = DateTime.UtcNow.AddSeconds(10);
            // Steps the scene so finished requests are taken in, and sleeps briefly to give the
            // network tasks real time. The loop ends as soon as a country is stored, or after ten
            // seconds, when the assertion below fails.
            while (DateTime.UtcNow < until && m.Settings.GetString("which_country") == "") { m.Step(); Thread.Sleep(2); }
            Assert.Equal(Get_Data_From_Server.fallback_country, m.Settings.GetString("which_country"));
        }
    }

    [Fact]
    public void One_downloader_lives_for_the_run_whatever_the_scenes_load()
    {
        var scene = new TestScene(content: true);
        FirstLaunch.Seed(scene.World.Settings);
        var scenes = scene.World.GetOrAddSystem<SceneManager>();
        Assert.Null(scenes.LoadScene(SceneNames.mission).Error);
        scene.Step(3);
        var first = scene.World.FindWithTag(Tags.ads_obj)!.GetComponent<Get_Data_From_Server>()!;

        foreach (var next in new[] { SceneNames.main_menu, SceneNames.mission, SceneNames.mission })
        {
            Assert.Null(scenes.LoadScene(next).Error);
            scene.Step(3);
        }
        // Exactly one downloader exists and it is the very first one, so copies brought in by
        // later scenes did not stay or take its place.
        Assert.Same(first, Assert.Single(scene.World.FindObjectsOfType<Get_Data_From_Server>()));
        Assert.True(first.IsAlive);
        // One picture at creation and one more at the second mission start, both asked of the first.
        Assert.Equal(2, first.inst_requested);
        // Having no parent means that removing another object's children cannot take it away.
        Assert.Null(first.Transform.Parent);
    }
}
