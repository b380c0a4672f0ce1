/*
 * Plays whole rounds through menu, mission and end screen in one world, so state carried between
 * scenes is tested along with the screens. IntoMission brings a MenuScene to a running mission;
 * the tests then tap HUD nodes found through the ingamegui tag, or send that object the
 * end-of-game message. Full-screen promos can cover the HUD, so they are closed before the next
 * tap. After a button that changes scene, LoadingFrames steps must pass before the new scene is
 * inspected.
 */
using Korvane.Game.Tests.Promo;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Game.Tests.Hud;

namespace Korvane.Game.Tests.Menus;

/// <summary>Main menu → level → armoury → mission → end screen → back to the menus, by touch, in one world.</summary>
public class FullLoopTests
{
    /// <summary>
    /// Looks the HUD up afresh on each call, because every mission load brings a new one. A wrong
    /// path throws with its name instead of failing later on a null.
    /// </summary>
    static GameObject Hud(World world, string path) =>
        world.FindWithTag("ingamegui")!.Transform.Find("canvas/" + path)?.GameObject ?? throw new InvalidOperationException("no " + path);

    static InGameGUI Gui(World world) => world.FindWithTag("ingamegui")!.GetComponent<InGameGUI>()!;

    static void IntoMission(MenuScene m, int level)
    {
        // ClosePromo returns whether it had a promo to close, so the next check proves both that
        // level 1 opens without one and that later levels open with one.
        m.IntoMission(level);
        // Levels after the first open with the full-screen promo over the start panel.
        Assert.Equal(level > 1, m.World.ClosePromo());
        Touches.Tap(m.World, Hud(m.World, "start_panel/card/start_button"));
        m.Step(3);
        // Mode 0 is the HUD's state once the start button has been handled; the tests act on the
        // mission only from here.
        Assert.Equal(0, Gui(m.World).Mode);
    }

    [Fact]
    public void Winning_and_next_returns_to_level_selection_with_the_next_level_open()
    {
        var m = new MenuScene();
        IntoMission(m, 1);
        int coins = m.Settings.GetInt("total_coins");
        // Ends the mission as won by message, without playing it; the wait that follows lets the
        // success panel come up.
        m.World.FindWithTag("ingamegui")!.SendMessage("game_is_ended", true);
        m.World.Seconds(1.5f);
        m.World.ClosePromo();
        // Winning level 1 opens level 2 and no more, which is why level 3 is still shown locked
        // further down.
        Assert.Equal(2, m.Settings.GetInt("levels_unlocked"));
        Assert.True(m.Settings.GetInt("total_coins") >= coins);
        Touches.Tap(m.World, Hud(m.World, "level_success_panel/card/next"));
        m.Step(TestScene.LoadingFrames);

        Assert.Equal(SceneNames.main_menu, m.Loads.Last());
        Assert.True(m.Shown("level_selection_panel"));
        Assert.True(m.Shown("level_selection_panel/list/level_02/open"));
        Assert.True(m.Shown("level_selection_panel/list/level_03/locked"));
        m.Tap("level_selection_panel/list/level_02/open");
        m.Tap(MenuScene.Page(1) + "/owned/next");
        m.Step(TestScene.LoadingFrames);
        Assert.Equal(2, GameManager.level_no);
        // The full list of loads shows that each step loaded its scene exactly once, with no extra
        // reload between menu and mission.
        Assert.Equal([SceneNames.main_menu, SceneNames.mission, SceneNames.main_menu, SceneNames.mission], m.Loads);
    }

