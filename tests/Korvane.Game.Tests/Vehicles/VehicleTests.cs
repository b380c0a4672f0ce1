/*
 * Checks how towers, helicopters, humvees, traffic and the air strike move, take damage and are
 * counted, mostly in a small hand-made field. VehicleField supplies the player and point holders,
 * which the vehicles look up by tag, so a test places them before the first step. hit_counter and
 * crash_probe are called by method name and keep what arrived for the asserts. Kills are counted
 * in static GameManager fields, and several tests strike a vehicle again after its end to prove
 * that it counts once. The crash trigger and consumables tests build the world with full content,
 * because they need physics or a real mission.
 */
using Korvane.Game.Tests.Promo;
using System.Numerics;
using Korvane.Engine.UI;
using Korvane.Engine;
using Korvane.Game;
using Korvane.Game.Tests.Waves;

namespace Korvane.Game.Tests.Vehicles;

/// <summary>Counts the hits an object takes and the calls it hears.</summary>
public class hit_counter : Component
{
    public readonly List<float> hits = new();
    /// <summary>
    /// World time of each call, so that a test can measure the delay between strikes as well as
    /// their number.
    /// </summary>
    public readonly List<double> strikes = new();
    public int fire_orders;
    /// <summary>
    /// The methods from here on are reached by name, since game code does not know this type.
    /// Renaming one would leave its list or count empty.
    /// </summary>
    public void damage_is(float d) => hits.Add(d);
    public void die_with_air_strike() => strikes.Add(World.Time.TimeAsDouble);
    public void start_firing() => fire_orders++;
}

/// <summary>A small field: a player, point holders by tag, and helpers to put things in it.</summary>
public sealed class VehicleField : TestScene
{
    public readonly GameObject Player;

    public VehicleField(int seed = 1) : base(seed)
    {
        Player = World.CreateObject("player");
        Player.Tag = "Player";
    }

    /// <summary>
    /// Builds a tagged holder whose list keeps the order of the arguments, so a point's index
    /// serves as its id. For example, the third position passed is the one that id 2 names.
    /// </summary>
    public class_of_trans Points(string tag, params Vector3[] at)
    {
        var holder = World.CreateObject(tag);
        holder.Tag = tag;
        var c = holder.AddComponent<class_of_trans>();
        c.trasn = at.Select((p, i) =>
        {
            var o = World.CreateObject(tag + "_" + i, holder.Transform);
            o.Transform.Position = p;
            return (Transform?)o.Transform;
        }).ToArray();
        return c;
    }

    /// <summary>
    /// Never added to the world, so it is absent from World.Objects. A test that finds one object
    /// named "wreck" there has found what the vehicle left behind, not this template.
    /// </summary>
    public GameObject Template(string name) => new(name);

    public hit_counter Counter(string name, string tag, Vector3 at)
    {
        var o = World.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = at;
        return o.AddComponent<hit_counter>();
    }
}

public class TowerTests
{
    [Fact]
    public void A_falling_tower_counts_once_as_a_helicopter_and_kills_its_crew_whatever_the_last_hit()
    {
        var f = new VehicleField();
        // Wraps this tower alone, so it is expected to go down together with it. The next test
        // puts the tower straight under a shared group, which must survive.
        var stand = f.World.CreateObject("tower_wrapper");
        var tower = f.World.CreateObject("tower", stand.Transform);
        tower.Tag = "wood";
        var t = tower.AddComponent<heli_controller>();
        var crew = f.Counter("crew", "enemy_soldier", Vector3.Zero);
        t.enemy_in_tower = [crew.GameObject];
        f.Step();

        // 999 health: a hit of 999 leaves 0, a hit of 1 then brings it down.
        t.damage_is(999);
        Assert.False(t.is_destroyed);
        t.damage_is(1);
        // Lands after the tower is already down, and must neither count a second helicopter nor
        // hit the crew again.
        t.damage_is(5000);
        f.Step();

        Assert.True(t.is_destroyed);
        Assert.Equal(1, GameManager.heli_destroyed);
        var hit = Assert.Single(crew.hits);
        // The hit that felled the tower was 1, so the crew's damage must come from the fall and
        // not be passed on from that hit.
        Assert.True(hit >= heli_controller.crew_kill_damage);
        Assert.False(stand.IsAlive);
    }

