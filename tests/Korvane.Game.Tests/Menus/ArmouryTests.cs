/*
 * Drives the armoury pages of the menu scene by tapping node paths, then compares saved settings,
 * visible nodes and label text. AtArmoury seeds the settings and walks to the armoury, ShowWeapon
 * steps the selector to a page, and a test then taps a button there and reads the result back. The
 * state under test lives mainly in the settings store: coins, one unlock flag per weapon, the
 * selected weapon and one level per weapon and bar. One theory builds a lone bar in a bare scene
 * instead, and the last test follows the chosen weapon into the mission.
 */
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game.Tests.Menus;

/// <summary>The armoury of the shipped main menu, by touch: buying, equipping, upgrading and leaving for the mission.</summary>
public class ArmouryTests
{
    /// <summary>
    /// The coins are written before the caller's own settings, so a prepare action that sets
    /// total_coins itself would win.
    /// </summary>
    static MenuScene AtArmoury(int coins, Action<ISettingsStore>? prepare = null)
    {
        var m = new MenuScene(prepare: s => { s.SetInt("total_coins", coins); prepare?.Invoke(s); });
        m.ToArmoury();
        return m;
    }

    /// <summary>
    /// Relies on next_weapon wrapping from 8 back to 1, so any page from 1 to 8 is reached from any
    /// start. A number without a page would loop without end.
    /// </summary>
    static void ShowWeapon(MenuScene m, int weapon)
    {
        while (m.Armoury.current_weapon != weapon) m.Tap("Weapon_Selection/next_weapon");
    }

    static string Text(MenuScene m, string path) => m.Node(path).GetComponent<Text>()!.Value;

    [Fact]
    public void A_fresh_install_owns_weapon_1_only_and_every_bar_starts_at_level_1_with_the_second_price()
    {
        var m = AtArmoury(10);
        Assert.Equal(1, m.Armoury.current_weapon);
        Assert.Equal("AR-7 RIFLE", Text(m, "Weapon_Selection/name"));
        Assert.True(m.Shown(MenuScene.Page(1) + "/owned/card/equipped"));
        Assert.True(m.Shown(MenuScene.Page(1) + "/owned/next"));
        Assert.Equal(1, m.Settings.GetInt("weapons_unlocked_1"));
        for (int w = 2; w <= 8; w++) Assert.Equal(0, m.Settings.GetInt("weapons_unlocked_" + w));
        // Inactive objects are included so that bars on hidden nodes are found too; the filter
        // then leaves those of weapon 1.
        foreach (var bar in m.World.FindObjectsOfType<inventory>(includeInactive: true).Where(b => b.weapon_number == 1))
        {
            Assert.Equal(1, m.Settings.GetInt(bar.weapon_name));
            // Level 1 of 5 gives 1 / 5 = 20 %.
            Assert.Equal("20 %", bar.percentage!.Value);
            // upgrade_prices is indexed by the level being bought, so a bar at level 1 offers
            // entry 2.
            Assert.Equal(bar.upgrade_prices[2].ToString(), bar.upgrade_price_text!.Value);
        }
        ShowWeapon(m, 2);
        Assert.True(m.Shown(MenuScene.Page(2) + "/locked"));
        Assert.False(m.Shown(MenuScene.Page(2) + "/owned"));
        Assert.Equal("350", Text(m, MenuScene.Page(2) + "/locked/card/price"));
    }

    /// <summary>
    /// Weapon 2 costs 350. The first row has exactly that much, the least that still buys it, and
    /// ends at 0; the second keeps 1000 - 350 = 650.
    /// </summary>
    [Theory]
    [InlineData(350, 0)]
    [InlineData(1000, 650)]
    public void Buying_a_weapon_spends_its_price_exactly_and_selects_it(int coins, int left)
    {
        var m = AtArmoury(coins);
        ShowWeapon(m, 2);
        m.Tap(MenuScene.Page(2) + "/locked/card/buy");

        Assert.Equal(left, m.Settings.GetInt("total_coins"));
        Assert.Equal(1, m.Settings.GetInt("weapons_unlocked_2"));
        // Buying also equips: the selection moves to weapon 2 without a tap on equip, which is why
        // its page shows equipped and next straight away.
        Assert.Equal(2, m.Settings.GetInt("weapon_sel_1"));
        Assert.True(m.Shown(MenuScene.Page(2) + "/owned/card/equipped"));
        Assert.True(m.Shown(MenuScene.Page(2) + "/owned/next"));
        Assert.Equal(left.ToString(), Text(m, "Weapon_Selection/coins/value"));
    }

