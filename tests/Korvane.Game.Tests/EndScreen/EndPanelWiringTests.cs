/*
 * Loads the real mission scene and works its end panels by touch, checking that buttons reach
 * their handlers and that coins, panels, pause and scene changes follow. Loaded gives the scene
 * before play, Started also taps the start button, and Die brings up the failure panel and closes
 * the promo covering it. Tap and Node address objects by their path under the HUD's canvas, and
 * Gui looks the HUD up afresh, so after a reload it returns the new one. Coins and the level
 * number live in world settings and static GameManager fields, so tests set them before the step
 * that reads them.
 */
using Korvane.Game.Tests.Promo;
using Korvane.Engine;
using Korvane.Engine.Ads;
using Korvane.Engine.Analytics;
using Korvane.Engine.UI;
using Korvane.Game;
using Korvane.Game.Tests.Hud;
using Korvane.Game.Tests.Mission;

namespace Korvane.Game.Tests.EndScreen;

/// <summary>The mission scene's end panels as a player meets them: every button leads to its handler, by touch.</summary>
public class EndPanelWiringTests
{
    static World Loaded(List<string>? loads = null)
    {
        var world = new TestScene(seed: 1, content: true).World;
        // Analytics are installed before the scene loads, so events are kept in memory from the
        // start and can be read back by a test.
        AnalyticsService.Install(world, new MemoryAnalytics());
        var scenes = world.GetOrAddSystem<SceneManager>();
        // Subscribed before the first load, so the list already holds the mission scene; tests
        // clear it before the load they want to check.
        if (loads != null) scenes.SceneLoaded += loads.Add;
        Assert.Null(scenes.LoadScene("assult_scene").Error);
        world.Run(1);
        return world;
    }

    static (World world, InGameGUI gui) Started(List<string>? loads = null)
    {
        var world = Loaded(loads);
        world.Run(2);
        Tap(world, "start_panel/card/start_button");
        world.Run(3);
        var gui = Gui(world);
        // Mode 0 is play under way; the tests below see 2 after a death and -1 on a HUD whose
        // start has not been pressed.
        Assert.Equal(0, gui.Mode);
        return (world, gui);
    }

    /// <summary>
    /// Finds the HUD by tag on each call. Comparing the result with an earlier reference is how
    /// tests notice that a reload has replaced the scene.
    /// </summary>
    static InGameGUI Gui(World world) => world.FindWithTag("ingamegui")!.GetComponent<InGameGUI>()!;

    /// <summary>The object at this path under the HUD's canvas, shown or not.</summary>
    static GameObject? Node(World world, string path) =>
        world.FindWithTag("ingamegui")!.Transform.Find("canvas/" + path)?.GameObject;

    /// <summary>
    /// A missing object throws with its path in the message, so a renamed button is reported by
    /// name and not as a null reference.
    /// </summary>
    static void Tap(World world, string path) => Touches.Tap(world, Node(world, path) ?? throw new InvalidOperationException($"no '{path}' in the scene"));

    /// <summary>The player dies; the failure panel is what shows first.</summary>
    static void Die(World world, InGameGUI gui)
    {
        world.FindWithTag("ingamegui")!.SendMessage("player_dead");
        // The panel does not come up at once; 1.5 seconds covers the delay after the death.
        world.Seconds(1.5f);
        Assert.True(gui.level_fail_panel!.ActiveInHierarchy);
        Assert.False(gui.level_respwan_panel!.ActiveInHierarchy);
        Assert.Equal(2, gui.Mode);
        // The end brings the full-screen promo over the failure card.
        Assert.True(world.ClosePromo());
    }

    // Button id, the handler's object (null: the button carries its own listener component), message, argument.
    public static TheoryData<string, string?, string, string?> Wiring => new()
    {
        { "level_success_panel/card/next", "HUD", "next_pressed", null },
        { "level_success_panel/card/double", "self", "double_coins_pressed", null },
        { "level_success_panel/card/share", "HUD", "share_pressed", null },
        { "level_success_panel/card/rate", null, nameof(rate_us_check), null },
        { "level_fail_panel/card/revive", "HUD", "open_respwan_panel", null },
        { "level_fail_panel/card/restart", "HUD", "restart_pressed", null },
        { "level_fail_panel/card/home", "HUD", "home_pressed", null },
        { "level_fail_panel/card/store", "HUD", "buy_pressed", null },
        { "level_respwan_panel/card/revive", null, nameof(respwan_price_button), null },
        { "level_respwan_panel/card/watch_ad", "HUD", "watch_an_ad", null },
        { "level_respwan_panel/card/skip", "HUD", "open_fail_panel", null },
        { "doubled_panel/card/ok", "HUD", "doubled_ok_pressed", null },
        { "share_us_panel/card/share", "HUD", "share_game", null },
        { "share_us_panel/card/close", "HUD", "share_close_pressed", null },
        { "share_added_coins/card/ok", "HUD", "share_added_ok_pressed", null },
        { "rate_us_check/card/yes", "HUD", "yes_or_no", "1" },
        { "rate_us_check/card/no", "HUD", "yes_or_no", "0" },
        { "rate_us_panel/card/rate", "HUD", "rate_pressed", null },
        { "rate_us_panel/card/later", "HUD", "rate_later_pressed", null },
        { "ad_not_available_panel/card/ok", "HUD", "ok_pressed_ad_not_avalable", null },
    };