    [Fact]
    public void Home_from_the_pause_menu_opens_the_main_panel_and_restart_plays_the_same_level_again()
    {
        // Level 2 must be unlocked beforehand, or its button would lead nowhere. It also tells a
        // true restart from a fall back to level 1.
        var m = new MenuScene(prepare: s => s.SetInt("levels_unlocked", 2));
        IntoMission(m, 2);
        Touches.Tap(m.World, Hud(m.World, "hud_canvas/ingame_penel/pause_button"));
        m.World.ClosePromo();
        Touches.Tap(m.World, Hud(m.World, "pause_panel/card/restart"));
        m.Step(TestScene.LoadingFrames);
        Assert.Equal(SceneNames.mission, m.Loads.Last());
        Assert.Equal(2, GameManager.level_no);
        // The restarted mission opens behind a promo and the start panel again, so both are
        // cleared before pausing a second time.
        m.World.ClosePromo();
        Touches.Tap(m.World, Hud(m.World, "start_panel/card/start_button"));
        m.Step(3);
        Touches.Tap(m.World, Hud(m.World, "hud_canvas/ingame_penel/pause_button"));
        m.World.ClosePromo();
        Touches.Tap(m.World, Hud(m.World, "pause_panel/card/home"));
        m.Step(TestScene.LoadingFrames);
        Assert.Equal(SceneNames.main_menu, m.Loads.Last());
        Assert.True(m.Shown("main_menu_panel"));
        // The flag is static and outlives the scene, so leaving by home must not carry an ended
        // game into the menus.
        Assert.False(game_data.is_game_end);
    }

    [Fact]
    public void Sharing_from_the_success_card_pays_the_bonus_once()
    {
        var m = new MenuScene();
        IntoMission(m, 1);
        m.World.FindWithTag("ingamegui")!.SendMessage("game_is_ended", true);
        m.World.Seconds(1.5f);
        m.World.ClosePromo();
        // Read after the win has been paid, so the difference below is the share bonus alone.
        int coins = m.Settings.GetInt("total_coins");
        Touches.Tap(m.World, Hud(m.World, "level_success_panel/card/share"));
        Assert.True(Hud(m.World, "share_us_panel").ActiveInHierarchy);
        Touches.Tap(m.World, Hud(m.World, "share_us_panel/card/share"));
        Assert.Equal(coins + 100, m.Settings.GetInt("total_coins"));
        Touches.Tap(m.World, Hud(m.World, "share_added_coins/card/ok"));
        // Again: a plain share, no panel, no coins.
        Touches.Tap(m.World, Hud(m.World, "level_success_panel/card/share"));
        Assert.False(Hud(m.World, "share_us_panel").ActiveInHierarchy);
        // Calls the share action directly as well, to show that the bonus is held back by the
        // action itself and not only by the hidden panel.
        Gui(m.World).share_game();
        Assert.Equal(coins + 100, m.Settings.GetInt("total_coins"));
        Touches.Tap(m.World, Hud(m.World, "level_success_panel/card/more_games"));
        Touches.Tap(m.World, Hud(m.World, "level_success_panel/card/community"));
        // Only the more-games and community buttons open pages; the shares leave no entry in the
        // list.
        Assert.Equal([links.default_more_games, links.default_social], m.Device.OpenedUrls);
    }

    [Fact]
    public void An_air_strike_sends_the_jet_and_spends_one_and_with_no_jet_it_is_kept()
    {
        var m = new MenuScene(prepare: s => { s.SetInt("air_strike_count", 2); s.SetInt("tut", tutorial.finished); });
        IntoMission(m, 1);
        Touches.Tap(m.World, Hud(m.World, "hud_canvas/ingame_penel/consumables/air_strike_button"));
        Assert.Equal(1, m.Settings.GetInt("air_strike_count"));
        Assert.Equal("1", Gui(m.World).air_strike_count!.Value);
        Assert.NotEmpty(m.World.FindObjectsOfType<air_strike_movement>());

        // Without a jet the strike cannot be sent, and the count must stay at 1 instead of being
        // spent for nothing.
        m.World.FindObjectOfType<store_item_controller>()!.jet = null;
        // The log line is announced before the tap that causes it.
        m.Scene.Log.Expect("air strike: the scene gives no jet to send");
        Touches.Tap(m.World, Hud(m.World, "hud_canvas/ingame_penel/consumables/air_strike_button"));
        Assert.Equal(1, m.Settings.GetInt("air_strike_count"));
    }
}
