/*
 * Tests the main menu around level selection: which levels are playable, how the menu opens after
 * a win or on a first launch, and what the exit and link buttons do. Most tests seed the settings
 * through MenuScene, tap a button and check which panel is shown; the first-launch test builds its
 * own scene from a seeded store. The saved levels_unlocked value decides the open buttons, the
 * second group and the scroll position.
 */
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game.Tests.Menus;

/// <summary>
/// Node paths carry two-digit level numbers, such as level_03, and each level has an open and a
/// locked child of which one is shown.
/// </summary>
public class LevelSelectionTests
{
    /// <summary>
    /// 21 is what is saved once the last level is won; there are 20 levels, so all 20 are playable
    /// and nothing beyond them is expected.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(21, 20)]
    public void Exactly_the_levels_up_to_the_unlocked_one_are_playable(int unlocked, int playable)
    {
        var m = new MenuScene(prepare: s => s.SetInt("levels_unlocked", unlocked));
        m.Tap("main_menu_panel/play");
        for (int k = 1; k <= 20; k++)
        {
            Assert.Equal(k <= playable, m.Shown($"level_selection_panel/list/level_{k:00}/open"));
            Assert.Equal(k > playable, m.Shown($"level_selection_panel/list/level_{k:00}/locked"));
        }
        // The second group opens only when level 20 itself is unlocked; its locked twin is shown
        // in every other case.
        Assert.Equal(unlocked >= 20, m.Shown("level_selection_panel/group_2"));
        Assert.Equal(unlocked < 20, m.Shown("level_selection_panel/group_2_locked"));
    }

    [Fact]
    public void A_locked_level_button_leads_nowhere_and_a_playable_one_sets_the_level()
    {
        var m = new MenuScene(prepare: s => s.SetInt("levels_unlocked", 2));
        m.Tap("main_menu_panel/play");
        m.Tap("level_selection_panel/list/level_03/locked");
        Assert.True(m.Shown("level_selection_panel"));
        // Bypasses the button to show that the handler checks the lock itself and stays on the
        // panel.
        m.World.FindObjectOfType<main_menu_1>()!.level_btn_pressed(3); // a stray call for a locked level
        Assert.True(m.Shown("level_selection_panel"));
        m.Tap("level_selection_panel/list/level_02/open");
        Assert.Equal(2, GameManager.level_no);
        Assert.True(m.Shown("Weapon_Selection"));
        Assert.False(m.Shown("header_panel"));
        m.Tap("Weapon_Selection/back");
        Assert.True(m.Shown("level_selection_panel"));
    }

    [Fact]
    public void Returning_from_a_won_mission_opens_on_level_selection_once()
    {
        var m = new MenuScene();
        // The flag below is static game state, so this world is made current before it is set.
        m.World.MakeCurrent();
        GameManager1.make_weapon_selection = true;
        m.Reload();
        Assert.True(m.Shown("level_selection_panel"));
        Assert.False(m.Shown("main_menu_panel"));
        // The menu clears the flag as it uses it, so the second reload opens on the main panel
        // again.
        Assert.False(GameManager1.make_weapon_selection);
        m.Reload();
        Assert.True(m.Shown("main_menu_panel"));
    }

    [Fact]
    public void A_first_launch_shows_the_language_panel_and_counts_the_language_as_chosen()
    {
        var store = new MemorySettingsStore();
        // Puts the store in first-launch state before the scene exists, since the menu picks its
        // opening panel from the settings as it starts.
        FirstLaunch.Seed(store);
        var scene = new TestScene(seed: 1, content: true, settings: store);
        Assert.Null(scene.World.GetOrAddSystem<SceneManager>().LoadScene(SceneNames.main_menu).Error);
        scene.Step(3);
        var menu = scene.World.FindObjectOfType<main_menu_1>()!;
        Assert.True(menu.languages_panel!.ActiveInHierarchy);
        Assert.False(menu.main_menu_panel!.ActiveInHierarchy);
        // Showing the panel already saves language 1, so a player who leaves without choosing is
        // not asked again; a tap then overwrites it.
        Assert.Equal(1, store.GetInt("language_selected"));
        Hud.Touches.Tap(scene.World, menu.languages_panel.Transform.Find("card/lang_5")!.GameObject);
        Assert.Equal(5, store.GetInt("language_selected"));
        Assert.True(menu.main_menu_panel.ActiveInHierarchy);
    }

