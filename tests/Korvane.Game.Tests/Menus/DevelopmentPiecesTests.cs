/*
 * Checks two pieces that sit apart from the main armoury flow: a clip-size display made of blips
 * with an upgrade button, and a harness that logs the selected weapon. The display is assembled by
 * hand on a detached object and attached to the world once wired, while the harness runs in a
 * scene with content loaded.
 */
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game.Tests.Menus;

/// <summary>The armoury's older blip display and the development harness.</summary>
public class DevelopmentPiecesTests
{
    [Theory]
    // saved level (0: none yet), blips shown, button shown, price shown
    [InlineData(0, 1, true, "200")]   // created at initial_value 1
    [InlineData(2, 2, true, "300")]
    [InlineData(3, 3, false, "")]     // at final_value
    [InlineData(5, 4, false, "")]     // past it: every blip, no button
    public void Blips_follow_the_saved_clip_level_and_the_button_offers_the_next_price(int saved, int shown, bool button, string price)
    {
        var scene = new TestScene(seed: 1);
        var world = scene.World;
        // Saved level 0 means the key is never written, so the display has to create it at level
        // 1.
        if (saved > 0) world.Settings.SetInt("weapon_2_clipsize", saved);
        var o = new GameObject("clip_display");
        var c = o.AddComponent<clip_size_controller>();
        c.weapon_number = 2;
        // Index 0 is left empty so that blip n sits at index n; a level of 2 lights entries 1 and
        // 2.
        c.blips = [null, .. Enumerable.Range(1, 4).Select(i => new GameObject("blip" + i))];
        foreach (var b in c.blips) b?.Transform.SetParent(o.Transform, false);
        c.upgrade_btn = new GameObject("upgrade");
        c.upgrade_btn.Transform.SetParent(o.Transform, false);
        var label = new GameObject("price");
        label.Transform.SetParent(o.Transform, false);
        c.upgrade_price_text = label.AddComponent<Text>();
        c.upgrade_prices = [0, 100, 200, 300];
        world.Attach(o);
        scene.Step();

        // A level past the top is shown capped but not rewritten: 5 stays 5 in the settings.
        Assert.Equal(Math.Max(saved, 1), world.Settings.GetInt("weapon_2_clipsize"));
        Assert.Equal(shown, c.blips.Count(b => b != null && b.ActiveSelf));
        Assert.Equal(button, c.upgrade_btn.ActiveSelf);
        // The price is the entry for the next level: level 1 shows prices[2] = 200, level 2 shows
        // prices[3] = 300.
        Assert.Equal(price, c.upgrade_price_text.Value);
    }

    [Fact]
    public void A_price_list_shorter_than_the_bar_hides_the_button()
    {
        var scene = new TestScene(seed: 1);
        var o = new GameObject("clip_display");
        var c = o.AddComponent<clip_size_controller>();
        // The top level leaves room to upgrade, but the prices end at index 1 and level 2 would
        // need index 2, so the missing price alone hides the button.
        c.final_value = 5;
        c.upgrade_btn = new GameObject("upgrade");
        c.upgrade_btn.Transform.SetParent(o.Transform, false);
        c.upgrade_prices = [0, 100];
        scene.World.Attach(o);
        scene.Step();
        Assert.False(c.upgrade_btn.ActiveSelf);
    }

    [Fact]
    public void The_harness_logs_the_selected_weapon_and_its_levels_and_refuses_a_scene_that_is_not_there()
    {
        var scene = new TestScene(seed: 1, content: true);
        var world = scene.World;
        world.Settings.SetInt("weapon_sel_1", 3);
        world.Settings.SetInt("weapon_3_clipsize", 2);
        // Runs after the settings are written, so game_data holds weapon 3 and its levels when the
        // harness logs them.
        game_data.Instance.setvalues();
        var h = new GameObject("harness").AddComponent<test_weapon_selection>();
        world.Attach(h.GameObject);
        scene.Step();
        Assert.True(scene.Log.Contains("Weapon no = 3"));
        Assert.True(scene.Log.Contains("clip size = 2"));
        h.next_scene();
        Assert.True(scene.Log.Contains("scene 'test_weapon_selection' is not there; not loading"));
    }
}
