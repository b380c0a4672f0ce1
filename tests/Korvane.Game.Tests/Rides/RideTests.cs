/*
 * Flies a rider round a circuit of marker points and checks what happens at them: the order of the
 * points, lost missions, alerted soldiers, new enemies and speed changes. RideRig builds the scene
 * on top of a mission with a HUD, and the tests run frames and read the ride's public state. Two
 * probe components stand in for the receivers of the ride's calls and only count them.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;
using Korvane.Game.Tests.Mission;

namespace Korvane.Game.Tests.Rides;

/// <summary>Counts the waves a ride shows.</summary>
public class show_probe : Component
{
    public int shown;
    /// <summary>
    /// The game code cannot know this test type, so the call arrives by method name, and renaming
    /// the method would leave the count at zero.
    /// </summary>
    public void show_enemy() => shown++;
}

/// <summary>A rider with a helicopter circuit of points on a square of the given side, and a HUD with the referee.</summary>
sealed class RideRig
{
    public readonly MissionRig Mission = new MissionRig().WithHud();
    public World World => Mission.World;
    public readonly GameObject Rider;
    public readonly bird_movement_1 Ride;
    public readonly show_probe Env;
    public readonly speed_giver[] Markers;

    /// <summary>
    /// Attaches the environment and the circuit before the rider, so both can be found when the
    /// ride starts. The optional mark callback gets the point's number counted from 1 and runs
    /// after the default speed of 10 is set, so it can override it.
    /// </summary>
    public RideRig(Vector3[] points, Action<int, speed_giver>? mark = null, float damping = 0.9f)
    {
        var env = World.CreateObject("env");
        env.Tag = "env";
        Env = env.AddComponent<show_probe>();
        var container = new GameObject("circuit") { Tag = "heli_wandering_pos" };
        Markers = points.Select((p, i) =>
        {
            var o = MissionRig.Child(container, "p" + (i + 1));
            o.Transform.Position = p;
            var g = o.AddComponent<speed_giver>();
            g.speed = 10f;
            mark?.Invoke(i + 1, g);
            return g;
        }).ToArray();
        World.Attach(container);
        Rider = new GameObject("Player") { Tag = "Player" };
        Ride = Rider.AddComponent<bird_movement_1>();
        Ride.damping = damping;
        World.Attach(Rider);
    }

    public void Seconds(float s) => Mission.Seconds(s);
    public void Step(int frames = 1) => Mission.Step(frames);

    /// <summary>
    /// Four corners at height 20, listed in riding order so that neighbouring points, including the
    /// last and the first, are one side apart.
    /// </summary>
    public static Vector3[] Square(float side) =>
        [new(0, 20, side), new(side, 20, side), new(side, 20, 0), new(0, 20, 0)];
}

public class RideTests
{
    [Fact]
    public void A_circuit_of_four_points_is_ridden_in_order_round_and_round_never_to_its_container()
    {
        var rig = new RideRig(RideRig.Square(40));
        var order = new List<int>();
        rig.World.Run(1);
        // Stops after six different targets or 2400 frames, so a ride that gets stuck fails the
        // comparison instead of hanging.
        for (int f = 0; f < 60 * 40 && order.Count < 6; f++)
        {
            // Notes a point only when it changes, which turns many frames on the way to one point
            // into a single entry. The count is tested first because an empty list has no last
            // element.
            if (order.Count == 0 || order[^1] != rig.Ride.current_pt) order.Add(rig.Ride.current_pt);
            rig.World.Run(1);
        }
        Assert.Equal([1, 2, 3, 4, 1, 2], order);
        Assert.True(rig.Env.shown >= 5); // every point shows the next enemies
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Reaching_a_fail_point_loses_the_mission_only_while_a_soldier_is_left(bool soldier_left, bool lost)
    {
        // Only the second point can lose the mission, so at least two arrivals are required below
        // before the result means anything.
        var rig = new RideRig(RideRig.Square(30), (i, g) => g.can_fail_level = i == 2);
        if (soldier_left) rig.Mission.Soldier();
        rig.Seconds(12f);
        Assert.True(rig.Ride.arrivals >= 2);
        Assert.Equal(lost, rig.Mission.Manager.game_end_called);
        rig.Seconds(1f);
        // Checked again a second later, so that a loss is also recorded as a failed status and,
        // with no soldier left, no late loss appears.
        Assert.Equal(lost, !rig.Mission.Manager.is_game_status && rig.Mission.Manager.game_end_called);
    }

    [Fact]
    public void A_ride_too_slow_to_turn_in_still_reaches_its_point()
    {
        // A point close beside the start with a very low turn rate would be circled for ever.
        var rig = new RideRig([new(8, 20, 0), new(8, 20, 60)], (i, g) => g.can_alert = true, damping: 0.05f);
        var soldier = rig.Mission.Soldier();
        var alerted = soldier.AddComponent<alert_probe>();
        rig.Seconds(4f);
        Assert.True(rig.Ride.arrivals >= 1);
        // With can_alert set on both points, the soldier is alerted once per arrival, neither
        // skipped nor repeated.
        Assert.Equal(rig.Ride.arrivals, alerted.calls);
    }

    [Fact]
    public void A_new_wave_rides_at_ten_until_an_interjection_point_shows_the_next_enemies_at_its_own_speed()
    {
        var rig = new RideRig(RideRig.Square(40), (i, g) =>
        {
            g.speed = 6f;
            // The third point is the interjection and ends up with speed 4, replacing the 6 that
            // the others keep.
            g.interjection_point = i == 3;
            if (i == 3) g.speed = 4f;
        });
        rig.World.Run(2);
        Assert.Equal(6f, rig.Ride.chasing_speed);
        // Taken after the opening frames, so the later check counts only the waves shown from here
        // on.
        int shown = rig.Env.shown;
        rig.Rider.SendMessage("increase_speed");
        // The message replaces the points' speed of 6 with the wave speed of 10.
        Assert.Equal(10f, rig.Ride.chasing_speed);
        while (rig.Ride.current_pt != 2) rig.World.Run(1);
        Assert.Equal(10f, rig.Ride.chasing_speed); // a normal point keeps the wave's speed
        while (rig.Ride.current_pt != 3) rig.World.Run(1);
        Assert.Equal(4f, rig.Ride.chasing_speed);
        Assert.Equal(shown + 3, rig.Env.shown); // one per point and the interjection's extra one
        // Reaching the interjection also ends the wave's speed-up, so the flag must be down again.
        Assert.False(rig.Ride.increase_speed_bool);
    }
}

public class alert_probe : Component
{
    public int calls;
    /// <summary>
    /// Called by name like the other probe, so the name has to match what the ride sends to
    /// soldiers.
    /// </summary>
    public void start_action() => calls++;
}
