/*
 * Follows the mission tutorial and the armoury's upgrade tutorial through their saved progress,
 * their visible hints and the running flag. TutorialField builds a small hint layer for calling
 * the steps directly, while other tests load the real mission, let a bot play it or walk through
 * the menus. Progress is the "tut" setting, from 0 (not started) to 6 (done), and survives a scene
 * change. The flag tutorial.is_tut_running is static, so it is shared between worlds and must be
 * cleared when a mission ends or starts.
 */
using Korvane.Engine;
using Korvane.Game;
using Korvane.Game.Tests.Hud;
using Korvane.Game.Tests.Menus;

namespace Korvane.Game.Tests.Tutorial;

/// <summary>The mission tutorial on a small hint layer: five buttons and five panels.</summary>
sealed class TutorialField : TestScene
{
    public readonly GameObject Layer;
    /// <summary>
    /// The component under test; its methods are called directly, as the game's events would call
    /// them.
    /// </summary>
    public readonly tutorial Steps;
    public readonly GameObject[] Buttons;
    /// <summary>
    /// Keyed by the short names used in the expected strings, such as "sniper_shoot".
    /// </summary>
    public readonly Dictionary<string, GameObject> Panels = new();

    public TutorialField(int tut)
    {
        // Saved before the layer joins the world, because the component looks at it while
        // starting: a value of 6 makes the layer hide itself in the first frame.
        World.Settings.SetInt("tut", tut);
        Buttons = Enumerable.Range(0, 5).Select(i => World.CreateObject("button_" + i)).ToArray();
        // Created outside the world, so that the component does not start until its buttons and
        // panels are assigned. World.Attach below brings the finished layer in.
        Layer = new GameObject("tutorial") { Tag = "tutorial" };
        Steps = Layer.AddComponent<tutorial>();
        Steps.ingame_btns = Buttons;
        // Makes a hidden child of the layer, so that a panel seen later was switched on by a step.
        GameObject panel(string name)
        {
            var p = new GameObject(name);
            p.Transform.SetParent(Layer.Transform, false);
            p.SetActive(false);
            Panels[name] = p;
            return p;
        }
        Steps.assult_shoot_panel = panel("assult");
        Steps.sniper_panel = panel("sniper");
        Steps.sniper_shoot_panel = panel("sniper_shoot");
        Steps.rpg_panel = panel("rpg");
        Steps.rpg_shoot_panel = panel("rpg_shoot");
        World.Attach(Layer);
        Step(1);
    }

    /// <summary>
    /// Indices of the buttons switched on, such as "1,3". The buttons are not children of the
    /// layer, so they can stay on after it is hidden.
    /// </summary>
    public string ShownButtons => string.Join(",", Enumerable.Range(0, 5).Where(i => Buttons[i].ActiveSelf));
    /// <summary>
    /// Asks for visibility in the hierarchy, so hiding the whole layer empties the string even if a
    /// panel's own switch is still on.
    /// </summary>
    public string ShownPanels => string.Join(",", Panels.Where(p => p.Value.ActiveInHierarchy).Select(p => p.Key));
}

public class TutorialTests
{
    [Fact]
    public void The_steps_reveal_the_buttons_swap_the_hints_and_save_each_step_at_once()
    {
        var f = new TutorialField(tut: 0);
        // One row per call, in the order of play, with the state expected right after it.
        // hide_hand is the row that saves nothing: it leaves step 3 and its buttons alone and
        // takes away the panel.
        var steps = new (Action run, int tut, string buttons, string panels, bool running)[]
        {
            (f.Steps.make_tutoral_true, 1, "0,1", "assult", true),
            (f.Steps.enemy_dead_with_assult, 2, "2", "sniper", true),
            (f.Steps.shoot_with_sniper, 3, "1,3", "sniper_shoot", true),
            (f.Steps.hide_hand, 3, "1,3", "", true),
            (f.Steps.enemy_dead_with_sniper, 4, "4", "rpg", true),
            (f.Steps.shoot_with_rpg, 5, "0,1,2,3,4", "rpg_shoot", true),
            (f.Steps.complete_tut, 6, "0,1,2,3,4", "", false),
        };
        foreach (var (run, tut, buttons, panels, running) in steps)
        {
            // The rows share one field, so each call starts from the state left by the row before.
            // No frame is stepped in between, so saving and showing must happen inside the call
            // itself.
            run();
            Assert.Equal((tut, buttons, panels, running), (f.World.Settings.GetInt("tut"), f.ShownButtons, f.ShownPanels, tutorial.is_tut_running));
        }
        Assert.False(f.Layer.ActiveSelf);
    }