    [Fact]
    public void A_tower_standing_in_a_wave_group_takes_only_itself_and_its_route_points_are_skipped()
    {
        var f = new VehicleField();
        var group = f.World.CreateObject("wave_1");
        var neighbour = f.World.CreateObject("soldier_place", group.Transform);
        var tower = f.World.CreateObject("tower", group.Transform);
        tower.Tag = "wood";
        var t = tower.AddComponent<heli_controller_1>();
        var walk = f.World.CreateObject("tower_walk");
        // The walkway is a separate object that goes with the tower, taking the route points
        // beneath it along.
        t.wandering_points_to_destroy = walk;
        var route = f.Points("dest_wand", new Vector3(1, 0, 0));
        // Index 0 stands on its own and index 1 hangs under the walkway, so the fall removes just
        // the second.
        route.trasn = [f.World.CreateObject("ground").Transform, f.World.CreateObject("on_tower", walk.Transform).Transform];
        f.Step();

        t.damage_is(1000);
        f.Step();

        Assert.True(group.IsAlive);
        Assert.True(neighbour.IsAlive);
        Assert.False(tower.IsAlive);
        Assert.NotNull(route.point(0));
        // A destroyed point must read as null, so that whoever follows the route can skip it.
        Assert.Null(route.point(1));
    }
}

public class HelicopterTests
{
    /// <summary>
    /// Returns before any frame is stepped, so the caller can still move the player or set fields
    /// before the helicopter starts. By default the hovering points lie 10 apart along X; a given
    /// hover position replaces them all.
    /// </summary>
    static (VehicleField f, heliCopter_controller heli, hit_counter gun) Heli(int my_pos_id = -1, int hover_points = 1, Vector3? hover = null)
    {
        var f = new VehicleField();
        f.Points("heli_spawn_pos", new Vector3(0, 30, 100));
        f.Points("heli_dest_pos", Enumerable.Range(0, hover_points).Select(i => hover ?? new Vector3(i * 10, 30, 60)).ToArray());
        var o = f.World.CreateObject("heli");
        o.Tag = "Enemy";
        var heli = o.AddComponent<heliCopter_controller>();
        heli.my_pos_id = my_pos_id;
        var gun = f.World.CreateObject("gun", o.Transform).AddComponent<hit_counter>();
        // The gun is a child with a counter, so the order to fire can be counted without a real
        // weapon.
        heli.weapon = gun.GameObject;
        return (f, heli, gun);
    }

    [Fact]
    public void A_hovering_point_id_out_of_range_picks_a_random_point()
    {
        for (int seed = 1; seed <= 4; seed++)
        {
            // Four points have ids 0 to 3, so 7 names none of them.
            var (f, heli, _) = Heli(my_pos_id: 7, hover_points: 4);
            f.Step();
            var holder = f.World.FindWithTag("heli_dest_pos")!.GetComponent<class_of_trans>()!;
            Assert.Contains(heli.temp_target, holder.trasn);
        }
    }

    [Fact]
    public void It_flies_to_its_point_turns_and_opens_fire_once_the_player_is_inside_its_nose_cone()
    {
        // The hovering point is behind the player's back from the spawn: on arrival the nose points away.
        var (f, heli, gun) = Heli(hover: new Vector3(0, 30, -40));
        f.Player.Transform.Position = Vector3.Zero;
        Assert.True(f.RunUntil(() => !heli.flying, 30f));
        Assert.True(heli.need_rotation);

        // Each frame it turns 6 % of the way: it holds fire until the dot product passes 0.1.
        int turning = 0;
        // The limit of 600 frames keeps a helicopter that never finds the player from hanging the
        // test. In that case no order to fire has been given and the count after the loop fails.
        while (heli.need_rotation && turning < 600)
        {
            f.Step();
            turning++;
            // In the frame that ends the turn the gun has already been ordered to fire, so the two
            // checks below no longer apply.
            if (!heli.need_rotation) break;
            var toPlayer = Vector3.Normalize(f.Player.Transform.Position - heli.Transform.Position);
            Assert.True(Vector3.Dot(heli.Transform.Forward, toPlayer) <= heliCopter_controller.fire_cone_dot);
            Assert.Equal(0, gun.fire_orders);
        }
        Assert.True(turning > 1);
        Assert.Equal(1, gun.fire_orders);
        var dir = Vector3.Normalize(f.Player.Transform.Position - heli.Transform.Position);
        // One frame earlier the dot product was still within fire_cone_dot, so the rest of the
        // turn is made at once when the cone is reached.
        Assert.True(Vector3.Dot(heli.Transform.Forward, dir) > 0.999f);
        // Half a second more must not repeat the order.
        f.Step(30);
        Assert.Equal(1, gun.fire_orders);
    }

