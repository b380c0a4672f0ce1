using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;
using Korvane.Game;

namespace Korvane.Game.Tests.Riflemen;

/// <summary>
/// The shipped rifleman and paratrooper templates in a small field: a player on a post 8 m up,
/// the main camera on it, a HUD in play, flat ground.
/// </summary>
sealed class RifleField : TestScene
{
    public readonly GameObject Player;
    public readonly InGameGUI Gui;
    readonly ContentLibrary lib;

    public RifleField(int level = 10) : base(seed: 4, content: true)
    {
        lib = World.GetService<ContentLibrary>()!;
        GameManager.level_no = level;
        GameManager.soldier_killed = 0;
        golden_effect_controller.is_golden_bullet = false;
        var ground = World.CreateObject("ground");
        ground.Transform.LocalScale = new Vector3(400, 1, 400);
        ground.AddComponent<BoxCollider>().Size = new Vector3(1, 0.1f, 1);
        Player = World.CreateObject("Player");
        Player.Tag = "Player";
        Player.Transform.Position = new Vector3(0, 8, 0);
        var cam = World.CreateObject("MainCamera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 9.6f, 0);
        var hud = World.CreateObject("HUD");
        hud.Tag = "ingamegui";
        Gui = hud.AddComponent<InGameGUI>();
        Gui.Mode = 0;
    }

    public enemy_controller Spawn(string template, Vector3 at)
    {
        var o = World.Instantiate(lib.LoadTemplate(template), at, Quaternion.Identity);
        return o.GetComponent<enemy_controller>()!;
    }

    /// <summary>Enemy bullets in flight or parked in the pool that have been fired so far.</summary>
    public int Shots => World.Objects.Count(o => o.IsAlive && o.GetComponent<enemy_bullet_mover>() != null && o.ActiveSelf);

    public static string Clip(enemy_controller r) => r.anim!.Dominant?.Name ?? "";
}

public class RiflemanTests
{
    [Fact]
    public void A_paratrooper_drops_50_m_lands_0_3_below_its_place_and_opens_fire_half_a_second_later()
    {
        var f = new RifleField();
        var p = f.Spawn("paratrooper", new Vector3(3, 2, 60));
        Assert.Equal(52f, p.Transform.Position.Y, 3);
        Assert.Equal(new Vector3(3, 1.7f, 60), p.target_point);

        // Frozen before play: no descent at all.
        f.Gui.Mode = -1;
        f.Step(60);
        Assert.Equal(52f, p.Transform.Position.Y, 3);
        f.Gui.Mode = 0;
        float released = f.World.Time.Time;

        // The alarm does not start a paratrooper.
        p.start_shooting();
        Assert.True(p.is_running);
        Assert.True(p.parachute_obj!.ActiveSelf);

        // 50.3 m at 9 m/s on average: down in about 5.6 s, canopy gone.
        Assert.True(f.RunUntil(() => !p.parachute_obj.ActiveSelf, 7f));
        float landed = f.World.Time.Time;
        Assert.InRange(landed - released, 5.3f, 5.9f);
        Assert.True(Vector3.Distance(p.Transform.Position, p.target_point) < 0.2f);
        Assert.Equal(0, f.Shots);

        Assert.True(f.RunUntil(() => f.Shots > 0, 1f));
        Assert.InRange(f.World.Time.Time - landed, 0.5f, 0.55f);
        Assert.False(p.is_running);
        Assert.Equal("rifle_fire", p.current_animation);
        // It turned to face the player (who stands toward −Z).
        Assert.True(p.Transform.Forward.Z < -0.95f);
    }

    [Fact]
    public void A_rifleman_stands_until_the_alarm_then_fires_once_per_firing_clip()
    {
        var f = new RifleField();
        var r = f.Spawn("rifleman", new Vector3(0, 0, 50));
        f.Step(120);
        Assert.Equal(0, f.Shots);
        Assert.Equal("rifle_stand", RifleField.Clip(r));
        r.start_shooting();
        f.Seconds(3.1f); // the firing clip lasts 1.5 s: shots at the alarm, 1.5 s and 3 s
        Assert.Equal(3, r.bullet_count);
    }

    public static TheoryData<string, int, string, bool> Deaths => new()
    {
        // how, hits before the last, death clip, effect spawned
        { "five shots of 20", 4, "rifle_die", false },
        { "air strike", 0, "rifle_die", true },
        { "barrel at its feet", 0, "rifle_blast", false },
    };

