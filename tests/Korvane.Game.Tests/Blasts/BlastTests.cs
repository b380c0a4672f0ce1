/*
 * Sets off barrels, buildings, tanks and rockets in a bare world and checks who is told what, and
 * in which order. BlastField builds the world with sound and music objects under the tags they are
 * looked up by, and cue_log and soldier_log stand in as receivers that write down each message as
 * text. A test places soldiers at chosen distances, steps a frame, triggers the blast and steps
 * again, because soldiers are told a frame after the explosion while debris appears at once. The
 * counter blast_rings.blasts is static, so it is reset for each new field.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Game.Tests.Blasts;

/// <summary>Everything a soldier is told by a blast, in order.</summary>
public class soldier_log : Component
{
    /// <summary>
    /// Entries keep their order of arrival, so an assertion on the list checks the sequence as well
    /// as the set of messages.
    /// </summary>
    public readonly List<string> seen = new();
    public void die_with_barrel_explosion() => seen.Add("die_with_barrel_explosion");
    public void die_with_building() => seen.Add("die_with_building");
    /// <summary>
    /// The amount becomes part of the text, so 50f is recorded as "damage_is 50".
    /// </summary>
    public void damage_is(float d) => seen.Add("damage_is " + d);
    public void start_shooting() => seen.Add("start_shooting");
}

/// <summary>The sound-cue and music objects: what they were asked to play.</summary>
public class cue_log : Component
{
    public readonly List<string> seen = new();
    public void barrel_shot_sound() => seen.Add("barrel_shot_sound");
    public void building_blast_sound() => seen.Add("building_blast_sound");
    public void change_music(int n) => seen.Add("change_music " + n);
}

sealed class BlastField
{
    public const float Frame = 1f / 60f;
    public readonly World World = new(seed: 2);
    public readonly cue_log Sound, Music;

    public BlastField()
    {
        // The counter outlives a world, so blasts from an earlier test would otherwise be added to
        // this one's.
        blast_rings.blasts = 0;
        var s = World.CreateObject("sounds"); s.Tag = "interactive_sound"; Sound = s.AddComponent<cue_log>();
        var m = World.CreateObject("music"); m.Tag = "ingame_music"; Music = m.AddComponent<cue_log>();
    }

    public soldier_log Soldier(float x, float z = 0f)
    {
        var o = World.CreateObject("soldier");
        o.Tag = "enemy_soldier";
        o.Transform.Position = new Vector3(x, 0, z);
        return o.AddComponent<soldier_log>();
    }

    public on_barrel_explode Barrel(int templates, float min, float max, bool building = false)
    {
        var o = World.CreateObject(building ? "building" : "barrel");
        o.Tag = "explosion_barrel";
        var b = o.AddComponent<on_barrel_explode>();
        // The templates are made with new GameObject and not through the world, so Count is meant
        // to find only the debris a blast spawns: two templates give 2 after one blast, and 4
        // would mean two.
        b.destroy_prefab = Enumerable.Range(0, templates).Select(i => (GameObject?)new GameObject("debris_" + i)).ToArray();
        b.min_explode_distance = min;
        b.max_explode_distance = max;
        b.is_building = building;
        return b;
    }

    /// <summary>
    /// Matching by prefix finds numbered names such as debris_0 and debris_1 with one call, and
    /// dead objects are left out.
    /// </summary>
    public int Count(string prefix) => World.Objects.Count(o => o.Name.StartsWith(prefix) && o.IsAlive);
    public void Step(int n = 1) => World.Run(n, Frame);
}

public class BlastTests
{
    [Fact]
    public void A_barrel_kills_inside_wounds_outside_and_alarms_everyone_once()
    {
        var f = new BlastField();
        var near = f.Soldier(4f);
        var mid = f.Soldier(-8f);
        var far = f.Soldier(0f, 200f);
        var barrel = f.Barrel(templates: 2, min: 6f, max: 10f);
        f.Step(1);
        barrel.explode_barrel();
        Assert.Equal(2, f.Count("debris_"));
        Assert.Empty(near.seen);            // the rings are drawn a frame later
        f.Step(2);
        // With rings at 6 and 10, the soldier at 4 dies, the one at distance 8 takes 50, and the
        // one at 200 is only alarmed. The alarm comes last for all three.
        Assert.Equal(new[] { "die_with_barrel_explosion", "start_shooting" }, near.seen);
        Assert.Equal(new[] { "damage_is 50", "start_shooting" }, mid.seen);
        Assert.Equal(new[] { "start_shooting" }, far.seen);
        Assert.Equal(new[] { "barrel_shot_sound" }, f.Sound.seen);
        Assert.Equal(new[] { "change_music 2" }, f.Music.seen);
        Assert.False(barrel.GameObject.IsAlive);
        Assert.Equal(1, blast_rings.blasts);
    }

    [Fact]
    public void Hits_arriving_in_its_last_frame_set_off_no_second_blast()
    {
        var f = new BlastField();
        var near = f.Soldier(2f);
        var barrel = f.Barrel(templates: 2, min: 6f, max: 10f);
        f.Step(1);
        blast_rings.blasts = 0;
        // Two direct calls and a rocket message arrive in one frame, and a further call follows a
        // frame later. Only the first may count, so the near soldier hears one death and one
        // alarm.
        barrel.explode_barrel();
        barrel.explode_barrel();
        barrel.GameObject.SendMessage("explode_barrel_rocket");
        f.Step(1);
        barrel.explode_barrel();
        f.Step(3);
        Assert.Equal(new[] { "die_with_barrel_explosion", "start_shooting" }, near.seen);
        Assert.Equal(2, f.Count("debris_"));
        Assert.Single(f.Sound.seen);
        Assert.Equal(1, blast_rings.blasts);
    }

    [Fact]
    public void A_building_stands_fourteen_bullets_and_blows_on_the_fifteenth_or_at_once_to_a_rocket()
    {
        var f = new BlastField();
        var inside = f.Soldier(3f);
        var building = f.Barrel(templates: 1, min: 6f, max: 6f, building: true);
        f.Step(1);
        // All fourteen hits land in one frame and each must count, unlike a barrel, where the
        // first hit already sets off the blast.
        for (int i = 0; i < 14; i++) building.explode_barrel();
        f.Step(2);
        Assert.Empty(inside.seen);
        Assert.True(building.GameObject.IsAlive);
        // The fifteenth hit. The soldier at 3 is inside the ring of 6 and gets the building's own
        // death message instead of the barrel's.
        building.explode_barrel();
        f.Step(2);
        Assert.Equal(new[] { "die_with_building", "start_shooting" }, inside.seen);
        Assert.Equal(new[] { "building_blast_sound" }, f.Sound.seen);

        // A fresh building with no hits counted, so its fall is due to the rocket alone.
        var other = f.Barrel(templates: 1, min: 6f, max: 6f, building: true);
        f.Step(1);
        other.explode_barrel_rocket();
        f.Step(2);
        Assert.False(other.GameObject.IsAlive);
    }

    [Fact]
    public void A_tank_goes_when_its_damage_adds_up_and_then_harms_no_soldier()
    {
        var f = new BlastField();
        var soldier = f.Soldier(1f);
        var o = f.World.CreateObject("tank");
        var tank = o.AddComponent<on_barrel_explode_2>();
        tank.is_tank = true;
        tank.destroy_prefab = new GameObject("wreck");
        tank.explosion_particles = new GameObject("flames");
        // One explosion point, the tank's own transform, so a single set of flames is expected.
        tank.explode_points = [o.Transform];
        f.Step(1);
        tank.damage_is(600f);
        // 600 + 399 = 999 leaves the tank standing; the next single point makes 1000 and destroys
        // it.
        tank.damage_is(399f);
        f.Step(2);
        Assert.True(o.IsAlive);
        tank.damage_is(1f);
        tank.damage_is(500f);   // the same frame: no second explosion
        // Counted before any frame runs: wreck and flames are spawned inside the damage call, and
        // the tank itself is gone only after the following steps.
        Assert.Equal(1, f.Count("wreck"));
        Assert.Equal(1, f.Count("flames"));
        f.Step(2);
        Assert.False(o.IsAlive);
        // The cue at once and again a frame later, with the combat music.
        Assert.Equal(new[] { "barrel_shot_sound", "barrel_shot_sound" }, f.Sound.seen);
        Assert.Equal(new[] { "change_music 2" }, f.Music.seen);
        // The soldier stands one unit away and still hears nothing, not even the alarm.
        Assert.Empty(soldier.seen);
    }

    [Theory]
    [InlineData(true, 0)]    // an air strike leaves no barrel wreck
    [InlineData(false, 1)]
    public void An_air_strike_on_a_barrel_leaves_no_wreck(bool air_strike, int wrecks)
    {
        var f = new BlastField();
        var o = f.World.CreateObject("barrel");
        var barrel = o.AddComponent<on_barrel_explode_2>();
        barrel.is_barrel = true;
        barrel.destroy_prefab = new GameObject("wreck");
        f.Step(1);
        if (air_strike) barrel.die_with_air_strike(); else barrel.damage_is(1f);
        // No step is needed, since the wreck would be spawned inside the call; one point of damage
        // is enough for a barrel.
        Assert.Equal(wrecks, f.Count("wreck"));
    }

    static rocket_damage_controller Controller(BlastField f, float min)
    {
        var o = f.World.CreateObject("rocket_damage_controller");
        o.Tag = "rocket_damage_controller";
        var c = o.AddComponent<rocket_damage_controller>();
        c.min_explode_distance = min;
        c.explosion = new GameObject("boom");
        return c;
    }

    static Transform Point(BlastField f, float x, float z)
    {
        var p = f.World.CreateObject("impact");
        p.Transform.Position = new Vector3(x, 0, z);
        return p.Transform;
    }

    [Fact]
    public void Two_rockets_landing_in_one_frame_each_measure_from_their_own_impact()
    {
        var f = new BlastField();
        var c = Controller(f, min: 4f);
        var by_a = f.Soldier(0f, 0f);
        var by_b = f.Soldier(100f, 0f);
        var between = f.Soldier(50f, 0f);
        f.Step(1);
        // Both hits come before the next step, so two impacts are pending together. Each outer
        // soldier is 1 unit from its own impact, inside the ring of 4, while the middle one is 49
        // from both. If the second impact replaced the first, the soldier at 0 would hear nothing.
        c.rocket_hit(Point(f, 1f, 0f));
        c.rocket_hit(Point(f, 99f, 0f));
        f.Step(2);
        Assert.Equal(new[] { "damage_is 1500" }, by_a.seen);
        Assert.Equal(new[] { "damage_is 1500" }, by_b.seen);
        Assert.Empty(between.seen);
        Assert.Equal(2, f.Count("boom"));
    }

    [Fact]
    public void A_rocket_blast_with_no_inner_ring_only_wounds_within_fifteen()
    {
        var f = new BlastField();
        // With an inner ring of 0 even the soldier at distance 1 is only wounded. 14.5 and 16 lie
        // on either side of the outer limit of 15.
        var c = Controller(f, min: 0f);
        var near = f.Soldier(1f);
        var edge = f.Soldier(14.5f);
        var out_of_reach = f.Soldier(16f);
        f.Step(1);
        c.rocket_hit(Point(f, 0f, 0f));
        f.Step(2);
        Assert.Equal(new[] { "damage_is 50" }, near.seen);
        Assert.Equal(new[] { "damage_is 50" }, edge.seen);
        Assert.Empty(out_of_reach.seen);
        Assert.Empty(f.Sound.seen);
    }
}