    [Theory]
    // saved "tut" at the mission start, the layer shown, step 1 starts the tutorial
    [InlineData(0, true, true)]
    [InlineData(3, true, false)]   // left mid-way: the layer stays, step 1 does not restart
    [InlineData(6, false, false)]  // finished: hidden as the mission starts
    public void Step_1_runs_only_on_a_fresh_tutorial_and_a_finished_one_hides_itself(int tut, bool shown, bool starts)
    {
        var f = new TutorialField(tut);
        Assert.Equal(shown, f.Layer.ActiveSelf);
        f.Steps.make_tutoral_true();
        Assert.Equal(starts, tutorial.is_tut_running);
        // A refused start must leave the saved step alone: 3 stays 3 and 6 stays 6.
        Assert.Equal(starts ? 1 : tut, f.World.Settings.GetInt("tut"));
    }

    [Fact]
    public void Winning_mid_way_finishes_the_tutorial()
    {
        var f = new TutorialField(tut: 0);
        f.Steps.make_tutoral_true();
        f.Steps.enemy_dead_with_assult();
        // Called at step 2, so the saved value jumps straight to 6 and the sniper panel shown at
        // that moment must go too.
        f.Steps.complete_tut();
        Assert.Equal(6, f.World.Settings.GetInt("tut"));
        Assert.False(tutorial.is_tut_running);
        Assert.Equal("", f.ShownPanels);
    }

    [Fact]
    public void Leaving_level_1_mid_tutorial_leaves_no_one_invulnerable_nor_the_rides_frozen()
    {
        // Kept outside the world so that the test can read what was really saved, across both
        // mission loads.
        var store = new MemorySettingsStore();
        FirstLaunch.Seed(store);
        var scene = new TestScene(seed: 1, content: true, settings: store);
        var world = scene.World;
        // Static, so it has to be set before the load for the mission to open as level 1.
        GameManager.level_no = 1;
        var scenes = world.GetOrAddSystem<SceneManager>();
        Assert.Null(scenes.LoadScene(SceneNames.mission).Error);
        world.Run(3);
        Touches.Tap(world, world.Find("start_button")!);
        world.Run(3);
        Assert.True(tutorial.is_tut_running);
        Assert.Equal(1, store.GetInt("tut"));
        // The player cannot be hurt on level 1 while it runs, and only the fire and reload buttons show.
        var health = world.FindWithTag("Player")!.GetComponent<player_damage_controller>()!;
        // Damage adds up from zero in overall_damage, so a hit of 30 that is ignored leaves 0.
        health.make_damage(30f);
        Assert.Equal(0f, health.overall_damage);
        // A button that is not found counts as hidden.
        Assert.False(world.Find("zoom_button")?.ActiveInHierarchy ?? false);

        // Home, mid-tutorial: the flag goes with the mission.
        Assert.Null(scenes.LoadScene(SceneNames.main_menu).Error);
        world.Run(2);
        Assert.False(tutorial.is_tut_running);

        // A flag left set by anything else is cleared when the next mission starts.
        tutorial.is_tut_running = true;
        GameManager.level_no = 1;
        Assert.Null(scenes.LoadScene(SceneNames.mission).Error);
        world.Run(3);
        Assert.False(tutorial.is_tut_running);
        // The tutorial was left at step 1, and starting the mission again neither resets nor
        // advances it.
        Assert.Equal(1, store.GetInt("tut"));
    }

    [Fact]
    public void The_playing_bot_goes_through_every_step_of_level_1_and_the_line_says_done()
    {
        var seen = new List<int>();
        var r = SimRunner.Run(new SimOptions
        {
            Level = 1, Seed = 1, Bot = "play", Seconds = 120,
            EachFrame = w =>
            {
                // Read once a frame and kept when it differs from the last entry, so the list
                // holds the steps in order without repeats. Two steps taken within one frame would
                // leave a gap and fail the comparison below.
                int tut = w.Settings.GetInt("tut");
                if (seen.Count == 0 || seen[^1] != tut) seen.Add(tut);
            },
        });
        Assert.Equal("success", r.Result);
        // Compared as a whole so that a failure prints the steps that were really seen.
        Assert.True(seen.SequenceEqual([0, 1, 2, 3, 4, 5, 6]), string.Join(",", seen));
        using var json = System.Text.Json.JsonDocument.Parse(r.ToJson());
        Assert.Equal("done", json.RootElement.GetProperty("tutorial").GetString());
    }