    [Fact]
    public void Too_few_coins_for_a_weapon_changes_nothing_and_the_notice_says_what_is_missing()
    {
        var m = AtArmoury(100);
        ShowWeapon(m, 3);
        m.Tap(MenuScene.Page(3) + "/locked/card/buy");

        Assert.Equal(100, m.Settings.GetInt("total_coins"));
        Assert.Equal(0, m.Settings.GetInt("weapons_unlocked_3"));
        Assert.NotEqual(3, m.Settings.GetInt("weapon_sel_1"));
        Assert.True(m.Shown("Weapon_Selection/not_enough"));
        // The notice gives the shortfall, not the price: weapon 3 costs 500, and 500 - 100 = 400.
        Assert.Equal("You need 400 more coins. Earn coins in missions.", Text(m, "Weapon_Selection/not_enough/card/note"));
        m.Tap("Weapon_Selection/not_enough/card/ok");
        Assert.False(m.Shown("Weapon_Selection/not_enough"));
        Assert.True(m.Shown(MenuScene.Page(3) + "/locked"));
    }

    [Fact]
    public void Buying_a_weapon_already_owned_selects_it_and_charges_nothing()
    {
        var m = AtArmoury(2000, s => { s.SetInt("weapons_unlocked_5", 1); s.SetInt("weapon_sel_1", 1); });
        ShowWeapon(m, 5);
        // The handler is called directly, so its own ownership check has to protect the 2000
        // coins, whatever buttons the page shows.
        m.Armoury.buy_weapon();
        m.Step();
        Assert.Equal(2000, m.Settings.GetInt("total_coins"));
        Assert.Equal(5, m.Settings.GetInt("weapon_sel_1"));
    }

    [Fact]
    public void Equip_makes_the_shown_owned_weapon_the_selected_one_and_only_its_page_shows_next()
    {
        // Only weapon 2 is added here; weapon 1 is owned from a fresh install and starts as the
        // selected one, so there are two owned weapons to switch between.
        var m = AtArmoury(0, s => s.SetInt("weapons_unlocked_2", 1));
        ShowWeapon(m, 2);
        Assert.True(m.Shown(MenuScene.Page(2) + "/owned/card/equip"));
        Assert.False(m.Shown(MenuScene.Page(2) + "/owned/next"));
        m.Tap(MenuScene.Page(2) + "/owned/card/equip");
        Assert.Equal(2, m.Settings.GetInt("weapon_sel_1"));
        Assert.True(m.Shown(MenuScene.Page(2) + "/owned/card/equipped"));
        Assert.True(m.Shown(MenuScene.Page(2) + "/owned/next"));
        // Going back to weapon 1 shows the other half of the rule: it is still owned, but having
        // lost the selection it offers equip again and no way on to the mission.
        m.Tap("Weapon_Selection/prev");
        Assert.True(m.Shown(MenuScene.Page(1) + "/owned/card/equip"));
        Assert.False(m.Shown(MenuScene.Page(1) + "/owned/next"));
    }

    [Fact]
    public void Stepping_wraps_from_the_first_weapon_to_the_last_and_back()
    {
        // The armoury opens on weapon 1, so one step back must land on 8, the last page, and one
        // step forward must return to 1.
        var m = AtArmoury(0);
        m.Tap("Weapon_Selection/prev");
        Assert.Equal(8, m.Armoury.current_weapon);
        Assert.True(m.Shown("Weapon_Selection/dots/dot_8/on"));
        m.Tap("Weapon_Selection/next_weapon");
        Assert.Equal(1, m.Armoury.current_weapon);
        // The shown page is saved under its own key, apart from weapon_sel_1, which holds the
        // equipped weapon.
        Assert.Equal(1, m.Settings.GetInt("current_weapon"));
    }

    [Fact]
    public void An_upgrade_spends_the_next_level_s_price_and_the_top_level_hides_its_button()
    {
        var m = AtArmoury(5000);
        string bar = MenuScene.Page(1) + "/owned/card/damage";
        var inv = m.Node(bar).GetComponent<inventory>()!;
        int spent = 0;
        // Starts at 2 because a fresh bar is already at level 1. Four purchases reach level 5, the
        // top.
        for (int level = 2; level <= 5; level++)
        {
            m.Tap(bar + "/upgrade");
            // The expected cost is summed from the bar's own price list, so the test follows a
            // change of prices as long as 5000 coins cover all four steps.
            spent += inv.upgrade_prices[level];
            Assert.Equal(level, m.Settings.GetInt("weapon_1_damage"));
            Assert.Equal(5000 - spent, m.Settings.GetInt("total_coins"));
        }
        Assert.Equal("100 %", Text(m, bar + "/percent"));
        Assert.Equal(1f, m.Node(bar + "/back/fill").GetComponent<Image>()!.FillAmount);
        Assert.False(m.Shown(bar + "/upgrade"));
        Assert.Equal("UPGRADED", Text(m, bar + "/price"));
        // With the button hidden, a direct call checks that the handler itself stops at the top
        // level and takes no coins.
        inv.upgrade_pressed();
        Assert.Equal(5, m.Settings.GetInt("weapon_1_damage"));
        Assert.Equal(5000 - spent, m.Settings.GetInt("total_coins"));
    }

