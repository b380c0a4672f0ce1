/*
 * Drives the loaded assult_scene headless and checks what its HUD shows and how it reacts. Most
 * tests get their world from Started, which loads the scene, taps start and hands back the
 * InGameGUI in Mode 0; those about the state before start load the scene themselves. Input goes
 * through Touches, while health and kill changes are sent as messages to the object tagged
 * ingamegui. Results are read back from panels, labels, Mode and the world's time scale.
 */
using Korvane.Game.Tests.Promo;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Game;
using Korvane.Game.Tests.Mission;

namespace Korvane.Game.Tests.Hud;

/// <summary>The mission scene's HUD as a player meets it: touches on its buttons, its keys, its displays.</summary>
public class HudSceneTests
{
    /// <summary>
    /// LoadScene returns its failure as a value, so Error is asserted before any frame runs. The
    /// closing check on Mode stops a test here if the start tap did not take.
    /// </summary>
    static (World world, InGameGUI gui) Started()
    {
        var world = new TestScene(seed: 1, content: true).World;
        Assert.Null(world.GetOrAddSystem<SceneManager>().LoadScene("assult_scene").Error);
        world.Run(3);
        Touches.Tap(world, world.Find("start_button")!);
        world.Run(3);
        var gui = world.FindWithTag("ingamegui")!.GetComponent<InGameGUI>()!;
        Assert.Equal(0, gui.Mode);
        return (world, gui);
    }

    [Fact]
    public void The_pause_button_opens_the_pause_menu_and_resume_closes_it()
    {
        var (world, gui) = Started();

        Touches.Tap(world, world.Find("pause_button")!);
        // Pausing must have put up a promo for this to return true. It is closed before resume is
        // tapped, because Tap first asserts that a raycast at the button's centre lands on it.
        Assert.True(world.ClosePromo());
        Assert.True(gui.pause_panel!.ActiveInHierarchy);
        Assert.False(gui.hud_canvas!.ActiveInHierarchy);
        Assert.Equal(0f, world.Time.TimeScale);
        Assert.Equal(1, gui.Mode);

        Touches.Tap(world, world.Find("resume")!);
        Assert.False(gui.pause_panel.ActiveInHierarchy);
        Assert.True(gui.ingame_penel!.ActiveInHierarchy);
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.Equal(0, gui.Mode);
    }

    [Fact]
    public void Escape_pauses_and_resumes_through_the_same_buttons()
    {
        var (world, gui) = Started();

        Touches.TapKey(world, Key.Escape);
        Assert.True(gui.pause_panel!.ActiveInHierarchy);
        Assert.Equal(1, gui.Mode);
        Assert.Equal(0f, world.Time.TimeScale);

        Touches.TapKey(world, Key.Escape);
        Assert.False(gui.pause_panel.ActiveInHierarchy);
        Assert.Equal(0, gui.Mode);
        Assert.Equal(1f, world.Time.TimeScale);
    }

    [Fact]
    public void Escape_before_start_does_not_pause_and_enter_presses_start()
    {
        var world = new TestScene(seed: 1, content: true).World;
        Assert.Null(world.GetOrAddSystem<SceneManager>().LoadScene("assult_scene").Error);
        world.Run(3);
        var gui = world.FindWithTag("ingamegui")!.GetComponent<InGameGUI>()!;

        Touches.TapKey(world, Key.Escape);
        Assert.False(gui.pause_panel!.ActiveInHierarchy);
        // Mode is -1 until start is pressed, 0 while playing and 1 while paused.
        Assert.Equal(-1, gui.Mode);

        Touches.TapKey(world, Key.Enter);
        Assert.Equal(0, gui.Mode);
        Assert.Equal(1f, world.Time.TimeScale);
    }

    /// <summary>
    /// The damage is taken off 100: 35 leaves 65 and a bar at 0.65. With -20 the health is 120,
    /// shown as 100 with the other 20 as armour, and 130 stops at 0 instead of going negative.
    /// </summary>
    [Theory]
    [InlineData(35, "65", 0.65f, false)]
    [InlineData(-20, "100", 1f, true)]
    [InlineData(130, "0", 0f, false)]
    public void The_health_display_follows_health_changes(int damage, string shown, float fill, bool armour)
    {
        var (world, gui) = Started();

        world.FindWithTag("ingamegui")!.SendMessage("health_changes", damage);
        world.Run(1);

        Assert.Same(world.Find("health_value")!.GetComponent<Text>(), gui.health_value_count);
        Assert.Equal(shown, gui.health_value_count!.Value);
        var bar = world.Find("health_fill")!.GetComponent<Image>()!;
        Assert.Equal(fill, bar.ShownFill, 3);
        Assert.Equal(armour, gui.armour_label!.ActiveInHierarchy);
        if (armour) Assert.Equal("20", gui.armour_value_count!.Value);
    }

    [Fact]
    public void Hits_and_kills_that_change_the_hud_numbers_allocate_nothing()
    {
        var (world, gui) = Started();
        var hud = world.FindWithTag("ingamegui")!;
        // Two warm-up rounds keep one-time costs of the first calls, such as JIT work and caches,
        // out of the measured loop.
        for (int i = 0; i < 2; i++) { hud.SendMessage("health_changes", 1); hud.SendMessage("update_soldier_killed"); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // d runs 2, 5, ... 59. Nothing else may be added between the two byte readings, since
        // whatever this thread allocates there counts.
        for (int d = 2; d < 60; d += 3)
        {
            hud.SendMessage("health_changes", d);
            GameManager.soldier_killed = d;
            hud.SendMessage("update_soldier_killed");
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // health_changes takes the total damage so far, not an increment: the last value, 59,
        // leaves 41, though the values sent add up to far more than 100.
        Assert.Equal(("41", "59"), (gui.health_value_count!.Value, gui.enemies_killed_count!.Value));
    }

    [Fact]
    public void Every_hud_button_is_wired_to_a_handler_that_exists()
    {
        var world = new TestScene(seed: 1, content: true).World;
        Assert.Null(world.GetOrAddSystem<SceneManager>().LoadScene("assult_scene").Error);
        world.Run(1);
        var hud = world.FindWithTag("ingamegui")!;
        int wired = 0;
        foreach (var b in hud.GetComponentsInChildren<Button>(true))
        {
            if (b.ClickTarget == null || b.ClickMessage.Length == 0) continue;
            wired++;
            // GetMethod(name) finds public methods only and throws if the name is overloaded, so a
            // click handler has to be public with a single signature.
            bool handled = b.ClickTarget.Components.Any(c => c.GetType().GetMethod(b.ClickMessage) != null);
            Assert.True(handled, $"button '{b.GameObject.Name}' sends '{b.ClickMessage}' to '{b.ClickTarget.Name}', which has no such handler");
        }
        // Without a minimum, a scene whose buttons had lost their targets would pass with nothing
        // checked.
        Assert.True(wired > 10);
    }
}
