/*
 * Builds the icon, interstitial and banner placements, each as an object tree wired by hand and
 * attached to the world last, so the components start with their fields filled. The constructor
 * must run first: it routes opened links to the headless device, sets the running app id and
 * removes the wait between interstitials. The image, name and link arrays of a placement are read
 * by the same index.
 */
using Korvane.Engine;
using Korvane.Engine.Ads;
using Korvane.Engine.Device;
using Korvane.Engine.UI;

namespace Korvane.Game.Tests.Promo;

/// <summary>Promo placements built in code over a headless world, with the downloader's catalogue filled by hand.</summary>
public sealed class PlacementFixture
{
    public const string OwnId = "com.korvane.scope";
    public const string Fallback = "https://example.com/korvane";
    /// <summary>
    /// Slot 0 is blank so that a game's number is also its index.
    /// </summary>
    public static readonly string[] OwnNames = ["", "Own 1", "Own 2", "Own 3", "Own 4", "Own 5"];

    public TestScene Scene { get; }
    public World World => Scene.World;
    public HeadlessDeviceBackend Device { get; } = new();
    public HouseAdvertPlatform Ads { get; }

    /// <summary>
    /// Pass a scene to share its world, as the catalogue tests do; without one a new scene is made.
    /// </summary>
    public PlacementFixture(TestScene? scene = null)
    {
        Scene = scene ?? new TestScene();
        DeviceServices.Of(World).Backend = Device;
        DeviceServices.Of(World).Rules = AddressRules.AnyWebPage;
        LaunchState.Of(World).running_app_id = OwnId;
        Ads = (HouseAdvertPlatform)AdvertPlatform.Of(World);
        // With no gap, a test can show several interstitials in a row without running the clock.
        Ads.InterstitialGapSeconds = 0f;
    }

    /// <summary>
    /// A single pixel whose red value is n, so pictures can be told apart by colour; numbers above
    /// 255 would wrap around.
    /// </summary>
    public static UiTexture Picture(int n) => UiTexture.FromPixels("p" + n, 1, 1, [(byte)n, 0, 0, 255]);

    public static GameObject Child(GameObject parent, string name)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.AddComponent<RectTransform>().Fill();
        return o;
    }

    /// <summary>The downloader on "ads_obj", offline, so its entries are what the test writes.</summary>
    public Get_Data_From_Server Downloader()
    {
        var go = new GameObject("ads_obj");
        var d = go.AddComponent<Get_Data_From_Server>();
        World.Attach(go);
        return d;
    }

    public native_icon_ad Icon(int entries = 6)
    {
        var root = new GameObject("icon_card");
        root.AddComponent<RectTransform>().Fill();
        var ad = root.AddComponent<native_icon_ad>();
        ad.icon = Child(root, "icon").AddComponent<Image>();
        ad.game_name = Child(root, "name").AddComponent<Text>();
        ad.game_images = new UiTexture?[entries];
        // Take stops at the six names there are, so asking for more than 6 entries would leave
        // this array shorter than the other two. ToArray copies, which keeps writes away from the
        // shared OwnNames.
        ad.game_names = OwnNames.Take(entries).ToArray();
        ad.games_links = Enumerable.Repeat(Fallback, entries).ToArray();
        World.Attach(root);
        return ad;
    }

    public Custom_Interstitial Interstitial()
    {
        var root = new GameObject("promo_interstitial");
        var promo = root.AddComponent<Custom_Interstitial>();
        var bg = Child(root, "inst_bg");
        promo.inst_bg = bg.AddComponent<Image>();
        promo.fallback_art = Child(bg, "house_art");
        var timer = Child(bg, "countdown");
        timer.AddComponent<timer_counter>();
        // Switched off before the tree is attached, so the countdown does not run until something
        // activates it.
        timer.SetActive(false);
        promo.TimerImageObj = timer;
        promo.inst_images = new UiTexture?[5];
        // Only the first slot has a link; the others are empty until a download fills them.
        promo.links = [Fallback, "", "", "", ""];
        World.Attach(root);
        return promo;
    }

    public custom_banner_timer Banner()
    {
        var root = new GameObject("promo_banner");
        var banner = root.AddComponent<custom_banner_timer>();
        // The timer component sits on the root and the visible banner is a child, so hiding the
        // child leaves the component active.
        banner.banner_obj = Child(root, "banner");
        banner.icon = Child(banner.banner_obj, "icon").AddComponent<Image>();
        banner.game_name = Child(banner.banner_obj, "name").AddComponent<Text>();
        banner.game_images = new UiTexture?[6];
        banner.game_names = OwnNames.ToArray();
        banner.games_links = Enumerable.Repeat(Fallback, 6).ToArray();
        World.Attach(root);
        return banner;
    }
}
