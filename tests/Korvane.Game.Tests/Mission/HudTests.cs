/*
 * Tests the mission HUD on a MissionRig with a HUD and a player, without loading the shipped
 * mission scene. Changes go in through InGameGUI methods or through messages sent to the HUD
 * object, and the checks read its panels, texts, mode and time scale. Each test takes at least one
 * step before it acts. Saved coins and rockets are written before that step, so the HUD starts
 * from them.
 */
using Korvane.Engine;
using Korvane.Game;
using Korvane.Engine.UI;

namespace Korvane.Game.Tests.Mission;

public class HudTests
{
    /// <summary>
    /// Adds the two texts and the bar and hands them to the GUI before the first step, so that
    /// later health changes have somewhere to show.
    /// </summary>
    static (MissionRig rig, Text health, Text armour, Image bar) HudWithDisplays()
    {
        var rig = new MissionRig().WithHud().WithPlayer();
        var health = MissionRig.Child(rig.Hud, "health").AddComponent<Text>();
        var armour = MissionRig.Child(rig.Hud, "armour").AddComponent<Text>();
        var bar = MissionRig.Child(rig.Hud, "bar").AddComponent<Image>();
        rig.Gui.health_value_count = health;
        rig.Gui.armour_value_count = armour;
        rig.Gui.health_img = bar;
        rig.Step(1);
        return (rig, health, armour, bar);
    }

    [Theory]
    [InlineData(0, "100", 1f, false, 0)]
    [InlineData(35, "65", 0.65f, false, 0)]
    [InlineData(-20, "100", 1f, true, 20)]
    [InlineData(130, "0", 0f, false, 0)]
    public void Health_and_armour_follow_the_damage_taken(int damage, string shown, float fill, bool armourShown, int armour)
    {
        var (rig, health, armourText, bar) = HudWithDisplays();
        // Damage comes off 100 and the result is held between 0 and 100. A damage of -20 gives
        // 120: health stays at 100 and the 20 above it become armour. A damage of 130 stops at 0.
        rig.Hud.SendMessage("health_changes", damage);

        Assert.Equal(shown, health.Value);
        Assert.Equal(fill, bar.FillAmount, 3);
        Assert.Equal(armourShown, rig.Gui.armour_label!.ActiveSelf);
        Assert.Equal(armour, rig.Gui.shield_value);
        if (armourShown) Assert.Equal(armour.ToString(), armourText.Value);
    }

    [Theory]
    [InlineData(750, 0, 3)]
    [InlineData(2000, 2, 3)]
    [InlineData(900, 7, 7)]
    public void The_rocket_kit_tops_rockets_up_to_three_and_keeps_coins_and_bought_rockets(int coins, int owned, int after)
    {
        var rig = new MissionRig().WithHud().WithPlayer();
        var s = rig.World.Settings;
        s.SetInt("total_coins", coins);
        s.SetInt("rocket_count", owned);
        rig.Step(1);

        // Fills up to three and does not add three: 2 becomes 3, while 7 stays 7. The 750 coins
        // must be owned but are not spent.
        rig.Gui.rocket_kit_pressed();

        Assert.Equal(after, s.GetInt("rocket_count"));
        Assert.Equal(coins, s.GetInt("total_coins"));
        Assert.Equal(after, rig.Gui.total_rocket_pack);
        Assert.False(rig.Gui.not_enough_panel!.ActiveSelf);
    }

    [Fact]
    public void The_rocket_kit_without_enough_coins_pauses_on_the_notice()
    {
        var rig = new MissionRig().WithHud().WithPlayer();
        // One coin below the 750 that the kit asks for, so this is the closest refusal.
        rig.World.Settings.SetInt("total_coins", 749);
        rig.World.Settings.SetInt("rocket_count", 1);
        rig.Step(1);

        rig.Gui.rocket_kit_pressed();
        Assert.True(rig.Gui.not_enough_panel!.ActiveSelf);
        Assert.Equal(0f, rig.World.Time.TimeScale);
        Assert.Equal(1, rig.World.Settings.GetInt("rocket_count"));

        rig.Gui.not_enough_ok_pressed();
        Assert.False(rig.Gui.not_enough_panel.ActiveSelf);
        Assert.Equal(1f, rig.World.Time.TimeScale);
    }

    [Fact]
    public void Pause_stops_time_and_play_mode_and_resume_restores_both()
    {
        var rig = new MissionRig().WithHud().WithPlayer();
        rig.Step(1);
        rig.Gui.pause_pressed();
        // Mode is 1 while paused and 0 in play; it has to change together with the time scale, and
        // resume must undo both.
        Assert.Equal(1, rig.Gui.Mode);
        Assert.Equal(0f, rig.World.Time.TimeScale);
        Assert.True(rig.Gui.pause_panel!.ActiveSelf);
        Assert.False(rig.Gui.hud_canvas!.ActiveSelf);

        rig.Gui.resume_pressed();
        Assert.Equal(0, rig.Gui.Mode);
        Assert.Equal(1f, rig.World.Time.TimeScale);
        Assert.False(rig.Gui.pause_panel.ActiveSelf);
        Assert.True(rig.Gui.ingame_penel!.ActiveSelf);
    }

    [Fact]
    public void The_in_mission_panel_stays_hidden_after_a_run_until_start_has_been_pressed()
    {
        var rig = new MissionRig().WithHud().WithPlayer();
        rig.WithStarter(new[] { System.Numerics.Vector3.Zero }, Array.Empty<int>(), Array.Empty<GameObject?>());
        rig.Step(1);
        rig.Hud.SendMessage("deactive_ingame_panel");
        // Asking for the panel is not enough before the start: the same message works only once
        // start_the_game has run.
        rig.Hud.SendMessage("activeate_ingame_panel");
        Assert.False(rig.Gui.ingame_penel!.ActiveSelf);

        rig.Starter!.start_the_game();
        rig.Hud.SendMessage("activeate_ingame_panel");
        Assert.True(rig.Gui.ingame_penel.ActiveSelf);
    }
}
