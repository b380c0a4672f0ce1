/*
 * Kills a soldier at different moments of its life and checks that nothing it had pending still
 * takes effect. Each test spawns a shipped template in a FightFixture, runs to the wanted moment,
 * calls Kill, then lets seconds pass so that delayed steps come due. Afterwards position, target
 * and bullet count must be unchanged or unset, and AssertAllStopped must find the soldier's
 * behaviours disabled.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Game.Tests.Behaviours;

/// <summary>A corpse never walks, takes no point and fires no more, whatever step was pending at death.</summary>
public class DeathTests
{
    /// <summary>
    /// Six metres short of the route's first point at z = 40, so a soldier that gets its route has
    /// to walk and would leave this spot.
    /// </summary>
    static readonly Vector3 Start = new(0, 0, 34);

    static void AssertAllStopped(GameObject soldier)
    {
        // Asking for the base type collects movement and attack behaviours alike, whichever
        // variants the template carries.
        foreach (var b in soldier.GetComponents<soldier_behaviour>())
            Assert.False(b.Enabled, b.GetType().Name + " still runs on a dead soldier");
    }

    [Fact]
    public void Killed_before_its_first_route_request_it_never_walks()
    {
        var f = new FightFixture();
        var soldier = f.Spawn("soldier_patrol", Start);
        f.Step(1); // the route request is now pending
        FightFixture.Kill(soldier);
        // Two seconds are enough for the pending request to come due; if it were still answered, a
        // target would be set below.
        f.Seconds(2f);

        var walk = soldier.GetComponent<enemy_movement2>()!;
        Assert.Null(walk.target_transform);
        Assert.False(walk.is_normal_moving);
        Assert.Equal(Start, soldier.Transform.Position);
        AssertAllStopped(soldier);
    }

    [Fact]
    public void Killed_while_walking_it_stops_where_it_fell_and_an_alarm_does_not_raise_it()
    {
        var f = new FightFixture();
        var soldier = f.Spawn("soldier_patrol", Start);
        var walk = soldier.GetComponent<enemy_movement2>()!;
        // Walking has to have begun, or standing still after death would prove nothing.
        Assert.True(f.RunUntil(() => walk.is_normal_moving, 1f));
        f.Step(20);
        FightFixture.Kill(soldier);
        // Taken right after the kill with no frame in between, so even one further step of
        // movement shows up.
        var at = soldier.Transform.Position;

        // These messages rouse a living soldier. DontRequireReceiver is passed because a dead or
        // differently built soldier may have nothing that answers them.
        soldier.SendMessage("start_shooting", SendOptions.DontRequireReceiver);
        soldier.SendMessage("start_action", SendOptions.DontRequireReceiver);
        f.Seconds(3f);

        Assert.Equal(at, soldier.Transform.Position);
        Assert.False(soldier.GetComponent<enemy_attacking_1>()!.Enabled);
        AssertAllStopped(soldier);
    }

    [Fact]
    public void Killed_during_its_reaction_it_never_takes_its_attack_point()
    {
        var f = new FightFixture();
        var soldier = f.Spawn("soldier_patrol", Start);
        var walk = soldier.GetComponent<enemy_movement2>()!;
        Assert.True(f.RunUntil(() => walk.is_normal_moving, 1f));
        f.Step(10);
        soldier.SendMessage("start_shooting");
        // The kill must fall inside the reaction animation, when the soldier is waiting for that
        // state to end before it moves to its attack.
        Assert.True(f.RunUntil(() => FightFixture.State(soldier) == "first_reaction_state", 1f));
        Assert.True(walk.waiting_end_state);

        FightFixture.Kill(soldier);
        f.Seconds(3f);

        var attack = soldier.GetComponent<enemy_attacking_1>()!;
        Assert.False(attack.Enabled);
        // A null target means the attack point was never claimed, and the bullet count of 0 means
        // the attack never got as far as firing.
        Assert.Null(attack.target_transform);
        Assert.Equal(0, attack.bullet_count);
    }

    // Each attack variant is killed in the middle of its fire (a delayed step that makes the next
    // shot due is pending then): no bullet leaves it afterwards and every behaviour stops.
    [Theory]
    [InlineData("soldier_patrol")]
    [InlineData("soldier_wave")]
    [InlineData("soldier_tower")]
    [InlineData("soldier_active")]
    public void Killed_while_firing_it_fires_no_more(string template)
    {
        var f = new FightFixture();
        var soldier = f.Spawn(template, Start);
        f.Step(2);
        // The templates differ in which message starts their attack, so both are sent and the one
        // without a receiver is ignored.
        soldier.SendMessage("start_shooting", SendOptions.DontRequireReceiver);
        soldier.SendMessage("start_action", SendOptions.DontRequireReceiver);
        // Looked up by the shared base type, since the attack variant depends on the template.
        var attack = soldier.GetComponent<soldier_attack>()!;
        // Two bullets show that the firing cycle is running; 20 s leaves time for variants that
        // first have to reach a position.
        Assert.True(f.RunUntil(() => attack.bullet_count >= 2 && attack.Enabled, 20f));

        FightFixture.Kill(soldier);
        int fired = attack.bullet_count;
        var at = soldier.Transform.Position;
        f.Seconds(4f);

        Assert.Equal(fired, attack.bullet_count);
        Assert.Equal(at, soldier.Transform.Position);
        AssertAllStopped(soldier);
    }
}