    /// <summary>
    /// The saved answer selects the case: -1 has not been asked yet, 1 leads to the rating panel,
    /// and 0 quits at once.
    /// </summary>
    [Theory]
    [InlineData(-1, "want_to_rate", false)]
    [InlineData(1, "rate_us_panel", false)]
    [InlineData(0, null, true)]
    public void Exit_asks_once_rates_or_leaves_by_the_saved_answer(int answer, string? shown, bool quits)
    {
        var m = new MenuScene(prepare: s => s.SetInt("yes_no_rate_us", answer));
        m.Tap("main_menu_panel/exit");
        if (shown != null) Assert.True(m.Shown(shown));
        Assert.Equal(quits, Engine.Device.DeviceServices.Of(m.World).QuitRequested);
        if (answer == -1)
        {
            // Answering no saves 0 and quits in the same tap, so the next exit takes the third
            // row's path without asking.
            m.Tap("want_to_rate/card/no");
            Assert.Equal(0, m.Settings.GetInt("yes_no_rate_us"));
            Assert.True(Engine.Device.DeviceServices.Of(m.World).QuitRequested);
        }
    }

    [Fact]
    public void The_outbound_buttons_open_their_configured_pages()
    {
        var m = new MenuScene();
        m.Tap("main_menu_panel/more_games");
        m.Tap("main_menu_panel/rate");
        m.Tap("main_menu_panel/info");
        m.Tap("main_menu_panel/privacy");
        Assert.Equal(["https://example.com/korvane/more-games", "https://example.com/korvane", links.default_privacy], m.Device.OpenedUrls);
        Assert.Equal(1, m.Settings.GetInt("rate_us_pressed"));
        var menu = m.World.FindObjectOfType<main_menu_1>()!;
        // A plain package name is appended to the store prefix and opened.
        menu.open_link("com.maker.other");
        // The & and the space make this no valid package name, so nothing opens and the count
        // stays at 4: three pages from the buttons and one from the call before.
        menu.open_link("x&id=1 evil");
        Assert.Equal(links.android_store_prefix + "com.maker.other", m.Device.OpenedUrls.Last());
        Assert.Equal(4, m.Device.OpenedUrls.Count);
    }

    [Fact]
    public void The_list_scrolls_the_newest_playable_level_to_the_marker_and_goes_back_when_hidden()
    {
        var m = new MenuScene(prepare: s => s.SetInt("levels_unlocked", 7));
        var list = m.Node("level_selection_panel/list").GetComponent<Engine.UI.RectTransform>()!;
        // Taken before the list is shown, so it is the resting position that hiding must restore.
        var start = list.AnchoredPosition;
        m.Tap("main_menu_panel/play");
        // Gives the scroll time to settle before positions are compared; the match with the marker
        // is allowed to be 1 unit off.
        m.Step(30);
        var marker = m.Node("level_selection_panel/marker").GetComponent<Engine.UI.RectTransform>()!;
        var button = m.Node("level_selection_panel/list/level_07").GetComponent<Engine.UI.RectTransform>()!;
        Assert.Equal(marker.ScreenRect.Center.Y, button.ScreenRect.Center.Y, 1f);
        Assert.True(list.AnchoredPosition.Y > start.Y);
        m.Tap("level_selection_panel/back");
        // Going back restores the position exactly, so the next opening scrolls from the same
        // start and offsets do not add up.
        Assert.Equal(start, list.AnchoredPosition);
    }
}
