/*
 * Drives a player along a route and checks where it halts, when the look is enabled and when
 * ducking is allowed. RouteRig builds the points, a wave object for each and a player with its
 * parts, then attaches them to the world. The first leg starts by itself, and enabling a wave
 * starts the next. Player_move_assult.is_running is static, so the tests read it from the type and
 * one test writes it directly.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;
using Korvane.Game.Tests.Mission;

namespace Korvane.Game.Tests.Route;

/// <summary>A player with a look, a gun, the route mover and ducking, on a route of points along +Z.</summary>
sealed class RouteRig : TestScene
{
    public readonly GameObject Player;
    public readonly Player_move_assult Mover;
    public readonly MouseLook Look;
    public readonly DuckManager Duck;
    public readonly Wave_manager Waves;
    public readonly Transform[] Points;

    /// <param name="stops">For each route point after the container: stop here (true) or run through.</param>
    public RouteRig(bool[] stops, float spacing = 10f) : base(seed: 1)
    {
        var route = new GameObject("route") { Tag = "player_move_points" };
        route.Transform.LocalPosition = new Vector3(0, 0, -50); // never a target
        Points = stops.Select((stop, i) =>
        {
            var p = MissionRig.Child(route, "p" + (i + 1));
            p.Transform.Position = new Vector3(0, 0, spacing * (i + 1));
            var g = p.AddComponent<speed_giver>();
            g.action_point = stop;
            // Gives each stop its own yaw, 30° for the first and 60° for the second, so a test can
            // tell which stop the look was turned to.
            g.xTemp = 30f * (i + 1);
            return p.Transform;
        }).ToArray();
        World.Attach(route);

        var env = new GameObject("env") { Tag = "env" };
        Waves = env.AddComponent<Wave_manager>();
        // The waves start inactive, one per point; tests send the player onward by calling
        // enable_next_wave.
        Waves.wave = Enumerable.Range(0, stops.Length).Select(i => (GameObject?)MissionRig.Child(env, "wave" + i, active: false)).ToArray();
        World.Attach(env);

        Player = new GameObject("Player") { Tag = "Player" };
        Look = Player.AddComponent<MouseLook>();
        var cam = MissionRig.Child(Player, "MainCamera");
        var gunObject = MissionRig.Child(cam, "rifle");
        gunObject.AddComponent<Gun>();
        Mover = Player.AddComponent<Player_move_assult>();
        Duck = Player.AddComponent<DuckManager>();
        Duck.up = MissionRig.Child(Player, "up").Transform;
        var down = MissionRig.Child(Player, "down");
        // Sets the depth of a duck: 1.2 below the standing height, which the duck test measures.
        down.Transform.LocalPosition = new Vector3(0, -1.2f, 0);
        Duck.down = down.Transform;
        // The rig's ride takes the wave's speed-up; this route has none.
        Player.AddComponent<bird_movement_1>().Enabled = false;
        // The player goes in last, so the route and env are already in the world when its
        // components start.
        World.Attach(Player);
    }

    public float Z => Player.Transform.Position.Z;
}

public class RouteTests
{
    [Fact]
    public void The_route_advances_one_leg_per_wave_and_never_targets_its_container()
    {
        var rig = new RouteRig([true, true, true]);
        rig.Seconds(0.1f);
        Assert.True(Player_move_assult.is_running);
        Assert.False(rig.Look.Enabled);
        // The first post is number 1. The container at z = −50 is skipped; heading for it would
        // send the player backwards.
        Assert.Equal(1, rig.Mover.current_point);

        rig.Seconds(3f);
        Assert.False(Player_move_assult.is_running);
        Assert.True(rig.Look.Enabled);
        Assert.InRange(rig.Z, 9f, 10f); // halted up to a unit short of the post
        Assert.InRange(rig.Look.rotationXtemp, 29f, 31f); // the stop's yaw, give or take the sway

        rig.Waves.enable_next_wave();
        // No frame has run since the wave was enabled, so the leg must begin within that call.
        Assert.True(Player_move_assult.is_running);
        Assert.Equal(2, rig.Mover.current_point);
        rig.Seconds(3f);
        Assert.InRange(rig.Z, 19f, 20f);

        rig.Waves.enable_next_wave();
        rig.Seconds(3f);
        Assert.InRange(rig.Z, 29f, 30f);

        // At the last point a further leg changes nothing.
        rig.Mover.move_to_next_point();
        Assert.False(Player_move_assult.is_running);
        Assert.Equal(3, rig.Mover.current_point);
    }

    [Fact]
    public void A_run_through_point_leads_straight_on_with_the_look_off_until_the_stop()
    {
        var rig = new RouteRig([false, true]);
        rig.Seconds(2.3f); // past the first point
        Assert.InRange(rig.Z, 10.5f, 19f);
        Assert.True(Player_move_assult.is_running);
        Assert.False(rig.Look.Enabled);
        // No wave was enabled, yet the target is already point 2: the first point has action_point
        // false, so passing it is enough to go on.
        Assert.Equal(2, rig.Mover.current_point);
        rig.Seconds(2f);
        Assert.False(Player_move_assult.is_running);
        Assert.True(rig.Look.Enabled);
        Assert.InRange(rig.Z, 19f, 20f);
    }

    [Fact]
    public void Duck_works_only_at_a_stop_and_a_second_press_during_the_move_changes_nothing()
    {
        var rig = new RouteRig([true, true]);
        rig.Seconds(0.5f);
        rig.Player.SendMessage("DuckBehavior"); // running: ignored
        Assert.False(rig.Duck.canUpdateRun);

        rig.Seconds(2.5f);
        // Measured after the halt, as the reference for both the lowered and the raised height.
        float standing = rig.Player.Transform.Position.Y;
        rig.Player.SendMessage("DuckBehavior");
        rig.World.Run(2);
        // Comes two frames into the downward move. If it were obeyed, the player would head back
        // up and isDucking would not hold a second later.
        rig.Player.SendMessage("DuckBehavior");
        rig.Seconds(1f);
        Assert.True(rig.Duck.isDucking);
        // The lower marker is 1.2 down; the range lets the move end up to 0.1 short of it.
        Assert.InRange(rig.Player.Transform.Position.Y, standing - 1.2f, standing - 1.1f);

        // The earlier move has finished by now, so this press counts and brings the player up
        // again.
        rig.Player.SendMessage("DuckBehavior");
        rig.Seconds(1f);
        Assert.False(rig.Duck.isDucking);
        Assert.InRange(rig.Player.Transform.Position.Y, standing - 0.1f, standing);
    }

    [Fact]
    public void Duck_before_the_first_stop_does_nothing()
    {
        var rig = new RouteRig([true]);
        Player_move_assult.is_running = false; // even if nothing says the player runs
        // No frame has run, so no stop has been reached. With the running flag cleared above, the
        // missing stop is the only thing left to block the duck.
        rig.Duck.DuckBehavior();
        Assert.False(rig.Duck.canUpdateRun);
    }

    [Fact]
    public void On_arrival_every_enemy_gun_learns_the_players_new_position()
    {
        var rig = new RouteRig([true]);
        var guns = Enumerable.Range(0, 3).Select(i =>
        {
            var e = rig.World.CreateObject("heli" + i);
            e.Tag = "Enemy";
            // The weapon sits on a child of the tagged object, so the new position has to reach
            // below the object that carries the tag.
            var w = rig.World.CreateObject("gun", e.Transform);
            return w.AddComponent<enemy_weapon_controller>();
        }).ToArray();
        rig.Seconds(3f);
        // The player started at z = 0, so a value from 9 to 10 can only have been taken near the
        // stop.
        Assert.All(guns, g => Assert.InRange(g.player_pos.Z, 9f, 10f));
    }
}