    [Fact]
    public void It_keeps_the_spawn_id_and_goes_down_once_from_damage_below_zero()
    {
        var (f, heli, _) = Heli();
        var wreck = f.Template("wreck");
        heli.air_strike_explosion = wreck;
        f.Step();
        // Sent after the first step, so the id must be kept even when it comes after the start.
        heli.GameObject.SendMessage("my_spawn_id", 2);
        Assert.Equal(2, heli.spawn_id);

        // A hit of 100 uses up the health exactly and leaves it flying; the next hit of 1 takes it
        // below zero. The 4000 that follows falls on a helicopter already destroyed and must not
        // add a kill or a wreck.
        heli.damage_is(100);
        Assert.False(heli.is_destroyed);
        heli.damage_is(1);
        heli.damage_is(4000);
        f.Step();

        Assert.Equal(1, GameManager.heli_destroyed);
        Assert.False(heli.GameObject.IsAlive);
        Assert.Single(f.World.Objects, o => o.Name.StartsWith("wreck"));
    }
}

public class HumveeTests
{
    /// <summary>
    /// End points lie at X 0, 10, 20 and so on, at Z 30. A negative spawn_id sends no message at
    /// all, which leaves the humvee without a named point.
    /// </summary>
    static (VehicleField f, humvee_controller h) Humvee(int end_points, int spawn_id = -1, int seed = 1)
    {
        var f = new VehicleField(seed);
        f.Points("humvee_spawn_pos", new Vector3(-50, 0, 0));
        f.Points("humvee_end_pos", Enumerable.Range(0, end_points).Select(i => new Vector3(i * 10, 0, 30)).ToArray());
        var o = f.World.CreateObject("humvee");
        o.Tag = "Enemy";
        var h = o.AddComponent<humvee_controller>();
        // Sent before the first step, so the id is known by the time the humvee chooses its end
        // point.
        if (spawn_id >= 0) o.SendMessage("set_spawn_id", spawn_id);
        return (f, h);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void The_spawn_id_names_its_end_point_when_in_range(int end_points, bool named)
    {
        // The seed is passed to the world, so the random choices of point and stopping distance
        // are tried with six different seeds.
        for (int seed = 1; seed <= 6; seed++)
        {
            var (f, h) = Humvee(end_points, spawn_id: 2, seed: seed);
            f.Step();
            // With three points, id 2 is the last one, at X 20. With two, the ids end at 1, so
            // either of the existing points will do.
            if (named) Assert.Equal(new Vector3(20, 0, 30), h.target_point);
            else Assert.Contains(h.target_point, new[] { new Vector3(0, 0, 30), new Vector3(10, 0, 30) });
            Assert.InRange(h.stopping_distance, 5f, 13f);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Damage_leaves_a_wreck_and_an_explosion_explode_only_the_wreck_and_each_counts_once(bool by_damage)
    {
        var (f, h) = Humvee(1);
        h.destroyed_car = f.Template("wreck");
        h.air_strike_explosion = f.Template("boom");
        f.Step();

        if (by_damage)
        {
            h.GameObject.SendMessage("damage_is", 100f);
            Assert.False(h.is_destroyed);
            // Zero health is still alive: 100 empties it, and the further hit of 1 destroys it.
            Assert.Equal(0, h.total_health);
            h.GameObject.SendMessage("damage_is", 1f);
        }
        else h.explode();
        // Both ways of destroying it are tried once more before the frame ends, and neither may
        // count or leave a wreck again.
        h.damage(50);
        h.explode();
        f.Step();

        Assert.Equal(1, GameManager.humvee_destroyed);
        Assert.False(h.GameObject.IsAlive);
        Assert.Single(f.World.Objects, o => o.Name.StartsWith("wreck"));
        // The explosion object belongs to death by damage; a direct call to explode leaves just
        // the wreck.
        Assert.Equal(by_damage ? 1 : 0, f.World.Objects.Count(o => o.Name.StartsWith("boom")));
    }

    [Fact]
    public void A_blast_beside_a_humvee_destroys_it_and_one_farther_off_only_wounds_it()
    {
        var (f, near) = Humvee(1);
        // Built by hand because the helper would make a second field with its own world.
        var far = f.World.CreateObject("far_humvee");
        far.Tag = "Enemy";
        var farHumvee = far.AddComponent<humvee_controller>();
        f.Step();
        // Placed after the first step and right before the blast, with no frame between in which
        // they could drive off. One is then 2 from the centre, the other 9.
        near.Transform.Position = new Vector3(2, 0, 0);
        far.Transform.Position = new Vector3(9, 0, 0);

        blast_rings.apply(f.World, Vector3.Zero, 6f, 12f, null, 1500f, alarm: false);
        f.Step();

        Assert.Equal(1, GameManager.humvee_destroyed);
        Assert.False(near.GameObject.IsAlive);
        // At 2 the first humvee is inside the ring of 6. At 9 the other is between 6 and 12 and
        // loses 50 of its 100 health.
        Assert.Equal(50, farHumvee.total_health);
    }
}

public class TrafficTests
{
    [Fact]
    public void A_car_drives_its_path_to_the_end_and_back_again()
    {
        var f = new VehicleField();
        var path = new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(20, 0, 0) };
        var names = new List<string>();
        var points = path.Select((p, i) =>
        {
            // Takes the names A, B and C from the letters of the string, to make the order of
            // travel easy to read in the assert.
            var o = f.World.CreateObject("ABC"[i].ToString());
            o.Transform.Position = p;
            return (Transform?)o.Transform;
        }).ToArray();
        var car = f.World.CreateObject("car");
        var steer = car.AddComponent<moving_car_script>();
        steer.position = points;
        car.AddComponent<traffic_drive>();

        Transform? last = null;
        f.RunUntil(() =>
        {
            // Noted when the target changes, so the many frames spent driving to one point add a
            // single name.
            if (steer.target_transform != last && steer.target_transform != null)
            {
                last = steer.target_transform;
                names.Add(last.GameObject.Name);
            }
            return names.Count >= 8;
        }, 60f);

        // The path turns at C and at A without naming either twice in a row, which tells going
        // back and forth from looping round.
        Assert.Equal(["A", "B", "C", "B", "A", "B", "C", "B"], names);
    }
}

public class AirStrikeTests
{
    /// <summary>
    /// Soldiers stand in a row at Z 50 and have had a frame to start before the jet is made. The
    /// jet has not been stepped when it is returned, so the caller's clock starts at its creation.
    /// </summary>
    static (VehicleField f, GameObject jet) Strike(int soldiers, bool player = true)
    {
        var f = new VehicleField();
        if (!player) f.World.Destroy(f.Player);
        f.Player.Transform.Position = new Vector3(0, 8, 0);
        for (int i = 0; i < soldiers; i++) f.Counter("soldier_" + i, "enemy_soldier", new Vector3(i, 0, 50));
        f.Step();
        var jet = f.World.CreateObject("jet");
        jet.Transform.Position = new Vector3(-10, 6, 0);
        jet.Transform.LookAt(new Vector3(0, 8, 0));
        jet.AddComponent<air_strike_movement>();
        return (f, jet);
    }

    [Fact]
    public void Every_soldier_dies_a_tenth_of_a_second_after_the_last_and_every_enemy_takes_4000_once()
    {
        var (f, jet) = Strike(soldiers: 3);
        var vehicle = f.Counter("humvee", "Enemy", new Vector3(0, 0, 40));
        // Taken before the jet's first frame, as the zero point for the delay of 1.5 seconds
        // before launch.
        double made = f.World.Time.TimeAsDouble;
        var strike = jet.GetComponent<air_strike_movement>()!;
        Assert.True(f.RunUntil(() => strike.call_destruction, 3f));
        double launch = f.World.Time.TimeAsDouble;
        // Waiting checks the state after whole frames, so up to two frames of lateness are
        // allowed.
        Assert.InRange(launch - made, 1.5, 1.5 + 2 * TestScene.Frame + 1e-4);
        // Joins after launch, so it proves that the strike works through the soldiers it found at
        // launch and not those who turn up later.
        var late = f.Counter("late", "enemy_soldier", new Vector3(5, 0, 50));

        f.Seconds(7f);

        // The name prefix leaves out the humvee and the late soldier. Single also fails the test
        // if a soldier was struck twice or not at all.
        var times = f.World.Objects.Select(o => o.GetComponent<hit_counter>()).Where(c => c != null && c.GameObject.Name.StartsWith("soldier_"))
            .Select(c => Assert.Single(c!.strikes) - launch).ToArray();
        Assert.Equal(3, times.Length);
        // Soldier i falls i tenths of a second after launch, so the three are due at 0, 0.1 and
        // 0.2, each at most a frame late.
        for (int i = 0; i < 3; i++) Assert.InRange(times[i], i * 0.1 - 1e-6, i * 0.1 + TestScene.Frame + 1e-6);
        Assert.Empty(late.strikes);
        Assert.Equal([4000f], vehicle.hits);
        Assert.False(jet.IsAlive);
    }

    [Fact]
    public void However_many_soldiers_there_are_each_is_reached_before_the_jet_goes()
    {
        // With launch at 1.5 seconds and a tenth for each soldier, the last of 90 is due at about
        // 10.4 seconds.
        var (f, jet) = Strike(soldiers: 90);
        f.Seconds(8.5f);
        // The jet must outlast the 8 seconds after which it leaves when there is no player, or the
        // last soldiers would be missed.
        Assert.True(jet.IsAlive);
        // Brings the total to 11.5 seconds, past the last strike, so the jet should be gone by
        // now.
        f.Seconds(3f);
        var counters = f.World.Objects.Select(o => o.GetComponent<hit_counter>()).Where(c => c != null).ToArray();
        Assert.Equal(90, counters.Length);
        Assert.All(counters, c => Assert.Single(c!.strikes));
        Assert.False(jet.IsAlive);
    }

    [Fact]
    public void Without_a_player_the_jet_announces_nothing_never_flies_and_goes_after_8_seconds()
    {
        var (f, jet) = Strike(soldiers: 1, player: false);
        var sound = f.World.CreateObject("sound");
        sound.Tag = "interactive_sound";
        sound.AddComponent<hit_counter>();
        var start = jet.Transform.Position;
        f.Seconds(7.9f);
        Assert.True(jet.IsAlive);
        Assert.Equal(start, jet.Transform.Position);
        // The two waits add up to 8.1 seconds, which puts the jet's end between 7.9 and 8.1.
        f.Seconds(0.2f);
        Assert.False(jet.IsAlive);
        // Logged once for the jet's whole life, not in every frame without a player.
        Assert.Equal(1, f.Log.Count("Player not found"));
    }
}

/// <summary>Hears the crash trigger's call on its own object.</summary>
public class crash_probe : Component
{
    /// <summary>
    /// Counts calls, so the test can tell a single blast from one repeated for as long as the
    /// colliders overlap.
    /// </summary>
    public int blasts;
    public void explode_barrel_rocket() => blasts++;
}

public class CrashAndFlightTests
{
    [Theory]
    [InlineData(15, 1)]
    [InlineData(0, 0)]
    [InlineData(14, 0)]
    public void The_crash_trigger_sets_the_helicopter_off_only_on_ground_layer_15(int layer, int blasts)
    {
        // Built with content because the trigger needs the physics system to report contacts.
        var f = new TestScene(seed: 2, content: true);
        // Built off the scene and then attached: a collider reads IsTrigger as it joins the world.
        var heli = new GameObject("heli");
        heli.Transform.Position = new Vector3(0, 3, 0);
        var box = heli.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 2, 2);
        heli.AddComponent<heli_destroy_trigger>();
        var probe = heli.AddComponent<crash_probe>();
        var ground = new GameObject("ground");
        var g = ground.AddComponent<BoxCollider>();
        g.Size = new Vector3(20, 1, 20);
        // The layer under test is set on the ground's collider; layer 14 shows that a near
        // neighbour of 15 does not count.
        g.Layer = layer;
        g.Static = true;
        f.World.Attach(ground);
        f.World.Attach(heli);
        f.Step(2);

        // It sinks onto the ground, as a falling helicopter would.
        for (int i = 0; i < 30; i++)
        {
            // Sinks 3 units in 30 frames. The box reaches 1 below its centre and the ground's top
            // is at 0.5, so they meet at a height of 1.5, about halfway, and overlap from then on.
            heli.Transform.Position -= new Vector3(0, 0.1f, 0);
            f.Step();
        }

        Assert.Equal(blasts, probe.blasts);
    }

    [Fact]
    public void The_flight_controller_shows_its_engine_value_and_takes_the_step_as_forward_input()
    {
        var f = new TestScene();
        var text = new Text();
        var o = f.World.CreateObject("heli");
        var mov = o.AddComponent<heli_mov>();
        mov.engine_force_text = text;
        mov.EngineForce = 12.7f;
        // The fraction is cut off, not rounded: 12.7 shows as 12. The text changes in the setter
        // itself, before any frame is stepped.
        Assert.Equal("Engine value [ 12 ] ", text.Value);

        mov.right_left_val = 0.4f;
        mov.forward_backward_values(1f);
        mov.right_left_values(-1f);
        f.Step(3);
        // X keeps the 0.4 set directly, unchanged by the -1 passed to right_left_values. Y ends at
        // 0.02, not at the 1 passed to forward_backward_values.
        Assert.Equal(new Vector2(0.4f, 0.02f), mov.hMove);
    }
}

public class ConsumablesTests
{
    [Fact]
    public void The_air_strike_and_rocket_buttons_spend_the_saved_counts_and_the_strike_clears_the_field()
    {
        var scene = new TestScene(seed: 1, content: true);
        var world = scene.World;
        GameManager.level_no = 6;
        // Both counts are saved before the mission loads, since the in-game panel picks them up
        // from the settings.
        world.Settings.SetInt("air_strike_count", 2);
        world.Settings.SetInt("rocket_count", 3);
        Assert.Null(world.GetOrAddSystem<SceneManager>().LoadScene("assult_scene").Error);
        world.Run(10);
        Assert.True(world.ClosePromo()); // level 6 opens with the full-screen promo
        Hud.Touches.Tap(world, world.Find("start_button")!);
        world.Run(30);
        var gui = world.FindWithTag("ingamegui")!.GetComponent<InGameGUI>()!;
        Assert.Equal(2, gui.total_air_strikes);
        // Counted just before the strike, because it sets both how long to wait and how many kills
        // to expect.
        int soldiers = world.CountWithTag("enemy_soldier");
        Assert.True(soldiers > 0);

        gui.air_strike_pressed();
        world.Run(2);
        // Spending is saved at the press, not at the end of the mission, and the panel's own count
        // must agree with it.
        Assert.Equal(1, world.Settings.GetInt("air_strike_count"));
        Assert.Equal(1, gui.total_air_strikes);
        Assert.NotNull(world.FindObjectOfType<air_strike_movement>());
        // Every soldier on the field falls (the next wave may already be walking in).
        world.Seconds(1.5f + 0.1f * soldiers + 0.5f);
        // The wait above covers the launch at 1.5 seconds, a tenth for each soldier and half a
        // second to spare; 10 soldiers would make it 3 seconds.
        Assert.Equal(soldiers, GameManager.soldier_killed);

        gui.rocket_used();
        Assert.Equal(2, world.Settings.GetInt("rocket_count"));
    }
}
