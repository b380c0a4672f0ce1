/*
 * Fires projectiles by hand at tagged targets and checks when they land, what the target is told
 * and which effects appear. BulletRange owns the world, the bullet and rocket templates and a
 * logging blast controller. A test places a target, calls Fire, which aims a fresh copy from the
 * origin, and then steps the world at 60 frames a second. Results are read from the target's
 * hit_log, from the controller's reports and by counting live objects by name prefix.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Game.Tests.Weapon;

/// <summary>What a target was told by a projectile.</summary>
public class hit_log : Component
{
    public readonly List<string> seen = new();
    public readonly List<float> damage = new();
    /// <summary>
    /// A damage message goes into both lists, so tests can check the amount alone or the whole
    /// sequence of messages.
    /// </summary>
    public void damage_is(float d) { damage.Add(d); seen.Add("damage_is"); }
    public void explode_barrel() => seen.Add("explode_barrel");
    public void explode_barrel_rocket() => seen.Add("explode_barrel_rocket");
}

/// <summary>Stands in for the rocket-blast controller: notes where each report came from.</summary>
public class blast_report_log : Component
{
    public readonly List<Vector3> points = new();
    /// <summary>
    /// Stores the position as a value, so the report stays where the strike happened even if the
    /// transform moves or is destroyed.
    /// </summary>
    public void rocket_hit(Transform t) => points.Add(t.Position);
}

/// <summary>Projectiles fired by hand at targets placed on the +Z axis; effects are marker templates named by surface.</summary>
sealed class BulletRange
{
    public const float Frame = 1f / 60f;
    public readonly World World = new(seed: 3);
    public readonly GameObject Bullet, Rocket;
    public readonly blast_report_log Reports;

    public BulletRange()
    {
        // The level number is static and shared with other tests, so it is set here before
        // anything is spawned.
        GameManager.level_no = 3;
        Bullet = template("bullet", rocket: false);
        Rocket = template("rocket", rocket: true);
        var controller = World.CreateObject("rocket_damage_controller");
        controller.Tag = "rocket_damage_controller";
        Reports = controller.AddComponent<blast_report_log>();
    }

    static GameObject marker(string name) => new(name);

    /// <summary>
    /// Templates and their effects are made outside the world, so only spawned copies show up in
    /// Count.
    /// </summary>
    static GameObject template(string name, bool rocket)
    {
        var t = new GameObject(name);
        var m = t.AddComponent<player_bullet_mover>();
        m.is_rocket = rocket;
        m.sand_effect_prefab = marker("fx_sand");
        m.water_effect_prefab = marker("fx_water");
        m.wood_effect_prefab = marker("fx_wood");
        m.metal_effect_prefab = marker("fx_metal");
        m.wall_effect_prefab = marker("fx_wall");
        m.metal_effect_prefab_impact = marker("decal");
        m.explosion = marker("fx_explosion");
        return t;
    }

    /// <summary>
    /// Targets stand 1 m above the axis, so the flight path is slightly longer than the given
    /// distance. With tower set, the object also carries a heli_controller, which is what makes
    /// wood, metal or sand count as a tower.
    /// </summary>
    public GameObject Target(string tag, float distance, bool tower = false)
    {
        var o = World.CreateObject("target_" + tag);
        o.Tag = tag;
        o.Transform.Position = new Vector3(0, 1, distance);
        o.AddComponent<hit_log>();
        if (tower) o.AddComponent<heli_controller>();
        return o;
    }

    /// <summary>
    /// The hit point is fixed when this is called: the target's position at that moment unless
    /// another is given. Move a target before firing at it.
    /// </summary>
    public player_bullet_mover Fire(GameObject target, float damage = 80f, bool rocket = false, Vector3? at = null)
    {
        var b = World.Instantiate(rocket ? Rocket : Bullet, Vector3.Zero, Quaternion.Identity);
        var m = b.GetComponent<player_bullet_mover>()!;
        m.target_object = target;
        m.damage_is = damage;
        m.target = at ?? target.Transform.Position;
        return m;
    }

    /// <summary>
    /// Matches by prefix, so "fx_" counts the surface effects and explosions together; destroyed
    /// objects are left out.
    /// </summary>
    public int Count(string name) => World.Objects.Count(o => o.Name.StartsWith(name) && o.IsAlive);
    public void Step(int n = 1) => World.Run(n, Frame);
}

public class BulletTests
{
    [Fact]
    public void The_damage_arrives_once_on_the_frame_the_bullet_reaches_the_hit_point()
    {
        var r = new BulletRange();
        var soldier = r.Target("enemy_soldier", 50f);
        r.Fire(soldier, 80f);
        var log = soldier.GetComponent<hit_log>()!;
        var bullet = r.World.Objects.Single(o => o.Name.StartsWith("bullet")).Transform;
        // 50 m at 500 m/s is 0.1 s: six frames of flight; the frame after it is there, it lands.
        int frames = 0;
        // Measured before each step, so when the loop ends it holds the gap at the start of the
        // frame that dealt the damage.
        float last_gap = 0f;
        while (log.damage.Count == 0 && frames < 30)
        {
            last_gap = Vector3.Distance(bullet.Position, soldier.Transform.Position);
            r.Step(1);
            frames++;
        }
        // The hit point is 1 m up, which makes the path 50.01 m, just over six frames at 8.33 m
        // each. Arrival therefore falls in the seventh frame, and the landing may come one frame
        // later.
        Assert.InRange(frames, 7, 8);
        Assert.True(last_gap < 1e-3f, "the damage waits for the bullet to be there");
        Assert.Equal(new[] { 80f }, log.damage);
        // A further second of frames would expose a second hit or a bullet that was never removed.
        r.Step(60);
        Assert.Single(log.damage);
        Assert.Equal(0, r.Count("bullet"));
    }

    /// <summary>
    /// The bullet is aimed at a child tagged body that has no health of its own; the damage has to
    /// reach enemy_damage on its parent, taking 500 to 380.
    /// </summary>
    [Fact]
    public void A_body_hit_reaches_the_soldiers_health_above_the_collider()
    {
        var r = new BulletRange();
        var soldier = r.World.CreateObject("soldier");
        soldier.Tag = "enemy_soldier";
        soldier.Transform.Position = new Vector3(0, 0, 40);
        var health = soldier.AddComponent<enemy_damage>();
        var body = r.World.CreateObject("torso", soldier.Transform);
        body.Tag = "body";
        body.Transform.LocalPosition = new Vector3(0, 1.1f, 0);
        r.Step(1);
        int before = health.health_value = 500;
        r.Fire(body, 120f);
        r.Step(10);
        Assert.Equal(before - 120, health.health_value);
    }

    [Theory]
    [InlineData(1400f)]   // near the end of the gun's 1500 m ray: longer than the old 2 s of life
    [InlineData(990f)]
    public void A_far_shot_lives_long_enough_to_land(float distance)
    {
        var r = new BulletRange();
        var soldier = r.Target("enemy_soldier", distance);
        r.Fire(soldier, 1080f);
        // At 500 m/s the 1400 m flight takes 2.8 s, so 3.2 s leaves room for the landing.
        r.Step((int)(3.2f / BulletRange.Frame));
        Assert.Equal(new[] { 1080f }, soldier.GetComponent<hit_log>()!.damage);
    }

    [Fact]
    public void A_shot_at_a_point_past_the_ray_expires_without_effect()
    {
        var r = new BulletRange();
        var soldier = r.Target("enemy_soldier", 1700f);
        r.Fire(soldier, 80f);
        // 1700 m would need 3.4 s and these frames last 4 s, so a bullet that was still alive
        // would have hit by then.
        r.Step(240);
        Assert.Empty(soldier.GetComponent<hit_log>()!.damage);
        Assert.Equal(0, r.Count("bullet"));
    }

    /// <summary>
    /// An empty effect or message means none is expected: soldiers take damage without a surface
    /// effect, and an untagged target gets neither.
    /// </summary>
    [Theory]
    // surface tag, effect spawned, what the target was told
    [InlineData("sand", "fx_sand", "")]
    [InlineData("water", "fx_water", "")]
    [InlineData("wood", "fx_wood", "")]
    [InlineData("metal", "fx_metal", "")]
    [InlineData("wall", "fx_wall", "")]
    [InlineData("explosion_barrel", "fx_sand", "explode_barrel")]
    [InlineData("enemy_soldier", "", "damage_is")]
    [InlineData("Enemy", "", "damage_is")]
    [InlineData("Untagged", "", "")]
    public void Each_surface_shows_its_own_effect(string tag, string effect, string told)
    {
        var r = new BulletRange();
        var t = r.Target(tag, 30f);
        r.Fire(t);
        r.Step(10);
        // Checks all five effects, so a wrong or additional one fails as surely as a missing one.
        foreach (var fx in new[] { "fx_sand", "fx_water", "fx_wood", "fx_metal", "fx_wall" })
            Assert.Equal(fx == effect ? 1 : 0, r.Count(fx));
        Assert.Equal(told == "" ? [] : new[] { told }, t.GetComponent<hit_log>()!.seen);
        // An ordinary bullet never spawns the explosion, not even on a barrel, which is only told
        // to explode.
        Assert.Equal(0, r.Count("fx_explosion"));
    }

    /// <summary>
    /// The shot carries 999, yet a bullet deals 100 and a rocket 5010, or 5001 on metal; if the
    /// gun's own damage got through, the logged value would show it.
    /// </summary>
    [Theory]
    [InlineData("wood", false, 100f)]
    [InlineData("metal", false, 100f)]
    [InlineData("wood", true, 5010f)]
    [InlineData("metal", true, 5001f)]
    [InlineData("sand", true, 5010f)]
    public void A_tower_takes_fixed_damage_whatever_the_gun(string tag, bool rocket, float expected)
    {
        var r = new BulletRange();
        var tower = r.Target(tag, 30f, tower: true);
        r.Fire(tower, 999f, rocket);
        r.Step(10);
        Assert.Equal(new[] { expected }, tower.GetComponent<hit_log>()!.damage);
        // The tower's controller hears the same message as the log. Starting from 999, a bullet
        // leaves 899 and a rocket on wood -4011.
        Assert.Equal(999 - (int)expected, tower.GetComponent<heli_controller>()!.total_health);
    }

    /// <summary>
    /// Being parented to the truck is what carries the decal along when the truck moves 5 m.
    /// </summary>
    [Fact]
    public void A_metal_hit_leaves_a_decal_that_moves_with_what_was_hit()
    {
        var r = new BulletRange();
        var truck = r.Target("metal", 30f);
        r.Fire(truck);
        r.Step(10);
        var decal = r.World.Objects.Single(o => o.Name.StartsWith("decal"));
        Assert.Same(truck.Transform, decal.Transform.Parent);
        var before = decal.Transform.Position;
        truck.Transform.Position += new Vector3(5, 0, 0);
        Assert.Equal(before.X + 5f, decal.Transform.Position.X, 3);
    }

    /// <summary>
    /// Exploding and reporting are separate: metal and soldiers get the explosion without a blast
    /// report, and a soldier takes 5000 whatever damage the shot carried. Zero damage means that no
    /// damage message is sent at all.
    /// </summary>
    [Theory]
    // target tag, explodes, reports a blast, damage to the target
    [InlineData("enemy_soldier", true, false, 5000f)]
    [InlineData("sand", true, true, 0f)]
    [InlineData("blocker", true, true, 0f)]
    [InlineData("metal", true, false, 0f)]
    [InlineData("water", false, false, 0f)]
    [InlineData("Untagged", false, false, 0f)]
    public void A_rocket_hits_hard_and_reports_its_blast_where_the_table_says(string tag, bool explodes, bool reports, float damage)
    {
        var r = new BulletRange();
        var t = r.Target(tag, 40f);
        r.Fire(t, 100f, rocket: true);
        r.Step(10);
        Assert.Equal(explodes ? 1 : 0, r.Count("fx_explosion"));
        Assert.Equal(reports ? 1 : 0, r.Reports.points.Count);
        Assert.Equal(damage == 0f ? [] : new[] { damage }, t.GetComponent<hit_log>()!.damage);
        // Water shows its splash in place of the explosion.
        Assert.Equal(tag == "water" ? 1 : 0, r.Count("fx_water"));
    }

    [Fact]
    public void Two_rockets_on_wood_each_report_once_from_where_they_struck()
    {
        var r = new BulletRange();
        var a = r.Target("wood", 30f);
        var b = r.Target("wood", 30f);
        // Must come before Fire, which reads the target's position; otherwise both rockets would
        // strike the same point.
        b.Transform.Position = new Vector3(12, 1, 30);
        r.Fire(a, rocket: true);
        r.Fire(b, rocket: true);
        r.Step(20);
        // Two reports in all, with one found near each target below, rules out one rocket
        // reporting twice while the other stays silent.
        Assert.Equal(2, r.Reports.points.Count);
        Assert.Contains(r.Reports.points, p => Vector3.Distance(p, a.Transform.Position) < 0.01f);
        Assert.Contains(r.Reports.points, p => Vector3.Distance(p, b.Transform.Position) < 0.01f);
        // Timber is no barrel: it is told nothing beyond the blast report.
        Assert.Empty(a.GetComponent<hit_log>()!.seen);
    }

    /// <summary>
    /// 100 m takes about 12 frames, so after 3 the bullet is still on its way when the soldier is
    /// destroyed.
    /// </summary>
    [Fact]
    public void A_target_gone_before_arrival_takes_nothing_and_the_bullet_is_removed()
    {
        var r = new BulletRange();
        var soldier = r.Target("enemy_soldier", 100f);
        var at = soldier.Transform.Position;
        r.Fire(soldier, 80f, at: at);
        r.Step(3);
        Component.Destroy(soldier);
        // Enough frames to pass the arrival, where the bullet has to cope with a destroyed target
        // and remove itself without an effect.
        r.Step(20);
        Assert.Equal(0, r.Count("bullet"));
        Assert.Equal(0, r.Count("fx_"));
    }
}