    [Theory]
    [MemberData(nameof(Deaths))]
    public void A_rifleman_dies_shot_bombed_or_blasted_reports_once_and_is_removed_4_s_later(string how, int hitsBefore, string clip, bool effect)
    {
        var f = new RifleField();
        var r = f.Spawn("rifleman", new Vector3(0, 0, 40));
        f.Step(2);
        for (int i = 0; i < hitsBefore; i++) r.SendMessage("damage_is", 20f);
        Assert.False(r.is_dead);
        // The bar shows what is left: 20 of 100 after four hits.
        var fg = r.health_dis_contrl!.GetComponent<health_bar_controller>()!.fg_object!.Transform;
        Assert.Equal(hitsBefore == 4 ? 0.2f : 1f, fg.LocalScale.X, 3);
        Assert.Equal(hitsBefore == 4 ? -1.2f : 0f, fg.LocalPosition.X, 3);

        int blasts = f.World.Objects.Count(o => o.Name.StartsWith("fx_blood_blast"));
        switch (how)
        {
            case "five shots of 20": r.SendMessage("damage_is", 20f); break;
            case "air strike": r.SendMessage("die_with_air_strike"); break;
            default:
                var barrel = f.World.Instantiate(f.World.GetService<ContentLibrary>()!.LoadTemplate("barrel_explosive"), new Vector3(0.8f, 0, 40), Quaternion.Identity);
                barrel.SendMessage("explode_barrel");
                f.Step(2);
                break;
        }
        Assert.True(r.is_dead);
        Assert.Equal("dead_soldier", r.Tag);
        Assert.Equal(clip, r.current_animation);
        Assert.Equal(1, GameManager.soldier_killed);
        Assert.Equal(effect, f.World.Objects.Count(o => o.Name.StartsWith("fx_blood_blast")) > blasts);

        // Nothing more counts once the death is reported.
        r.SendMessage("die_with_air_strike");
        Assert.Equal(1, GameManager.soldier_killed);
        f.Seconds(3.9f);
        Assert.True(r.GameObject.IsAlive);
        f.Seconds(0.2f);
        Assert.False(r.GameObject.IsAlive);
    }

    [Theory]
    // projectile damage (null: none carried), health left on the one hit
    [InlineData(null, 50)]
    [InlineData(100, -0)]
    public void A_bullet_projectile_takes_its_damage_and_a_heavy_one_blasts_the_riflemen_within_15(int? damage, int left)
    {
        var f = new RifleField();
        var hit = f.Spawn("rifleman", new Vector3(0, 0, 40));
        var near = f.Spawn("rifleman", new Vector3(10, 0, 40));
        var far = f.Spawn("rifleman", new Vector3(20, 0, 40));
        f.Step(2);

        var shot = f.World.CreateObject("projectile");
        shot.Tag = "Bullet";
        shot.Transform.Position = new Vector3(0, 1, 46);
        var box = shot.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.3f, 0.3f, 0.3f);
        if (damage is int d)
        {
            var p = shot.AddComponent<Projectile>();
            p.Damage = d;
            p.Speed = 60f;
            p.Direction = new Vector3(0, 0, -1);
        }
        else shot.AddComponent<push_toward>().velocity = new Vector3(0, 0, -60);

        Assert.True(f.RunUntil(() => hit.health_value < 100, 1f));
        Assert.Equal(left, Math.Max(hit.health_value, 0));
        bool heavy = damage > 80;
        Assert.Equal(heavy, hit.is_dead);
        Assert.Equal(heavy, near.is_dead);
        if (heavy) Assert.Equal("rifle_blast", near.current_animation);
        Assert.Equal(100, far.health_value);
        // The killing projectile is told to stop.
        if (heavy) { f.Step(1); Assert.False(shot.IsAlive); }
    }

    [Theory]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public void The_pointer_over_a_rifleman_shows_up_to_level_9(int level, bool shown)
    {
        var f = new RifleField(level);
        var r = f.Spawn("rifleman", new Vector3(0, 0, 40));
        f.Step(1);
        Assert.Equal(shown, r.arrow_ptr!.ActiveSelf);
    }
}

/// <summary>Moves its object at a fixed velocity every physics step (a projectile that carries no damage).</summary>
public class push_toward : Component
{
    public Vector3 velocity;
    protected override void FixedUpdate() => Transform.Position += velocity * PhysicsWorld.Step;
}
