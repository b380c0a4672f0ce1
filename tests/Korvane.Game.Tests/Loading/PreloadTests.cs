/*
 * Runs the preload scene headless through first launch, return, development build and failed menu
 * load. Launch builds a new world on a given settings store, installs the advert platform, loads
 * the scene and steps two frames; passing the same store again plays a second launch. The tests
 * read the store, the static flags and volumes, the panels under the canvas and the list of loaded
 * scenes. CreationRecorder wraps a memory store where the order of key creation matters.
 */
using Korvane.Engine;
using Korvane.Engine.Ads;
using Korvane.Engine.UI;
using Korvane.Game.Tests.Hud;

namespace Korvane.Game.Tests.Loading;

/// <summary>A settings store that notes the order in which keys are first created.</summary>
sealed class CreationRecorder : ISettingsStore
{
    readonly MemorySettingsStore inner = new();
    public List<string> Created { get; } = new();

    /// <summary>
    /// Must run before the inner store is written, since afterwards HasKey is true and the creation
    /// would go unnoticed. Overwriting an existing key adds nothing.
    /// </summary>
    void Note(string key) { if (!inner.HasKey(key)) Created.Add(key); }
    public bool HasKey(string key) => inner.HasKey(key);
    public int GetInt(string key, int d = 0) => inner.GetInt(key, d);
    public float GetFloat(string key, float d = 0f) => inner.GetFloat(key, d);
    public string GetString(string key, string d = "") => inner.GetString(key, d);
    public void SetInt(string key, int value) { Note(key); inner.SetInt(key, value); }
    public void SetFloat(string key, float value) { Note(key); inner.SetFloat(key, value); }
    public void SetString(string key, string value) { Note(key); inner.SetString(key, value); }
}

/// <summary>The shipped preload scene, headless: first launch, the consent question, the bar in front of the main menu.</summary>
public class PreloadTests
{
    /// <summary>
    /// The world is new on each call, but the store belongs to the caller and static fields live
    /// on, so both carry over between launches in one test.
    /// </summary>
    static (TestScene scene, List<string> loads) Launch(ISettingsStore store, bool developmentBuild = false)
    {
        var scene = new TestScene(seed: 1, content: true, settings: store);
        // Set before the scene is loaded, because the preload's choice of coins and gate depends
        // on it.
        Korvane.Engine.Device.DeviceServices.Of(scene.World).IsDevelopmentBuild = developmentBuild;
        // As the window installs it: not started until the preload starts it.
        AdvertPlatform.Install(scene.World, new HouseAdvertPlatform(scene.World));
        var loads = new List<string>();
        var scenes = scene.World.GetOrAddSystem<SceneManager>();
        // Subscribed before the first load, so the list can hold more than the menu; tests
        // therefore filter it by scene name.
        scenes.SceneLoaded += loads.Add;
        Assert.Null(scenes.LoadScene(SceneNames.preload).Error);
        scene.Step(2);
        return (scene, loads);
    }

    static GameObject Node(World world, string path) =>
        world.FindObjectOfType<preloadingscene>()!.Transform.Find("canvas/" + path)?.GameObject
        ?? throw new InvalidOperationException("no " + path);

    // The advert platform's own consent key is the platform's; the rest is the first launch, in order.
    static readonly string[] FirstLaunchOrder =
    [
        "level_no_1_fail_count", "level_no_2_fail_count", "level_no_3_fail_count", "level_no_4_fail_count", "level_no_5_fail_count",
        "Admob_ad_count", "Home_ad_count", "Reward_ad_count", "level_start_count", "consent", "which_country",
        "fake_loading_time_factor", "total_coins", "level_end_total_fps", "sen_value",
        "air_strike_count", "medic_pack_count", "yes_no_rate_us",
        "sound_value", "music_value",
        "grenade_count", "tut", "rate_us_pressed",
    ];

    [Fact]
    public void A_first_launch_creates_its_values_in_order_and_a_second_launch_changes_none()
    {
        var store = new CreationRecorder();
        var (scene, _) = Launch(store);
        // Three keys are taken out before the comparison: the date gate's, checked on its own
        // below, levels_unlocked and the platform's consent key. What remains must match in order
        // as well as content.
        var seeded = store.Created.Where(k => k != "dev_rel" && k != "levels_unlocked" && k != HouseAdvertPlatform.ConsentKey).ToArray();
        Assert.Equal(FirstLaunchOrder, seeded);
        // The date gate reads its key at creation, before the preload's first frame.
        Assert.Equal("dev_rel", store.Created[0]);
        Assert.Equal(10, store.GetInt("total_coins"));
        Assert.Equal(-1, store.GetInt("yes_no_rate_us"));
        Assert.Equal(0.5f, store.GetFloat("sound_value"));
        Assert.Equal(0.5f, GameManager1.sound_volume);
        Assert.Equal(0.5f, GameManager1.music_volume);

        store.SetInt("total_coins", 75);
        store.SetFloat("sound_value", 0f);
        // Clears the record but not the store, so from here only keys the first launch did not
        // create would be listed.
        store.Created.Clear();
        var (again, _) = Launch(store);
        Assert.Empty(store.Created.Where(k => k != HouseAdvertPlatform.ConsentKey));
        // The recorder does not see overwrites, so the changed balance is read back: 75 must not
        // fall back to the default of 10.
        Assert.Equal(75, store.GetInt("total_coins"));
        // A value that existed leaves the shared level alone.
        Assert.Equal(0f, GameManager1.sound_volume);
    }

