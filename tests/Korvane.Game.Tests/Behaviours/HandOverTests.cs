/*
 * Plays out soldier fights frame by frame and checks how control passes from the walking component
 * to the attacking one. A test builds a FightFixture, spawns soldiers by template name, sends
 * messages such as start_shooting or damage_is, then advances time until a condition holds,
 * asserting the wait's result so that a timeout fails. The Enabled flags of the two components
 * tell which one is in charge, and the animator's state name tells the stage. Timing of the alarm
 * matters: the same message gives a reaction while the soldier walks and none while it stands
 * idle.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;
using Korvane.Game;

namespace Korvane.Game.Tests.Behaviours;

public class HandOverTests
{
    static readonly Vector3 Start = new(0, 0, 34);

    [Fact]
    public void A_patrol_walks_its_route_in_order_pausing_at_each_point()
    {
        var f = new FightFixture();
        var soldier = f.Spawn("soldier_patrol", Start);
        var walk = soldier.GetComponent<enemy_movement2>()!;

        // The pause at a point spans many frames, so the index is added only when it differs from
        // the last one recorded. Passing 0, 1, 2 and back to 0 thus gives four entries however
        // long the pauses are.
        var reached = new List<int>();
        Assert.True(f.RunUntil(() =>
        {
            if (walk.waiting_end_state && walk.current_state_name == "idle_state" && (reached.Count == 0 || reached[^1] != walk.switcher))
                reached.Add(walk.switcher);
            return reached.Count == 4;
        }, 60f));

        // The fourth entry is 0 again, which shows that the route wraps round after its last
        // point.
        Assert.Equal([0, 1, 2, 0], reached);
        Assert.True(soldier.GetComponent<enemy_attacking_1>()!.Enabled == false);
    }

    [Fact]
    public void Alarmed_while_walking_it_reacts_then_runs_to_its_attack_point_and_fires()
    {
        var f = new FightFixture();
        var soldier = f.Spawn("soldier_patrol", Start);
        var walk = soldier.GetComponent<enemy_movement2>()!;
        var attack = soldier.GetComponent<enemy_attacking_1>()!;
        Assert.True(f.RunUntil(() => walk.is_normal_moving, 1f));
        // Twenty more frames put the soldier well into its walk, so the alarm interrupts real
        // movement and not the first step.
        f.Step(20);

        soldier.SendMessage("start_shooting");
        // No frame has run since the message, so walking must stop inside the call itself.
        Assert.False(walk.is_normal_moving);
        Assert.True(f.RunUntil(() => FightFixture.State(soldier) == "first_reaction_state", 1f));
        // The walking component stays in charge during the reaction; only when that state is over
        // does the attack become enabled.
        Assert.True(walk.Enabled);
        Assert.True(f.RunUntil(() => attack.Enabled, 3f));

        Assert.False(walk.Enabled);
        Assert.Equal(0, attack.my_spawn_id_is);
        Assert.True(f.RunUntil(() => attack.is_running, 0.5f));
        Assert.True(f.RunUntil(() => !attack.is_running, 10f));
        // The slack over 0.2 scales with the frame length, because a soldier moving in whole frame
        // steps does not stop exactly on the point.
        Assert.True(Vector3.Distance(soldier.Transform.Position, f.AttackPoint.Position) <= 0.2f + 5f * FightFixture.Frame * 5);
        Assert.True(f.RunUntil(() => attack.bullet_count >= 5, 5f));
        Assert.True(f.LiveBullets > 0);
    }

    [Fact]
    public void Alarmed_while_standing_idle_it_runs_at_once_without_a_reaction()
    {
        var f = new FightFixture();
        var soldier = f.Spawn("soldier_patrol", Start);
        var walk = soldier.GetComponent<enemy_movement2>()!;
        // The three conditions together pin down a soldier that is standing in its pause, not one
        // that is still walking or about to set off.
        Assert.True(f.RunUntil(() => walk.waiting_end_state && walk.current_state_name == "idle_state" && !walk.is_normal_moving, 20f));

        soldier.SendMessage("start_shooting");

        var attack = soldier.GetComponent<enemy_attacking_1>()!;
        // Checked without stepping a frame: from idle the handover is complete when SendMessage
        // returns.
        Assert.False(walk.Enabled);
        Assert.True(attack.Enabled);
        var anim = soldier.GetComponent<Animator>()!;
        Assert.True(anim.GetBool("running"));
        bool reacted = false;
        // The flag latches with |=, so a reaction seen on a single frame is still remembered when
        // the wait ends at the first bullet.
        Assert.True(f.RunUntil(() => { reacted |= FightFixture.State(soldier) == "first_reaction_state"; return attack.bullet_count > 0; }, 10f));
        Assert.False(reacted);
    }

    [Fact]
    public void A_hit_while_walking_plays_the_hit_then_the_reaction_then_hands_over()
    {
        var f = new FightFixture();
        var soldier = f.Spawn("soldier_patrol", Start);
        var walk = soldier.GetComponent<enemy_movement2>()!;
        Assert.True(f.RunUntil(() => walk.is_normal_moving, 1f));
        f.Step(10);

        soldier.SendMessage("damage_is", 5f);
        var seen = new List<string>();
        var attack = soldier.GetComponent<enemy_attacking_1>()!;
        Assert.True(f.RunUntil(() =>
        {
            var s = FightFixture.State(soldier);
            // Repeats of the same state are dropped, leaving the states in the order they were
            // entered.
            if (seen.Count == 0 || seen[^1] != s) seen.Add(s);
            return attack.Enabled;
        }, 5f));

        // This check has to stand beside the next one: IndexOf gives -1 for a missing state, so a
        // hit that never played would pass the comparison alone. A missing reaction fails it, as
        // no index is below -1.
        Assert.Contains("hit_state", seen);
        Assert.True(seen.IndexOf("hit_state") < seen.IndexOf("first_reaction_state"));
        // An alarm after the hit changes nothing: the hit already leads to the attack.
        Assert.True(walk.is_hitted);
    }

    [Fact]
    public void An_attack_cycles_bursts_and_cover_and_every_fifth_bullet_flies_at_the_player()
    {
        var f = new FightFixture();
        var soldier = f.Spawn("soldier_patrol", Start);
        f.Step(2);
        soldier.SendMessage("start_shooting");
        var attack = soldier.GetComponent<enemy_attacking_1>()!;
        bool crouched = false;
        var targets = new List<Vector3>();
        // The wait ends at the first shooting state seen after a crouch, so one burst and one
        // spell of cover lie behind it. A bullet's target is noted only while the bullet is still
        // at the muzzle position, and equal targets are stored once.
        Assert.True(f.RunUntil(() =>
        {
            crouched |= FightFixture.State(soldier) == "crouch_state";
            foreach (var o in f.World.Objects)
                if (o.GetComponent<enemy_bullet_mover>() is { } b && !targets.Contains(b.target) && b.Transform.Position == attack.bullet_fire_pos!.Position)
                    targets.Add(b.target);
            return crouched && FightFixture.State(soldier) == "shooting_state";
        }, 30f));

        // Ten bullets hold two multiples of five, so at least one shot aimed at the player is due
        // by now.
        Assert.True(attack.bullet_count >= 10);
        Assert.Contains(f.Player.Transform.Position, targets);
    }

    [Fact]
    public void A_soldier_whose_spawn_id_selects_no_route_stands_and_still_fights()
    {
        var f = new FightFixture();
        var log = f.Log;
        // Spawn id 7 matches no route, while the second soldier keeps the default id and serves as
        // the control: it must have moved after the same two seconds.
        var lost = f.Spawn("soldier_patrol", Start, spawn_id: 7);
        var other = f.Spawn("soldier_patrol", Start + new Vector3(3, 0, 0));
        f.Seconds(2f);

        Assert.Equal(Start, lost.Transform.Position);
        Assert.NotEqual(Start + new Vector3(3, 0, 0), other.Transform.Position);
        // A count of one after two seconds of frames shows that the message is logged once, not on
        // each update.
        Assert.Equal(1, log.Count("soldier 'soldier_patrol' has no route for spawn id 7; it stands where it is"));

        lost.SendMessage("start_shooting");
        var attack = lost.GetComponent<enemy_attacking_1>()!;
        Assert.True(attack.Enabled);
        Assert.True(f.RunUntil(() => attack.bullet_count > 0, 10f));
        // Still exactly at the start after firing, so the attack did not send it running to the
        // attack point.
        Assert.Equal(Start, lost.Transform.Position);
    }

    [Fact]
    public void Tower_and_wave_soldiers_fight_from_their_own_places()
    {
        var f = new FightFixture();
        var tower = f.Spawn("soldier_tower", new Vector3(10, 6, 40));
        var wave = f.Spawn("soldier_wave", Start);
        var ride_patrol = f.Spawn("soldier_wave_patrol", Start + new Vector3(-3, 0, 0));
        f.Step(2);
        // The player's first shot does not reach a ride patrol; only "start_action" does.
        ride_patrol.SendMessage("start_shooting", SendOptions.DontRequireReceiver);
        // Thirty frames give a wrong handover time to show before the walking component is
        // checked.
        f.Step(30);
        Assert.True(ride_patrol.GetComponent<enemy_movement_wave>()!.Enabled);
        ride_patrol.SendMessage("start_action");

        var tower_attack = tower.GetComponent<enemy_attacking_tower>()!;
        var wave_attack = wave.GetComponent<enemy_attacking_wave>()!;
        var patrol_attack = ride_patrol.GetComponent<enemy_attacking_1>()!;
        Assert.True(f.RunUntil(() => tower_attack.bullet_count > 3 && wave_attack.bullet_count > 3 && patrol_attack.bullet_count > 0, 30f));
        // The tower soldier is compared exactly because it must not move at all, while the wave
        // soldier only has to end up near the attack point.
        Assert.Equal(new Vector3(10, 6, 40), tower.Transform.Position);
        Assert.True(Vector3.Distance(wave.Transform.Position, f.AttackPoint.Position) < 0.5f);
        Assert.Equal(1, wave_attack.max_shooting_allowed);
    }
}
