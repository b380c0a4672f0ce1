/*
 * Exercises how a wave manager releases enemy groups, places and mans towers, and how a tower
 * falls. WaveRig builds a player that counts messages and an environment root kept outside the
 * world, so a test can still add towers or templates before Attach puts it in and steps. After
 * that the tests drive the manager through enable_next_wave, which also moves the player on, or
 * show_enemy, which only reveals. Progress is read from wave_count and from the static
 * GameManager.waves_completed.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;
using Korvane.Game.Tests.Mission;

namespace Korvane.Game.Tests.Waves;

/// <summary>Counts the messages a wave release sends to the player.</summary>
public class leg_probe : Component
{
    public int legs, speed_ups;
    /// <summary>
    /// The manager's messages are matched by method name, so these two names must stay as the wave
    /// release sends them.
    /// </summary>
    public void move_to_next_point() => legs++;
    public void increase_speed() => speed_ups++;
}

/// <summary>An environment root with a wave manager and inactive wave groups, one soldier in each.</summary>
sealed class WaveRig : TestScene
{
    public readonly GameObject Env;
    public readonly Wave_manager Waves;
    public readonly leg_probe Player;

    /// <summary>
    /// Indices listed in unset leave a null entry in the wave array; the other groups start
    /// inactive, so being active later proves a release.
    /// </summary>
    public WaveRig(int seed = 1, int waves = 3, params int[] unset) : base(seed)
    {
        var p = World.CreateObject("Player");
        p.Tag = "Player";
        Player = p.AddComponent<leg_probe>();
        Env = new GameObject("env") { Tag = "env" };
        Waves = Env.AddComponent<Wave_manager>();
        Waves.wave = Enumerable.Range(0, waves).Select(i =>
        {
            if (unset.Contains(i)) return null;
            var g = MissionRig.Child(Env, "wave_" + i, active: false);
            MissionRig.Child(g, "soldier").Tag = "enemy_soldier";
            return (GameObject?)g;
        }).ToArray();
    }

    /// <summary>
    /// Call this once, after the hierarchy is complete; it returns the rig so that construction and
    /// attaching can be chained.
    /// </summary>
    public WaveRig Attach() { World.Attach(Env); Step(); return this; }

    /// <summary>
    /// Throws on an unset wave, so callers check for that first.
    /// </summary>
    public bool Active(int i) => Waves.wave[i]!.ActiveSelf;
}

public class WaveTests
{
    /// <summary>
    /// With three waves, requests one to three each release an entry and only the fourth sets
    /// waves_completed.
    /// </summary>
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 1 })] // an unset entry is an empty wave
    public void Three_waves_need_four_requests_before_the_waves_are_complete(int[] unset)
    {
        var rig = new WaveRig(waves: 3, unset: unset).Attach();
        for (int i = 0; i < 3; i++)
        {
            rig.Waves.enable_next_wave();
            Assert.False(GameManager.waves_completed);
            if (!unset.Contains(i)) Assert.True(rig.Active(i));
        }
        // The count is three even when entry 1 is unset: an empty wave still sends the player on
        // and speeds him up.
        Assert.Equal(3, rig.Player.legs);
        Assert.Equal(3, rig.Player.speed_ups);
        rig.Waves.enable_next_wave();
        Assert.True(GameManager.waves_completed);
        // The completing request releases nothing, so it must not send the player another leg.
        Assert.Equal(3, rig.Player.legs);
    }

    [Fact]
    public void A_ride_showing_a_wave_advances_the_progression_and_showing_past_the_last_changes_nothing()
    {
        var rig = new WaveRig(waves: 2).Attach();
        // Revealing wave 0 this way uses it up without moving the player, so the next request has
        // to release wave 1 and not wave 0 again.
        rig.Waves.show_enemy();
        Assert.True(rig.Active(0));
        Assert.Equal(0, rig.Player.legs);

        rig.Waves.enable_next_wave(); // the spawner's next request releases the wave after it
        Assert.True(rig.Active(1));
        Assert.Equal(1, rig.Player.legs);

        // Both waves are out by now, so these calls must neither push wave_count past 2 nor mark
        // the waves complete; that is left to the next request.
        rig.Waves.show_enemy();
        rig.Waves.show_enemy();
        Assert.Equal(2, rig.Waves.wave_count);
        Assert.False(GameManager.waves_completed);
        rig.Waves.enable_next_wave();
        Assert.True(GameManager.waves_completed);
    }

    /// <summary>
    /// Places are tried in order from the start and wrap round at the end. From start 2, A stands
    /// on place 2 and B on place 0; from start 1 with that place unset, A moves on to 2 and B again
    /// wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { true, true, true }, new[] { 2, 0 })]
    [InlineData(1, new[] { true, false, true }, new[] { 2, 0 })] // an unset place is passed over
    [InlineData(0, new[] { true, true, true }, new[] { 0, 1 })]
    public void Towers_stand_on_consecutive_places_from_a_random_start(int start, bool[] set, int[] expected)
    {
        // The seed is chosen so that the manager's random draw among the places gives the wanted
        // start.
        var rig = new WaveRig(seed: MissionRig.SeedDrawing(start, set.Length), waves: 0);
        var places = set.Select((s, i) =>
        {
            var o = MissionRig.Child(rig.Env, "place" + i);
            // Place i stands at X = 10i, so a tower's X tells which place it took.
            o.Transform.LocalPosition = new Vector3(i * 10, 0, 0);
            return s ? o.Transform : null;
        }).ToArray();
        rig.Waves.tower_pos = places;
        // The null tower is skipped without using up a place, so A and B still stand on
        // neighbouring usable places.
        rig.Waves.tower = [new GameObject("A"), null, new GameObject("B")];
        rig.Attach();

        var towers = rig.Waves.spawned_towers;
        Assert.Equal(["A", "B"], towers.Select(t => t.Name).ToArray());
        Assert.Equal(expected.Select(i => i * 10f).ToArray(), towers.Select(t => t.Transform.Position.X).ToArray());
    }

    /// <summary>
    /// Two waves are released in turn, so the second release can be checked for its effect on its
    /// own tower, its attacker and the earlier tower.
    /// </summary>
    [Fact]
    public void A_released_wave_mans_its_own_towers_and_swaps_tower_attackers_for_ground_soldiers()
    {
        var rig = new WaveRig(waves: 2);
        // Wave 0 has a tower of its own; wave 1 a tower with four children, two of them soldier places.
        GameObject Tower(GameObject wave, string name, int soldiers, int others)
        {
            // Builds stand, then tower, then children; only the children tagged enemy_soldier are
            // places to be manned, the beams are plain parts.
            var stand = MissionRig.Child(wave, name + "_stand");
            var tower = MissionRig.Child(stand, name);
            tower.Tag = "wood";
            tower.AddComponent<heli_controller>();
            for (int i = 0; i < soldiers; i++)
            {
                var s = MissionRig.Child(tower, "place" + i);
                s.Tag = "enemy_soldier";
                s.Transform.LocalPosition = new Vector3(i, 6, 0);
            }
            for (int i = 0; i < others; i++) MissionRig.Child(tower, "beam" + i);
            return tower;
        }
        var first = Tower(rig.Waves.wave[0]!, "first", 1, 0);
        var second = Tower(rig.Waves.wave[1]!, "second", 2, 2);
        var attacker = MissionRig.Child(rig.Waves.wave[1]!, "tower_attacker");
        attacker.Tag = "enemy_soldier";
        attacker.AddComponent<enemy_attacking_tower>();
        attacker.Transform.LocalPosition = new Vector3(5, 0, 5);

        // These two are templates outside the world; their distinct names show later which one
        // each new soldier was made from.
        var inTower = new GameObject("in_tower") { Tag = "enemy_soldier" };
        var ground = new GameObject("ground") { Tag = "enemy_soldier" };
        rig.Waves.enemyInTower = inTower;
        rig.Waves.enemyAttacking = ground;
        rig.Attach();

        rig.Waves.enable_next_wave();
        rig.World.Run(1);
        // Clears the first wave as a player would. ToList takes a snapshot, so destroying soldiers
        // cannot disturb the search being walked.
        rig.World.FindAllWithTag("enemy_soldier").ToList().ForEach(s => Component.Destroy(s));
        rig.World.Run(1);

        rig.Waves.enable_next_wave();
        rig.World.Run(1);

        Assert.Equal("wood", first.Tag); // earlier towers stay damageable
        var crew = second.GetComponent<heli_controller>()!.enemy_in_tower;
        Assert.Equal(2, crew.Length);
        Assert.All(crew, s => Assert.Equal("in_tower", s!.Name));
        // The crew keeps the order and positions of the places it replaced; stand and wave sit at
        // the origin, so local and world positions agree.
        Assert.Equal([new Vector3(0, 6, 0), new Vector3(1, 6, 0)], crew.Select(s => s!.Transform.Position).ToArray());
        Assert.Equal(2, second.Transform.ChildCount); // the two beams stay, the soldier places went
        Assert.False(attacker.IsAlive);
        // Single also fails if the attacker was swapped twice, and the position check shows the
        // ground soldier took over the attacker's spot.
        var swapped = rig.World.FindAllWithTag("enemy_soldier").Single(s => s.Name == "ground");
        Assert.Equal(new Vector3(5, 0, 5), swapped.Transform.Position);
    }

    [Fact]
    public void A_ride_showing_a_wave_mans_its_towers_so_no_soldier_place_is_left_standing()
    {
        var rig = new WaveRig(waves: 1);
        var tower = MissionRig.Child(MissionRig.Child(rig.Waves.wave[0]!, "stand"), "tower");
        tower.Tag = "wood";
        tower.AddComponent<heli_controller>();
        for (int i = 0; i < 2; i++) MissionRig.Child(tower, "place" + i).Tag = "enemy_soldier";
        rig.Waves.enemyInTower = new GameObject("in_tower") { Tag = "enemy_soldier" };
        rig.Attach();

        // The reveal has to man towers just as a release does; a place left behind would still
        // carry the enemy_soldier tag and count as a standing enemy.
        rig.Waves.show_enemy();
        rig.World.Run(1);
        Assert.Equal(2, tower.GetComponent<heli_controller>()!.enemy_in_tower.Length);
        // Zero children also shows that the new crew is held in enemy_in_tower and not parented to
        // the tower.
        Assert.Equal(0, tower.Transform.ChildCount);
        Assert.Equal(0, rig.Player.legs); // a ride's reveal moves no one
    }

    [Fact]
    public void A_tower_falls_once_below_zero_health_and_takes_its_crew_with_it()
    {
        var rig = new WaveRig(waves: 0).Attach();
        var stand = rig.World.CreateObject("stand");
        var tower = rig.World.CreateObject("tower", stand.Transform);
        tower.Tag = "wood";
        var t = tower.AddComponent<heli_controller>();
        var crew = rig.World.CreateObject("crew");
        var probe = crew.AddComponent<damage_probe>();
        t.enemy_in_tower = [crew];
        rig.World.Run(1);

        // Nine hits of 100 take the health from 999 to 99, so the tower still stands. The tenth
        // brings it to -1 and fells it; the eleventh must not count the fall or hurt the crew a
        // second time.
        for (int i = 0; i < 9; i++) t.damage_is(100);
        Assert.False(t.is_destroyed);
        Assert.Equal(99, t.total_health);
        t.damage_is(100);
        t.damage_is(100);
        rig.World.Run(1);
        Assert.True(t.is_destroyed);
        Assert.Equal(1, GameManager.heli_destroyed);
        Assert.Equal([heli_controller.crew_kill_damage], probe.hits);
        // The tower's parent goes too, so no empty stand is left behind.
        Assert.False(stand.IsAlive);
    }
}

/// <summary>
/// Keeps each damage message as its own entry, so a crew killed twice would show as two hits and
/// not as one larger sum.
/// </summary>
public class damage_probe : Component
{
    public readonly List<float> hits = new();
    public void damage_is(float d) => hits.Add(d);
}
