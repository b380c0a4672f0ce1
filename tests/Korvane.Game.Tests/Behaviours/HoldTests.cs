/*
 * Freezes a fight with one of two static flags and checks that a walking and a firing soldier both
 * stop, then carry on once the flag is cleared.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Game.Tests.Behaviours;

/// <summary>While a kill cam runs or the mission has ended, soldiers neither walk nor fire.</summary>
public class HoldTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Soldiers_hold_still_while_a_kill_cam_runs_or_the_mission_is_over_and_go_on_after(bool kill_cam)
    {
        var f = new FightFixture();
        var walker = f.Spawn("soldier_patrol", new Vector3(0, 0, 34));
        var shooter = f.Spawn("soldier_wave", new Vector3(3, 0, 34));
        var walk = walker.GetComponent<enemy_movement2>()!;
        var fire = shooter.GetComponent<enemy_attacking_wave>()!;
        // Both soldiers must be active first, or standing still during the hold would prove
        // nothing.
        Assert.True(f.RunUntil(() => walk.is_normal_moving && fire.bullet_count > 0, 10f));

        if (kill_cam) golden_effect_controller.is_golden_bullet = true; else game_data.is_game_end = true;
        var at = walker.Transform.Position;
        int fired = fire.bullet_count;
        f.Seconds(3f);
        // Exact equality over three seconds: not even one step or one bullet is allowed.
        Assert.Equal(at, walker.Transform.Position);
        Assert.Equal(fired, fire.bullet_count);

        // Both flags are cleared whichever was set; being static, they would otherwise stay set
        // for code that runs later.
        golden_effect_controller.is_golden_bullet = false;
        game_data.is_game_end = false;
        Assert.True(f.RunUntil(() => walker.Transform.Position != at && fire.bullet_count > fired, 5f));
    }
}
