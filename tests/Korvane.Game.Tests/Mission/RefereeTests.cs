/*
 * Checks how GameManager settles the mission and passes the result to the HUD. The manager sets
 * is_game_end and is_game_status first; after a short delay InGameGUI takes over the result, shows
 * the matching panel and later moves to mode 2. Success needs the waves completed, no living enemy
 * and the vehicle quotas met, while death arrives as a message. Kills are imitated by changing
 * tags or the shared counters, which start afresh with each rig's new world.
 */
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Game.Tests.Mission;

public class RefereeTests
{
    [Fact]
    public void Success_waits_for_the_waves_and_then_comes_within_six_frames_of_the_last_kill()
    {
        var rig = new MissionRig().WithHud().WithPlayer();
        var a = rig.Soldier("a");
        var b = rig.Soldier("b");
        rig.Step(2);
        a.Tag = "dead_soldier";
        b.Tag = "dead_soldier";
        // No living soldier is left, but waves_completed is still false, so the mission must go
        // on.
        rig.Step(30);
        Assert.False(rig.Manager.is_game_end);

        GameManager.waves_completed = true;
        // No frame may run between setting the flag and creating this soldier, or the empty field
        // would already count as success.
        var c = rig.Soldier("c");
        rig.Step(20);
        Assert.False(rig.Manager.is_game_end);

        c.Tag = "dead_soldier";
        int frames = 0;
        // The cap of 20 keeps a referee that never decides from hanging the test; the range below
        // then fails.
        while (!rig.Manager.is_game_end && frames < 20) { rig.Step(1); frames++; }
        Assert.InRange(frames, 1, 6);
        Assert.True(rig.Manager.is_game_status);

        // The decision and the HUD are apart in time: nothing shows yet, the panel is up 0.45
        // seconds later, and mode 2 follows within another 1.05.
        Assert.False(rig.Gui.is_game_ended);
        rig.Seconds(0.45f);
        Assert.True(rig.Gui.is_game_ended);
        Assert.True(rig.Gui.game_status);
        Assert.True(game_data.is_game_end);
        Assert.True(rig.Gui.level_success_panel!.ActiveSelf);
        Assert.False(rig.Gui.hud_canvas!.ActiveSelf);
        rig.Seconds(1.05f);
        Assert.Equal(2, rig.Gui.Mode);
    }

    [Fact]
    public void An_enemy_unit_or_a_vehicle_quota_still_standing_holds_success_back()
    {
        var rig = new MissionRig().WithHud().WithPlayer();
        rig.Step(1);
        GameManager.waves_completed = true;
        var truck = rig.World.CreateObject("truck");
        truck.Tag = "Enemy";
        // Set straight on the manager, as this scene has no spawner to read it from. Removing the
        // truck still leaves 0 of 1 destroyed, so the two conditions are tested one after the
        // other.
        rig.Manager.max_heli = 1;
        rig.Step(30);
        Assert.False(rig.Manager.is_game_end);

        Component.Destroy(truck);
        rig.Step(30);
        Assert.False(rig.Manager.is_game_end);

        GameManager.heli_destroyed = 1;
        rig.Step(6);
        Assert.True(rig.Manager.is_game_end);
    }

    [Fact]
    public void A_death_in_the_moment_after_success_reaches_the_hud_as_failure()
    {
        var rig = new MissionRig().WithHud().WithPlayer();
        rig.Step(1);
        GameManager.waves_completed = true;
        rig.Step(6);
        Assert.True(rig.Manager.is_game_end);

        // The death falls while the result is still on its way. Together the waits make 0.5
        // seconds, enough for the HUD to have received it.
        rig.Seconds(0.2f);
        rig.Hud.SendMessage("player_dead");
        rig.Seconds(0.3f);

        Assert.True(rig.Gui.is_game_ended);
        Assert.False(rig.Gui.game_status);
        Assert.True(rig.Gui.level_fail_panel!.ActiveSelf);
        Assert.False(rig.Gui.level_success_panel!.ActiveSelf);
    }

    [Fact]
    public void A_second_death_while_an_end_is_pending_changes_nothing_and_a_revive_resumes_play()
    {
        var rig = new MissionRig().WithHud().WithPlayer();
        rig.Log.Expect(Messenger.NoReceiverLine("Respwan_The_Player"));
        rig.Step(2);
        rig.Hud.SendMessage("player_dead");
        rig.Hud.SendMessage("game_lost_called");
        rig.Seconds(0.5f);
        Assert.True(rig.Gui.is_game_ended);
        Assert.False(rig.Gui.game_status);

        rig.Hud.SendMessage("player_respwaned");
        // The revive clears the pending end at once; the wait afterwards shows that no late result
        // ends the game again.
        Assert.False(rig.Manager.game_end_called);
        rig.Seconds(0.5f);
        Assert.False(rig.Gui.is_game_ended);
        Assert.Equal(0, rig.Gui.Mode);
        Assert.False(game_data.is_game_end);
        // The player has no health component here, so the restore request is reported.
        Assert.Contains(Messenger.NoReceiverLine("Respwan_The_Player"), rig.Log.Errors);
    }

    [Theory]
    [InlineData(0, 2, 5)]
    [InlineData(1, 2, 5)]
    [InlineData(2, 4, 0)]
    [InlineData(3, 2, 5)]
    [InlineData(-1, 2, 5)]
    public void The_vehicle_quotas_are_read_for_the_normalised_level(int level, int humvees, int helis)
    {
        // The level and the spawner must exist before WithHud, because attaching the manager reads
        // the quotas. The arrays are indexed by level, and the 9 in slot 0 would expose a level
        // used without normalising. Levels 0, -1 and 3 fall back to 1, giving 2 and 5.
        var rig = new MissionRig();
        GameManager.level_no = level;
        var spawner = rig.World.CreateObject("spawner");
        spawner.Tag = "enemy_spawner";
        var s = spawner.AddComponent<enemy_spawner>();
        s.number_of_humvees = new[] { 9, 2, 4 };
        s.number_of_helis = new[] { 9, 5, 0 };
        rig.WithHud();

        Assert.Equal(humvees, rig.Manager.max_humvee);
        Assert.Equal(helis, rig.Manager.max_heli);
    }
}
