/*
 * Drives enemy_spawner and the timed Spawner frame by frame and counts what they release.
 * SpawnerFixture builds an environment with start points, a wave_requests component that records
 * each call for a wave, and vehicle templates that keep their spawn id. When the field is clear,
 * enemy_spawner asks for a wave and releases vehicles on the frame after. The level number, saved
 * missiles and tables must be in place before the spawner is attached to the world, because it
 * reads them then.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Game.Tests.Spawning;

/// <summary>Stands in for the wave manager on the environment's root: counts the requests.</summary>
public class wave_requests : Component
{
    /// <summary>
    /// Holds the frame number of each request, so its Count is the number of requests so far.
    /// </summary>
    public readonly List<long> frames = new();
    public void enable_next_wave() => frames.Add(World.Time.FrameCount);
}

/// <summary>On a vehicle template: keeps the spawn id it was given.</summary>
public class spawn_id_keeper : Component
{
    /// <summary>
    /// -1 marks a vehicle that was never told its id, as 0 is a valid start point. Spawned leaves
    /// out those still at -1.
    /// </summary>
    public int id = -1;
    /// <summary>
    /// Either message stores the id, so the same component can go on both the helicopter and the
    /// humvee template.
    /// </summary>
    public void my_spawn_id(int i) => id = i;
    public void set_spawn_id(int i) => id = i;
}

public sealed class SpawnerFixture : TestScene
{
    public readonly enemy_spawner Spawner;
    public readonly wave_requests Waves;
    public readonly GameObject Heli, Humvee;

    /// <summary>
    /// The tables are indexed by level number: with waves [0, 3], level 1 has 3 waves. A
    /// saved_missiles of -1 leaves the setting unwritten, and vehicles false leaves both prefabs
    /// unset.
    /// </summary>
    public SpawnerFixture(int level, int[] waves, int[] humvees, int[] helis, int heliPoints = 3, int humveePoints = 2,
        int saved_missiles = -1, bool vehicles = true) : base(seed: 3)
    {
        GameManager.level_no = level;
        if (saved_missiles >= 0) World.Settings.SetInt("saved_missiles", saved_missiles);

        var env = World.CreateObject("env_level");
        env.Tag = "env";
        Waves = env.AddComponent<wave_requests>();
        // Helicopter points lie at x = 100 and humvee points at x = -100, which is how Spawned
        // tells where a vehicle was placed.
        Points(env, "heli_spawn_pos", heliPoints, 100);
        Points(env, "humvee_spawn_pos", humveePoints, -100);

        // Templates stay out of the scene; copies are what the spawner makes.
        Heli = new GameObject("heli");
        Heli.AddComponent<spawn_id_keeper>();
        Humvee = new GameObject("humvee");
        Humvee.AddComponent<spawn_id_keeper>();

        // Built outside the world and attached only once its fields are filled. Tests read
        // max_rockets right after construction, with no frame run, so the value must be worked out
        // at the attach.
        var go = new GameObject("enemy_spawner") { Tag = "enemy_spawner" };
        Spawner = go.AddComponent<enemy_spawner>();
        Spawner.number_of_waves = waves;
        Spawner.number_of_humvees = humvees;
        Spawner.number_of_helis = helis;
        if (vehicles) { Spawner.heli_prefab = Heli; Spawner.humvee_prefab = Humvee; }
        World.Attach(go);
    }

    void Points(GameObject env, string tag, int n, float x)
    {
        var holder = World.CreateObject(tag, env.Transform);
        holder.Tag = tag;
        var c = holder.AddComponent<class_of_trans>();
        c.trasn = new Transform?[n];
        for (int i = 0; i < n; i++)
        {
            var p = World.CreateObject(tag + "_" + i, holder.Transform);
            p.Transform.Position = new Vector3(x, 0, i * 10);
            c.trasn[i] = p.Transform;
        }
    }

    public GameObject Enemy(string tag)
    {
        var go = World.CreateObject(tag);
        go.Tag = tag;
        return go;
    }

    /// <summary>Spawned vehicles, by start point, in spawn order.</summary>
    public List<int> Spawned(string name, float x) => World.Objects
        .Where(o => o.Name.StartsWith(name) && o.GetComponent<spawn_id_keeper>() is { } k && k.id >= 0 && o.Transform.Position.X == x)
        .Select(o => o.GetComponent<spawn_id_keeper>()!.id).ToList();

    /// <summary>
    /// The exact match on x works because nothing on these templates moves a vehicle after it is
    /// placed.
    /// </summary>
    public List<int> Helis => Spawned("heli", 100);
    public List<int> Humvees => Spawned("humvee", -100);
}

public class SpawnerTests
{
    const float Frame = SpawnerFixture.Frame;

    [Fact]
    public void Waves_are_called_only_when_no_soldier_or_enemy_is_active_on_the_field()
    {
        var f = new SpawnerFixture(1, [0, 3], [0, 0], [0, 0]);
        var soldier = f.Enemy("enemy_soldier");
        var tank = f.Enemy("Enemy");
        var sleeping = f.Enemy("enemy_soldier");
        // Inactive from the start, so if it counted, no request would ever come in this test.
        sleeping.SetActive(false);

        f.World.Run(30, Frame);
        Assert.Empty(f.Waves.frames);

        soldier.Tag = "dead_soldier";
        // The dead soldier no longer counts, but the tank with the "Enemy" tag still holds the
        // field.
        f.World.Run(30, Frame);
        Assert.Empty(f.Waves.frames);

        // The frame after the field is seen clear, the request goes.
        Component.Destroy(tank);
        f.World.Step(Frame);
        Assert.Empty(f.Waves.frames);
        f.World.Step(Frame);
        Assert.Single(f.Waves.frames);

        // An inactive wave does not hold the field; with it clear a request goes every three frames.
        f.World.Run(9, Frame);
        // One request from before plus 9 / 3 = 3 more gives 4.
        Assert.Equal(4, f.Waves.frames.Count);
    }

    [Fact]
    public void The_first_request_waits_for_the_fifth_frame()
    {
        var f = new SpawnerFixture(1, [0, 3], [0, 0], [0, 0]);
        // Five steps pass without a request even on an empty field; the sixth brings the first
        // one.
        f.World.Run(5, Frame);
        Assert.Empty(f.Waves.frames);
        f.World.Step(Frame);
        Assert.Single(f.Waves.frames);
    }

    [Fact]
    public void Three_waves_release_one_vehicle_of_each_kind_per_cycle_and_the_rest_with_the_last()
    {
        var f = new SpawnerFixture(2, [0, 1, 3], [0, 0, 4], [0, 0, 2], saved_missiles: 5);
        // One rocket for each vehicle of the level, 4 humvees + 2 helicopters, plus the 5 saved
        // missiles: 11.
        Assert.Equal(6 + 5, enemy_spawner.max_rockets);
        f.World.Step(Frame);
        // The start point is drawn by the spawner, so it is read after one frame and the order
        // expected below is worked out from it.
        int start = f.Spawner.ran_heli_start_pos;

        var perCycle = new List<(int helis, int humvees)>();
        for (int cycle = 0; cycle < 4; cycle++)
        {
            while (f.Waves.frames.Count <= cycle) f.World.Step(Frame);
            f.World.Run(2, Frame); // the vehicle phase runs the frame after the request
            perCycle.Add((f.Helis.Count, f.Humvees.Count));
        }

        // The first two cycles release one of each kind. The third is the last wave and releases
        // what is left, 4 - 2 = 2 humvees and no helicopter. The fourth finds nothing more to
        // release.
        Assert.Equal(new[] { (1, 1), (2, 2), (2, 4), (2, 4) }, perCycle);
        // Start points follow one another and wrap round the three available: a start of 2 gives
        // 2, then 0.
        Assert.Equal(new[] { start, (start + 1) % 3 }, f.Helis);
        Assert.Equal(4, f.Spawner.humvee_generated);
    }

    [Fact]
    public void A_level_the_tables_lack_falls_back_with_one_log_line_per_table()
    {
        var f = new SpawnerFixture(7, [0, 2], [0, 1], [0, 1]);
        // For a level outside the tables this is 3, not the 1 + 1 of the vehicle entries that the
        // release falls back to.
        Assert.Equal(3, enemy_spawner.max_rockets);
        Assert.Equal(1, f.Log.Count("problem is with the level number and array in enemy_spawner"));
        f.World.Run(40, Frame);

        // Several requests have been made by now, so the counts of 1 below show that each fallback
        // is logged once and not on each cycle.
        Assert.True(f.Waves.frames.Count >= 5);
        Assert.Equal(1, f.Log.Count("enemy_spawner: number_of_waves has no entry for level 7; using 2"));
        Assert.Equal(1, f.Log.Count("enemy_spawner: number_of_humvees has no entry for level 7; using 1"));
        Assert.Equal(1, f.Log.Count("enemy_spawner: number_of_helis has no entry for level 7; using 1"));
        Assert.Equal((1, 1), (f.Helis.Count, f.Humvees.Count));
    }

    [Fact]
    public void Level_0_reads_as_level_1()
    {
        var f = new SpawnerFixture(0, [0, 2], [0, 1], [0, 3]);
        // Entry 1 is used rather than entry 0: 1 humvee + 3 helicopters = 4. With entry 0 the
        // total would be 0.
        Assert.Equal(4, enemy_spawner.max_rockets);
        Assert.Equal(1, f.Spawner.level_no);
        f.World.Run(40, Frame);
        Assert.Equal((3, 1), (f.Helis.Count, f.Humvees.Count));
        Assert.DoesNotContain(f.Log.Lines, l => l.Text.Contains("enemy_spawner"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Zero_or_negative_entries_release_nothing_and_never_spin(int n)
    {
        var f = new SpawnerFixture(1, [0, n], [0, n], [0, n]);
        f.World.Run(40, Frame);
        // The scheduled releases are started by hand as well, so both ways of spawning meet the
        // zero or negative count. The 30 seconds that follow leave room for several ten-second
        // intervals.
        f.Spawner.invoke_humvees();
        f.Spawner.invoke_heli();
        f.World.Run(60 * 30, Frame);

        Assert.True(f.Waves.frames.Count > 5);
        Assert.Empty(f.Helis);
        Assert.Empty(f.Humvees);
        // A negative entry does not pull the total below 0.
        Assert.Equal(0, enemy_spawner.max_rockets);
    }

    [Fact]
    public void Missing_templates_are_skipped_but_counted_so_the_cycles_complete()
    {
        var f = new SpawnerFixture(1, [0, 2], [0, 3], [0, 3], vehicles: false);
        f.World.Run(40, Frame);
        // The counters reach the level's 3 and 3 although no prefab is set and nothing appears in
        // the world.
        Assert.Equal((3, 3), (f.Spawner.heli_generated, f.Spawner.humvee_generated));
        Assert.Empty(f.Helis);
    }

    [Fact]
    public void Scheduled_release_spawns_the_level_s_humvees_ten_seconds_apart()
    {
        var f = new SpawnerFixture(1, [0, 1], [0, 2], [0, 0]);
        f.Spawner.min_enemies = 0;
        f.Enemy("enemy_soldier"); // keeps the wave loop idle
        f.World.Step(Frame);
        f.Spawner.invoke_humvees();
        // The 5 extra frames carry the run just past the ten-second mark, where the first humvee
        // is due; the second comes ten seconds later.
        f.World.Run(60 * 10 + 5, Frame);
        Assert.Single(f.Humvees);
        f.World.Run(60 * 10, Frame);
        Assert.Equal(2, f.Humvees.Count);
        // The scheduled release leaves the counter of the wave cycle untouched, although two
        // humvees have appeared.
        Assert.Equal(0, f.Spawner.humvee_generated);
    }
}

public class TimedSpawnerTests
{
    [Fact]
    public void Nothing_is_spawned_while_the_enemy_count_is_not_below_the_limit()
    {
        var world = new TestScene(seed: 2).World;
        // The template carries the "Enemy" tag, so each copy counts towards the limit. It is not
        // in the world itself, which is why the count below is 3 and not 4.
        var template = new GameObject("crow") { Tag = "Enemy" };
        var go = world.CreateObject("spawner");
        var sp = go.AddComponent<Spawner>();
        sp.ObjectSpawn = template;
        sp.ObjectCount = 3;
        sp.TimeSpawn = 1f;
        var alive = new List<GameObject>();
        for (int i = 0; i < 3; i++) { var e = world.CreateObject("enemy" + i); e.Tag = "Enemy"; alive.Add(e); }

        // Three seconds at a TimeSpawn of 1 would give time for copies, but 3 enemies are not
        // below an ObjectCount of 3.
        world.Run(180, 1f / 60f);
        Assert.Equal(3, world.CountWithTag("Enemy"));

        Component.Destroy(alive[0]);
        // 70 frames are a little over one second, time for one copy, which brings the count back
        // to 3 and stops further spawning.
        world.Run(70, 1f / 60f);
        var crows = world.Objects.Where(o => o.Name.StartsWith("crow")).ToList();
        Assert.Single(crows);
        var p = crows[0].Transform;
        Assert.Equal(20f, p.Position.Y);
        Assert.InRange(p.LocalScale.X, 5f, 19f);
        Assert.Equal(0f, p.Position.X); // Radiun 0: straight above the marker
    }

    // The world's clock does not restart with a scene: a spawner arriving with a reloaded scene
    // 30 s into the run still waits its full TimeSpawn.
    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    public void The_first_copy_comes_TimeSpawn_seconds_after_the_scene_starts(float run_before)
    {
        var world = new World(seed: 2);
        // A run_before of 30 steps 1800 frames before the spawner exists; 0 steps none.
        world.Run((int)(run_before * 60), 1f / 60f);
        var template = new GameObject("crow") { Tag = "Enemy" };
        var sp = world.CreateObject("spawner").AddComponent<Spawner>();
        sp.ObjectSpawn = template;
        sp.ObjectCount = 3;

        // TimeSpawn is left at its default here. No copy after 19 seconds and one after 21 places
        // the first spawn between the two, counted from when the spawner was added.
        world.Run(60 * 19, 1f / 60f);
        Assert.Equal(0, world.CountWithTag("Enemy"));
        world.Run(60 * 2, 1f / 60f);
        Assert.Equal(1, world.CountWithTag("Enemy"));
    }
}