    [Theory]
    [MemberData(nameof(Wiring))]
    public void Every_end_panel_button_leads_to_a_handler_that_exists(string path, string? target, string handler, string? argument)
    {
        var world = Loaded();
        // The first part of the path is the panel, for example "level_fail_panel" in
        // "level_fail_panel/card/revive".
        Node(world, path.Split('/')[0])!.SetActive(true); // listener components wake with their panel
        world.Run(1);
        var button = Node(world, path)!.GetComponent<Button>()!;
        if (target == null)
        {
            // Its own listener replaces any content wiring: exactly one thing happens on a click.
            Assert.Contains(button.GameObject.Components, c => c.GetType().Name == handler);
            Assert.Equal(1, button.OnClick.ListenerCount);
            Assert.Null(button.ClickTarget);
            return;
        }
        // "self" means that the click message goes to the button's own object; otherwise it goes
        // to the HUD.
        Assert.Same(target == "self" ? button.GameObject : world.FindWithTag("ingamegui"), button.ClickTarget);
        Assert.Equal(handler, button.ClickMessage);
        // The message is bound by name at run time, so a typo in the content would not show at
        // compile time. Reflection looks through the target's components for a public method of
        // that name.
        var method = button.ClickTarget!.Components.Select(c => c.GetType().GetMethod(handler)).FirstOrDefault(m => m != null);
        Assert.NotNull(method);
        // A message without an argument needs a method with no parameters, and one with an
        // argument needs exactly one, as yes_or_no does for "1" and "0".
        Assert.Equal(argument == null ? 0 : 1, method!.GetParameters().Length);
        if (argument != null)
        {
            // The content holds the argument as text together with its kind, so "1" must be marked
            // as an Int.
            Assert.Equal(MessageArgumentKind.Int, button.ClickArgumentKind);
            Assert.Equal(argument, button.ClickArgument);
        }
    }

    [Fact]
    public void The_end_screen_finds_its_collaborators_in_the_scene()
    {
        var world = Loaded();
        Assert.NotNull(world.FindWithTag("ads_obj")?.GetComponent<Get_Data_From_Server>());
        Assert.NotNull(world.FindObjectOfType<links>());
        Assert.NotNull(Gui(world).level_success_panel!.GetComponent<level_complete_analytics>());
        Assert.NotNull(Gui(world).level_fail_panel!.GetComponent<Level_Fail_Analytics>());
        Assert.True(Node(world, "level_success_panel/card/double")!.GetComponent<reward_video_interface>()!.is_double_coins);
        // The price shows once, on the button that charges it.
        Assert.Null(Node(world, "level_respwan_panel/card/price"));
        Assert.Equal("REVIVE  200", Node(world, "level_respwan_panel/card/revive")!.GetComponent<Button>()!.Label);
    }

    [Fact]
    public void A_failed_mission_by_touch_reports_the_failure_and_restart_reloads_the_mission()
    {
        var loads = new List<string>();
        var (world, gui) = Started(loads);
        Die(world, gui);
        var fail = (MemoryAnalytics)AnalyticsService.Of(world);
        // The failure is already reported when the panel is up, before any button is pressed.
        Assert.Contains(fail.Events, e => e.Name == "KV_Level_no_1");

        Tap(world, "level_fail_panel/card/revive");
        Assert.True(gui.level_respwan_panel!.ActiveInHierarchy);
        Assert.False(gui.level_fail_panel!.ActiveInHierarchy);
        // The flag follows the offer: true while the revive panel is open, false again after skip.
        Assert.True(gui.can_fill_respwan_image);

        Tap(world, "level_respwan_panel/card/skip");
        Assert.False(gui.level_respwan_panel.ActiveInHierarchy);
        Assert.True(gui.level_fail_panel.ActiveInHierarchy);
        Assert.False(gui.can_fill_respwan_image);

        // Drops the first load, so the next check sees only what restart caused.
        loads.Clear();
        Tap(world, "level_fail_panel/card/restart");
        world.Run(TestScene.LoadingFrames);
        Assert.Equal(["assult_scene"], loads);
        var fresh = Gui(world);
        // A different HUD object proves that the scene was really reloaded and not just reset in
        // place.
        Assert.NotSame(gui, fresh);
        Assert.False(fresh.level_fail_panel!.ActiveInHierarchy);
        Assert.True(Node(world, "start_panel")!.ActiveInHierarchy);
        Assert.False(game_data.is_game_end);
    }