    [Fact]
    public void Nothing_is_consented_for_the_player_and_the_menu_waits_for_the_answer()
    {
        var store = new MemorySettingsStore();
        var (scene, loads) = Launch(store);
        var world = scene.World;
        Assert.Equal(AdConsent.Unknown, AdvertPlatform.Of(world).Consent);
        Assert.True(Node(world, "consent").ActiveInHierarchy);
        Assert.False(Node(world, "loading_panel").ActiveInHierarchy);
        Assert.False(AdvertPlatform.Of(world).IsInitialized);
        // Well past the time an answered launch needs, which is at most 5.5 s in the next test, so
        // a menu that ignored the question would have loaded by now.
        scene.Seconds(8f);
        Assert.Empty(loads.Where(l => l == SceneNames.main_menu));
        Assert.Equal(AdConsent.Unknown, AdvertPlatform.Of(world).Consent);
    }

    [Theory]
    [InlineData("consent/card/agree", AdConsent.Granted)]
    [InlineData("consent/card/decline", AdConsent.Denied)]
    public void The_players_answer_is_recorded_and_the_first_launch_bar_runs_its_length(string button, AdConsent recorded)
    {
        var store = new MemorySettingsStore();
        var (scene, loads) = Launch(store);
        var world = scene.World;
        // One tap has to do four things: record the answer, close the question, open the bar and
        // start the advert platform. Declining starts the platform as well; only the recorded
        // consent differs.
        Touches.Tap(world, Node(world, button));
        Assert.Equal(recorded, AdvertPlatform.Of(world).Consent);
        Assert.False(Node(world, "consent").ActiveInHierarchy);
        Assert.True(Node(world, "loading_panel").ActiveInHierarchy);
        Assert.True(AdvertPlatform.Of(world).IsInitialized);

        var bar = Node(world, "loading_panel/bar/fill").GetComponent<Image>()!;
        scene.Seconds(2.5f);
        // About half full after 2.5 s, which fits a bar of some five seconds; the 3 s allowed
        // below cover the rest with a margin.
        Assert.InRange(bar.FillAmount, 0.4f, 0.6f);
        Assert.Empty(loads.Where(l => l == SceneNames.main_menu));
        Assert.True(scene.RunUntil(() => loads.Contains(SceneNames.main_menu), 3f));
        Assert.NotNull(world.FindObjectOfType<main_menu_1>());
    }

    [Fact]
    public void A_returning_player_goes_to_the_menu_as_soon_as_it_is_loaded()
    {
        var store = new MemorySettingsStore();
        // Seeded values and a stored consent answer together make this a returning player, with no
        // question to wait for.
        FirstLaunch.Seed(store);
        store.SetInt(HouseAdvertPlatform.ConsentKey, 1);
        var (scene, loads) = Launch(store);
        // A limit of 0.2 s is about 12 frames, far too short for the first-launch bar, so the menu
        // can only arrive in time if that bar is skipped.
        Assert.True(scene.RunUntil(() => loads.Contains(SceneNames.main_menu), 0.2f));
    }

    [Fact]
    public void A_development_build_starts_with_test_coins_and_the_gate_open()
    {
        var store = new MemorySettingsStore();
        Launch(store, developmentBuild: true);
        // The shipped scene asks for the small test balance.
        Assert.Equal(20, store.GetInt("total_coins"));
        Assert.True(preloadingscene.ignore_country);
        Assert.True(read_date.dev_release);

        // A second store is needed because an existing balance is kept. Running the shipped build
        // after the development one also shows that both static flags are set back to false and
        // not merely left at their defaults.
        var shipped = new MemorySettingsStore();
        Launch(shipped);
        Assert.Equal(FirstLaunch.DefaultCoins, shipped.GetInt("total_coins"));
        Assert.False(preloadingscene.ignore_country);
        Assert.False(read_date.dev_release);
    }

    [Fact]
    public void A_menu_that_cannot_be_loaded_is_said_on_screen_instead_of_a_full_bar()
    {
        var store = new MemorySettingsStore();
        FirstLaunch.Seed(store);
        store.SetInt(HouseAdvertPlatform.ConsentKey, 1);
        // Built by hand and not through Launch, which steps two frames: next_scene has to be
        // replaced after the scene is loaded but before the preload's first frame uses it.
        var scene = new TestScene(seed: 1, content: true, settings: store);
        scene.Log.Expect("no_such_menu");
        Assert.Null(scene.World.GetOrAddSystem<SceneManager>().LoadScene(SceneNames.preload).Error);
        scene.World.FindObjectOfType<preloadingscene>()!.next_scene = "no_such_menu";
        scene.Step(5);
        Assert.True(Node(scene.World, "load_failed").ActiveInHierarchy);
        Assert.False(Node(scene.World, "loading_panel").ActiveInHierarchy);
    }
}
