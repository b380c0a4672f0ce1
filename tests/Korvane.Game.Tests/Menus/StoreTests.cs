/*
 * Buys packs and uses consumables by tapping buttons, in the menu's store through MenuScene and in
 * a running mission through the Mission helper, and compares the saved counts with the texts on
 * screen. The settings store holds the balance and the counts, and the labels and the launcher's
 * stock have to follow it. MenuStore and Mission both write their starting values before the scene
 * loads. The mission tests also follow the time scale and the panels, because there the store
 * stops time and must hand back what lay beneath it.
 */
using Korvane.Game.Tests.Promo;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Game.Tests.Hud;

namespace Korvane.Game.Tests.Menus;

/// <summary>The store in the main menu and in the mission, and the mission's consumables.</summary>
public class StoreTests
{
    // Tab, pack, saved key, items, price.
    public static TheoryData<string, int, string, int, int> Packs => new()
    {
        { "medic", 1, "medic_pack_count", 1, 40 },
        { "medic", 2, "medic_pack_count", 3, 100 },
        { "airstrike", 1, "air_strike_count", 1, 60 },
        { "airstrike", 2, "air_strike_count", 3, 150 },
        { "rocket", 1, "rocket_count", 3, 50 },
        { "rocket", 2, "rocket_count", 10, 140 },
    };

    static MenuScene MenuStore(int coins)
    {
        var m = new MenuScene(prepare: s => s.SetInt("total_coins", coins));
        m.Tap("main_menu_panel/store");
        Assert.True(m.Shown("store_panel"));
        return m;
    }

    /// <summary>
    /// Tab and page share one suffix, so a single string from Packs leads to both, and the check
    /// makes sure that the page is up before its buttons are tapped.
    /// </summary>
    static void OpenTab(MenuScene m, string item)
    {
        m.Tap("store_panel/card/tab_" + item);
        Assert.True(m.Shown("store_panel/card/page_" + item));
    }