    [Fact]
    public void An_upgrade_with_too_few_coins_changes_nothing()
    {
        // One coin short of the 60 that zoom level 2 costs, which also brings out the singular
        // "coin" in the notice.
        var m = AtArmoury(59);
        string bar = MenuScene.Page(1) + "/owned/card/zoom";
        m.Tap(bar + "/upgrade");
        Assert.Equal(59, m.Settings.GetInt("total_coins"));
        Assert.Equal(1, m.Settings.GetInt("weapon_1_zoom"));
        Assert.Equal("You need 1 more coin. Earn coins in missions.", Text(m, "Weapon_Selection/not_enough/card/note"));
    }

    [Fact]
    public void A_selected_weapon_with_no_page_falls_back_to_weapon_1_with_its_log_line()
    {
        // 42 lies outside the eight pages, so the armoury must choose a page itself, and it logs
        // the bad value exactly once.
        var m = AtArmoury(0, s => s.SetInt("weapon_sel_1", 42));
        Assert.Equal(1, m.Armoury.current_weapon);
        Assert.True(m.Shown(MenuScene.Page(1)));
        Assert.Equal(1, m.Scene.Log.Count("guns number is wrongly selected"));
    }

    /// <summary>A bar of its own: a short price list, a saved level above the top, odd fills.</summary>
    [Theory]
    [InlineData(new[] { 0, 0, 50 }, 5, 2, false, "40 %")] // past its last price: no button
    [InlineData(new[] { 0, 0, 50, 80 }, 5, 2, true, "40 %")]
    [InlineData(new[] { 0, 0, 50, 80, 90, 100 }, 5, 9, false, "100 %")] // a level above the top fills the bar, no more
    [InlineData(new[] { 0, 0, 50 }, 5, -3, true, "0 %")]
    public void A_bar_is_range_checked(int[] prices, int final, int saved, bool button, string shown)
    {
        var scene = new TestScene();
        // The bar's weapon_number is left at its default, so the level is saved under weapon 1.
        // The key is made of the weapon number and inventory_name.
        scene.World.Settings.SetInt("weapon_1_stability", saved);
        var o = scene.World.CreateObject("bar");
        // The object stays inactive while the component is added and its fields are set, so its
        // start-up sees the finished price list, button and labels.
        o.SetActive(false);
        var btn = scene.World.CreateObject("upgrade");
        var inv = o.AddComponent<inventory>();
        inv.inventory_name = "stability"; inv.final_value = final; inv.upgrade_prices = prices;
        inv.upgrade_btn = btn;
        inv.percentage = o.AddComponent<Text>();
        inv.bar_image = scene.World.CreateObject("fill").AddComponent<Image>();
        o.SetActive(true);
        scene.Step();
        // The button needs both a level below final_value and a price for the next level. Saved
        // level 2 needs entry 3: a list of three entries ends at index 2, so the button hides,
        // while a fourth entry brings it back.
        Assert.Equal(button, btn.ActiveSelf);
        Assert.Equal(shown, inv.percentage.Value);
        // The fill stays within 0 and 1 for levels outside the range: 9 of 5 fills the bar
        // completely and -3 leaves it empty.
        Assert.InRange(inv.bar_image.FillAmount, 0f, 1f);
    }

    [Fact]
    public void Next_hands_the_shown_weapon_and_its_levels_to_the_mission()
    {
        var m = AtArmoury(0, s =>
        {
            s.SetInt("weapons_unlocked_3", 1);
            s.SetInt("weapon_sel_1", 3);
            // The four levels all differ, so two values swapped on their way to game_data would
            // show up in the comparison below.
            s.SetInt("weapon_3_clipsize", 2);
            s.SetInt("weapon_3_damage", 4);
            s.SetInt("weapon_3_zoom", 3);
            s.SetInt("weapon_3_stability", 5);
        });
        Assert.Equal(3, m.Armoury.current_weapon);
        m.Tap(MenuScene.Page(3) + "/owned/next");
        // The tap only starts the change of scene; these frames let the load finish before the
        // mission's objects are looked up.
        m.World.Run(TestScene.LoadingFrames, TestScene.Frame);

        Assert.Equal(SceneNames.mission, m.Loads.Last());
        Assert.Equal(1, GameManager.level_no);
        var holder = m.World.FindObjectOfType<GunHanddle>()!;
        Assert.Equal(3, holder.GunIndex);
        Assert.Equal("sniper", holder.CurrentGun!.Name);
        var data = game_data.Instance;
        Assert.Equal((2, 4, 3, 5), (data.ist_clip_size, data.ist_damage, data.zoom, data.ist_stability));
        Assert.Equal(3, m.Settings.GetInt("weapon_sel_1"));
    }
}