    [Theory]
    [InlineData(0, "not started")]
    [InlineData(3, "step 3")]
    [InlineData(6, "done")]
    public void The_result_line_names_the_tutorial_s_progress(int tut, string shown) =>
        Assert.Equal(shown, SimResult.TutorialProgress(tut));
}

public class UpgradeTutorialTests
{
    [Fact]
    public void Switching_past_the_last_panel_leaves_every_panel_hidden()
    {
        // Switching works without any frame being stepped, so the world is there just to hold the
        // objects.
        var world = new TestScene().World;
        var panels = Enumerable.Range(0, 2).Select(i => world.CreateObject("panel_" + i)).ToArray();
        var chain = world.CreateObject("chain").AddComponent<MainMenuForcedTutorial>();
        chain.panels = panels;
        var shown = new List<string>();
        // Four calls on two panels: two show a panel, the third hides the last one, and the fourth
        // must neither wrap round nor throw.
        for (int i = 0; i < 4; i++)
        {
            chain.SwitchNext();
            shown.Add(string.Join(",", panels.Where(p => p.ActiveSelf).Select(p => p.Name)));
        }
        Assert.Equal(["panel_0", "panel_1", "", ""], shown);
    }

    [Theory]
    // level failed, failures, free upgrade already taken, switched on
    [InlineData(1, 1, false, false)]
    [InlineData(1, 2, false, true)]
    [InlineData(2, 2, false, true)]
    [InlineData(3, 2, false, false)]
    [InlineData(1, 2, true, false)]
    public void The_second_failure_of_level_1_or_2_switches_the_upgrade_tutorial_on(int level, int failures, bool taken, bool on)
    {
        var world = new TestScene().World;
        GameManager.level_no = level;
        // The value 2 marks the free upgrade as already taken, which must keep the tutorial off
        // even after a second failure.
        if (taken) world.Settings.SetInt("first_time_damage_upgrade_for_free", 2);
        // One failure panel per mission.
        for (int i = 0; i < failures; i++)
        {
            // A new panel and component for each failure, destroyed after one frame, so the number
            // of failures has to be kept outside the component.
            var panel = world.CreateObject("level_fail_panel");
            panel.AddComponent<level_fail_tut_switch>();
            world.Run(1);
            world.Destroy(panel);
        }
        Assert.Equal(on ? 1 : 0, world.Settings.GetInt("my_custom_level_fail_tut_purchase"));
    }

    [Fact]
    public void The_armoury_walks_a_player_who_failed_through_a_free_damage_upgrade_once()
    {
        // Set before the menu opens, in place of failing two missions first.
        var m = new MenuScene(prepare: s => s.SetInt("my_custom_level_fail_tut_purchase", 1));
        const string hints = "Weapon_Selection/forced_failed_tut/";
        // Noted before the upgrade, so that the unchanged balance later proves that nothing was
        // paid.
        int coins = m.Settings.GetInt("total_coins");
        m.ToArmoury();
        Assert.True(m.Shown(hints + "upgrade_tut_free"));
        Assert.Equal("0", m.Node(MenuScene.Page(1) + "/owned/card/damage/price").GetComponent<Engine.UI.Text>()!.Value);

        m.Tap(MenuScene.Page(1) + "/owned/card/damage/upgrade");
        Assert.Equal(2, m.Settings.GetInt("weapon_1_damage"));
        Assert.Equal(coins, m.Settings.GetInt("total_coins"));
        Assert.False(m.Shown(hints + "upgrade_tut_free"));
        Assert.True(m.Shown(hints + "upgrade_tut_done"));

        m.Tap(hints + "upgrade_tut_done/card/ok");
        Assert.False(m.Shown(hints + "upgrade_tut_done"));
        // Confirming the last hint clears the setting, and that is what keeps the hints away on
        // later visits.
        Assert.Equal(0, m.Settings.GetInt("my_custom_level_fail_tut_purchase"));

        // Later visits show no hint.
        m.Reload();
        m.ToArmoury();
        Assert.False(m.Shown(hints + "upgrade_tut_free") || m.Shown(hints + "upgrade_tut_done"));
    }
}