    [Theory]
    [InlineData("level_fail_panel/card/restart")]
    public void The_kill_counter_reads_0_on_the_first_frame_after_restart(string button)
    {
        var (world, gui) = Started();
        GameManager.soldier_killed = 3;
        // Writes the 3 to the old HUD's counter, so a value carried over into the new scene would
        // be visible.
        gui.update_soldier_killed();
        Die(world, gui);
        Tap(world, button);
        InGameGUI? fresh = null;
        // Steps one frame at a time and stops as soon as the new HUD appears; running a fixed
        // number of frames could miss a wrong count that is corrected a frame later.
        for (int i = 0; i < TestScene.LoadingFrames + 10 && fresh == null; i++)
        {
            world.Run(1);
            var now = Gui(world);
            if (!ReferenceEquals(now, gui)) fresh = now;
        }
        Assert.NotNull(fresh);
        Assert.Equal("0", fresh!.enemies_killed_count!.Value);
        // The referee's reset runs before the new scene's first frame.
        world.Run(1);
        Assert.Equal(0, GameManager.soldier_killed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Enter_pressed_while_a_restart_loads_starts_the_new_attempt_and_the_restarting_press_does_not(bool pressAgain)
    {
        var (world, gui) = Started();
        // With background reading the load takes real time, which leaves frames between the two
        // scenes for a key press to fall into.
        world.GetOrAddSystem<SceneManager>().ReadInBackground = true;
        Die(world, gui);
        var input = Touches.Input(world);
        // Enter on the failure panel stands for the restart button. The two steps let that press
        // take effect before a second one is sent.
        input.TapKey(Key.Enter);
        world.Step(TestScene.Frame);
        world.Step(TestScene.Frame);
        if (pressAgain) input.TapKey(Key.Enter);
        InGameGUI? fresh = null;
        // The reading runs on the wall clock, so each unsuccessful try sleeps 5 ms; 600 tries
        // allow about three seconds.
        for (int i = 0; i < 600 && fresh == null; i++)
        {
            world.Step(TestScene.Frame);
            if (!ReferenceEquals(Gui(world), gui)) fresh = Gui(world);
            else Thread.Sleep(5);
        }
        Assert.NotNull(fresh);
        world.Run(30);
        // Mode 0 means that the second press started the new attempt. -1 means that it still waits
        // on the start panel, so the press that asked for the restart was not used twice.
        Assert.Equal(pressAgain ? 0 : -1, fresh!.Mode);
    }

    [Fact]
    public void A_revive_with_enough_coins_spends_the_price_and_play_resumes()
    {
        var (world, gui) = Started();
        world.Settings.SetInt("total_coins", 500);
        Die(world, gui);

        Tap(world, "level_fail_panel/card/revive");
        Tap(world, "level_respwan_panel/card/revive");
        // 500 less the price of 200 leaves 300, taken at the tap and before the referee answers.
        Assert.Equal(300, world.Settings.GetInt("total_coins"));
        Assert.False(gui.level_respwan_panel!.ActiveInHierarchy);
        world.Seconds(0.5f); // the referee answers 0.4 s later

        Assert.Equal(0, gui.Mode);
        // Play must be fully back: time runs, both end flags are cleared and the in-game panel has
        // replaced the failure panel.
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.False(gui.is_game_ended);
        Assert.False(game_data.is_game_end);
        Assert.True(gui.ingame_penel!.ActiveInHierarchy);
        Assert.False(gui.level_fail_panel!.ActiveInHierarchy);
        world.Seconds(1f);
        Assert.Equal(0, gui.Mode); // the pending "ended" turn does not come back
    }

    [Fact]
    public void A_revive_with_too_few_coins_pauses_on_the_notice_and_spends_nothing()
    {
        var (world, gui) = Started();
        // 150 is below the price of 200, so the revive must be refused with the balance untouched.
        world.Settings.SetInt("total_coins", 150);
        Die(world, gui);

        Tap(world, "level_fail_panel/card/revive");
        Tap(world, "level_respwan_panel/card/revive");
        Assert.Equal(150, world.Settings.GetInt("total_coins"));
        Assert.True(gui.not_enough_panel!.ActiveInHierarchy);
        Assert.Equal(0f, world.Time.TimeScale);
        // The attempt stays ended; the refusal only stops the clock and shows the notice.
        Assert.True(gui.is_game_ended);

        // The notice is on top of the offer, and its OK leaves the offer in place.
        Tap(world, "not_enough_panel/card/ok");
        Assert.False(gui.not_enough_panel.ActiveInHierarchy);
        Assert.True(gui.level_respwan_panel!.ActiveInHierarchy);
    }

    [Fact]
    public void A_success_by_touch_doubles_the_coins_for_a_video_and_next_leaves_for_the_menu()
    {
        var loads = new List<string>();
        var (world, gui) = Started(loads);
        world.Settings.SetInt("levels_unlocked", 5); // a replay: no first-completion bonus
        world.Settings.SetInt("total_coins", 0);
        GameManager.level_no = 1;
        GameManager.soldier_killed = 0;
        GameManager.humvee_destroyed = 2;  // 10 coins, whatever the soldier rate
        // The argument true reports a success, where the player's death goes through player_dead
        // instead.
        world.FindWithTag("ingamegui")!.SendMessage("game_is_ended", true);
        world.Run(1);
        Assert.True(gui.level_success_panel!.ActiveInHierarchy);
        Assert.Equal(10, world.Settings.GetInt("total_coins"));
        Assert.True(world.ClosePromo());

        Tap(world, "level_success_panel/card/double");
        var ads = (HouseAdvertPlatform)AdvertPlatform.Of(world);
        Assert.True(ads.IsRewardedVideoShowing);
        // The button hides as soon as the video starts, so the same reward cannot be asked for
        // twice.
        Assert.False(Node(world, "level_success_panel/card/double")!.ActiveSelf);
        // Runs just past the video's own length. The reward is expected only after it ends: 10
        // coins become 20, in the settings as well as on the label.
        world.Seconds(ads.RewardedVideoSeconds + 0.1f);
        Assert.False(ads.IsRewardedVideoShowing);
        Assert.Equal(20, world.Settings.GetInt("total_coins"));
        Assert.Equal("20", gui.game_end_total_coins!.Value);
        Assert.True(gui.doubled_panel!.ActiveInHierarchy);

        Tap(world, "doubled_panel/card/ok");
        Assert.False(gui.doubled_panel.ActiveInHierarchy);

        loads.Clear();
        Tap(world, "level_success_panel/card/next");
        world.Run(TestScene.LoadingFrames);
        // Back to the menus, which open on level selection with the next level chosen.
        Assert.Equal(["main_menu"], loads);
        // Next moves the chosen level from 1 to 2, and the static field carries it into the menu
        // scene.
        Assert.Equal(2, GameManager.level_no);
        Assert.False(GameManager1.make_weapon_selection);
        Assert.True(world.FindObjectOfType<main_menu_1>()!.level_selection_panel!.ActiveInHierarchy);
        // The doubled total survives the change of scene, and the menu adds nothing to it.
        Assert.Equal(20, world.Settings.GetInt("total_coins"));
    }

    [Fact]
    public void A_no_to_the_like_question_turns_the_rate_button_into_more_games()
    {
        var world = Loaded();
        var gui = Gui(world);
        // The answer is set to -1 before the panels are shown, and the rate button then reads RATE
        // US. A no stores 0 and changes the label while the success panel stays open.
        world.Settings.SetInt("yes_no_rate_us", -1);
        gui.level_success_panel!.SetActive(true);
        gui.rate_us_check!.SetActive(true);
        world.Run(1);
        Assert.Equal("RATE US", Node(world, "level_success_panel/card/rate")!.GetComponent<Button>()!.Label);

        Tap(world, "rate_us_check/card/no");
        Assert.False(gui.rate_us_check.ActiveInHierarchy);
        Assert.Equal(0, world.Settings.GetInt("yes_no_rate_us"));
        Assert.Equal("MORE GAMES", Node(world, "level_success_panel/card/rate")!.GetComponent<Button>()!.Label);
    }

    [Fact]
    public void Later_closes_the_rating_panel()
    {
        var world = Loaded();
        var gui = Gui(world);
        gui.rate_us_panel!.SetActive(true);
        world.Run(1);
        // The panel was opened directly, without the question before it, so this covers only the
        // closing.
        Tap(world, "rate_us_panel/card/later");
        Assert.False(gui.rate_us_panel.ActiveInHierarchy);
    }
}