    [Theory]
    [MemberData(nameof(Packs))]
    public void A_pack_spends_its_price_and_adds_its_items_in_one_go(string item, int pack, string key, int items, int price)
    {
        var m = MenuStore(500);
        // The first launch seeds some counts, so the expected total builds on what is saved: two
        // medic packs and a pack of three make 5.
        int before = m.Settings.GetInt(key);
        OpenTab(m, item);
        m.Tap($"store_panel/card/page_{item}/pack{pack}/buy");
        Assert.Equal(500 - price, m.Settings.GetInt("total_coins"));
        Assert.Equal(before + items, m.Settings.GetInt(key));
        Assert.Equal((before + items).ToString(), m.Node($"store_panel/card/page_{item}/owned").GetComponent<Text>()!.Value);
        Assert.Equal((500 - price).ToString(), m.Node("store_panel/card/coins/value").GetComponent<Text>()!.Value);
        Assert.Equal(price.ToString(), m.Node($"store_panel/card/page_{item}/pack{pack}/price").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_balance_equal_to_the_price_buys_and_leaves_zero_and_one_short_buys_nothing()
    {
        // Pack 2 costs 100, so 99 coins leave 100 - 99 = 1 missing, which also tests the singular
        // "coin" in the notice.
        var m = MenuStore(99);
        m.Tap("store_panel/card/page_medic/pack2/buy");
        Assert.Equal(99, m.Settings.GetInt("total_coins"));
        Assert.Equal(2, m.Settings.GetInt("medic_pack_count"));
        Assert.True(m.Shown("store_panel/not_enough"));
        Assert.Equal("You need 1 more coin. Earn coins in missions.", m.Node("store_panel/not_enough/card/note").GetComponent<Text>()!.Value);
        m.Tap("store_panel/not_enough/card/ok");
        // Written while the store is already open, so the purchase has to read the balance at the
        // tap and not keep the 99 it opened with.
        m.Settings.SetInt("total_coins", 100);
        m.Tap("store_panel/card/page_medic/pack2/buy");
        Assert.Equal(0, m.Settings.GetInt("total_coins"));
        Assert.Equal(5, m.Settings.GetInt("medic_pack_count"));
    }

    [Fact]
    public void A_pack_whose_price_would_grant_coins_is_never_sold()
    {
        var m = MenuStore(100);
        var meta = m.Node("store_panel/card/page_medic/pack1/buy").GetComponent<purchase_meta>()!;
        // A balance of 100 covers a price of -500, and spending it would leave 100 + 500 = 600
        // coins, so comparing balance and price is not enough to refuse it.
        meta.price = -500;
        m.Scene.Log.Expect("is not a pack with a price and a count");
        m.Tap("store_panel/card/page_medic/pack1/buy");
        Assert.Equal(100, m.Settings.GetInt("total_coins"));
        Assert.Equal(2, m.Settings.GetInt("medic_pack_count"));
    }

    [Fact]
    public void Closing_the_store_in_the_menu_keeps_time_running_and_play_loads_the_mission()
    {
        var m = MenuStore(0);
        // In the menu an open store leaves time running, whereas in a mission it sets the time
        // scale to 0.
        Assert.Equal(1f, m.World.Time.TimeScale);
        m.Tap("store_panel/card/back");
        Assert.False(m.Shown("store_panel"));
        Assert.Equal(1f, m.World.Time.TimeScale);
        m.Tap("main_menu_panel/store");
        m.Tap("store_panel/card/play");
        m.Step(TestScene.LoadingFrames);
        Assert.Equal(SceneNames.mission, m.Loads.Last());
    }

    // ---- in the mission ----

    static (World world, InGameGUI gui, TestScene scene) Mission(Action<ISettingsStore> prepare)
    {
        var store = new MemorySettingsStore();
        FirstLaunch.Seed(store);
        // A player past level 1's tutorial: every HUD button is shown.
        store.SetInt("tut", tutorial.finished);
        // Comes after the seeding and the tutorial mark so that a test can overwrite either of
        // them.
        prepare(store);
        var scene = new TestScene(seed: 1, content: true, settings: store);
        var world = scene.World;
        world.MakeCurrent();
        // The level is static and is read by the mission, so it is set before the load instead of
        // keeping what an earlier test left.
        GameManager.level_no = 1;
        Assert.Null(world.GetOrAddSystem<SceneManager>().LoadScene(SceneNames.mission).Error);
        world.Run(3);
        Tap(world, "start_panel/card/start_button");
        world.Run(3);
        var gui = world.FindWithTag("ingamegui")!.GetComponent<InGameGUI>()!;
        Assert.Equal(0, gui.Mode);
        return (world, gui, scene);
    }

    /// <summary>
    /// Paths start below the HUD's canvas; a wrong one throws with its name instead of failing
    /// later on a null.
    /// </summary>
    static GameObject Node(World world, string path) =>
        world.FindWithTag("ingamegui")!.Transform.Find("canvas/" + path)?.GameObject ?? throw new InvalidOperationException("no " + path);

    static void Tap(World world, string path) => Touches.Tap(world, Node(world, path));

    /// <summary>
    /// Gives the text on a node, unlike MenuScene.Shown, which tells whether a node is visible.
    /// </summary>
    static string Shown(World world, string path) => Node(world, path).GetComponent<Text>()!.Value;

    [Fact]
    public void The_hud_shows_the_saved_counts_and_a_use_is_saved_from_the_store_at_that_moment()
    {
        var (world, gui, _) = Mission(s => { s.SetInt("air_strike_count", 3); s.SetInt("medic_pack_count", 2); });
        Assert.Equal("3", gui.air_strike_count!.Value);
        Assert.Equal("2", gui.medi_kit_count!.Value);
        // Bought elsewhere since the HUD last looked: the use spends from what is saved now.
        world.Settings.SetInt("medic_pack_count", 6);
        Tap(world, "hud_canvas/ingame_penel/consumables/medic_button");
        // The label still stood at 2 when the button was tapped. Spending from the saved 6 leaves
        // 5; spending from the label would have left 1.
        Assert.Equal(5, world.Settings.GetInt("medic_pack_count"));
        Assert.Equal("5", gui.medi_kit_count.Value);
    }

    [Fact]
    public void An_empty_consumable_opens_the_store_paused_and_back_or_play_return_to_the_running_mission()
    {
        // Each way out gets its own mission, since both must end in the same state: while a
        // mission is running, play resumes it.
        foreach (var leave in new[] { "back", "play" })
        {
            var (world, gui, _) = Mission(s => { s.SetInt("medic_pack_count", 0); s.SetInt("total_coins", 200); });
            Tap(world, "hud_canvas/ingame_penel/consumables/medic_button");
            Assert.True(gui.store_panel!.ActiveInHierarchy);
            Assert.False(gui.hud_canvas!.ActiveInHierarchy);
            Assert.Equal(0f, world.Time.TimeScale);
            Tap(world, "store_panel/card/page_medic/pack1/buy");
            // The count changes while the HUD is hidden and time stands still, so it is right as
            // soon as the HUD returns.
            Assert.Equal("1", gui.medi_kit_count!.Value);
            Tap(world, "store_panel/card/" + leave);
            Assert.False(gui.store_panel.ActiveInHierarchy);
            Assert.True(gui.hud_canvas.ActiveInHierarchy);
            Assert.True(gui.ingame_penel!.ActiveInHierarchy);
            Assert.Equal(1f, world.Time.TimeScale);
            Assert.Equal(0, gui.Mode);
        }
    }

    [Fact]
    public void No_air_strikes_left_opens_the_store_on_its_air_strike_page()
    {
        var (world, gui, _) = Mission(s => s.SetInt("air_strike_count", 0));
        Tap(world, "hud_canvas/ingame_penel/consumables/air_strike_button");
        Assert.True(Node(world, "store_panel/card/page_airstrike").ActiveInHierarchy);
        Assert.False(Node(world, "store_panel/card/page_medic").ActiveInHierarchy);
        // With nothing left the tap must not spend: the count stays at 0 and does not drop to -1.
        Assert.Equal(0, world.Settings.GetInt("air_strike_count"));
        Assert.Equal(0, gui.Mode);
    }

    [Fact]
    public void Closing_the_store_gives_back_the_time_scale_it_found()
    {
        var (world, gui, _) = Mission(_ => { });
        // An uncommon scale, so that a store which simply put back 1 on closing would fail.
        world.Time.TimeScale = 0.3f;
        gui.store_panel!.SetActive(true);
        world.Run(1);
        Assert.Equal(0f, world.Time.TimeScale);
        gui.store_panel.GetComponent<store_selection>()!.back_pressed();
        Assert.Equal(0.3f, world.Time.TimeScale);
    }

    [Fact]
    public void Rockets_bought_in_a_mission_reach_the_launcher_at_once()
    {
        var (world, gui, _) = Mission(s => { s.SetInt("weapon_sel_1", 4); s.SetInt("total_coins", 100); });
        // With weapon_sel_1 at 4 the current gun is the rocket launcher; the next check confirms
        // this before its stock is relied on.
        var launcher = world.FindObjectOfType<GunHanddle>()!.CurrentGun!;
        Assert.True(launcher.is_rocket_launcher);
        gui.store_panel!.SetActive(true);
        world.Run(1);
        Tap(world, "store_panel/card/tab_rocket");
        Tap(world, "store_panel/card/page_rocket/pack1/buy");
        Assert.Equal(3, world.Settings.GetInt("rocket_count"));
        // The launcher takes its stock from the saved rockets, and the HUD shows it.
        Assert.Equal(3, launcher.AmmoPack);
        Assert.Equal("3", gui.rocket_count!.Value);
    }

    [Fact]
    public void The_store_from_the_failure_panel_plays_the_mission_again()
    {
        var loads = new List<string>();
        var (world, gui, _) = Mission(_ => { });
        // Subscribed after Mission has done its own load, so the list holds just the loads that
        // follow, and one is expected.
        world.GetOrAddSystem<SceneManager>().SceneLoaded += loads.Add;
        world.FindWithTag("ingamegui")!.SendMessage("player_dead");
        world.Seconds(1.5f);
        world.ClosePromo();
        Tap(world, "level_fail_panel/card/store");
        Assert.True(gui.store_panel!.ActiveInHierarchy);
        Tap(world, "store_panel/card/back");
        // Back returns to the panel the store was opened from, here the failure panel, and the HUD
        // stays hidden because the mission is over.
        Assert.True(gui.level_fail_panel!.ActiveInHierarchy);
        Assert.False(gui.hud_canvas!.ActiveInHierarchy);
        Tap(world, "level_fail_panel/card/store");
        // After a failure there is no running mission to resume, so play loads it again.
        Tap(world, "store_panel/card/play");
        world.Run(TestScene.LoadingFrames);
        Assert.Equal([SceneNames.mission], loads);
    }

    [Fact]
    public void The_rocket_kit_with_too_few_coins_says_how_many_are_missing()
    {
        var (world, gui, _) = Mission(s => s.SetInt("total_coins", 700));
        Tap(world, "hud_canvas/ingame_penel/consumables/rocket_kit_button");
        Assert.True(gui.not_enough_panel!.ActiveInHierarchy);
        // The kit asks for 750 coins: 750 - 700 = 50 missing, and the refusal leaves the balance
        // as it was.
        Assert.Equal("You need 50 more coins. Earn coins in missions.", Shown(world, "not_enough_panel/card/note"));
        Assert.Equal(700, world.Settings.GetInt("total_coins"));
    }
}
