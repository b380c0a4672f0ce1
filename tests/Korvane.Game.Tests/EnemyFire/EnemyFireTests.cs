/*
 * Covers enemy fire from the flight of a shot to the damage on the HUD, as well as vehicle guns
 * and the close-up effect. FireFixture sets up a player with a trigger volume, health and a HUD
 * probe; Fire launches a content template at a point, Step moves the world on, and Damage reads
 * the last report the probe received. In the close-up tests, effect_probe counts the messages sent
 * and MouseLook is the component that gets switched off and on again. The level is static, so the
 * fixture writes it before it adds the player's health.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;
using Korvane.Game;
using Korvane.Game.Tests.PlayerHealth;

namespace Korvane.Game.Tests.EnemyFire;

/// <summary>Counts close-up messages on the objects it sits on.</summary>
public class effect_probe : Component
{
    /// <summary>
    /// Raised by the two methods below, which are reached by message name, so renaming a method
    /// would leave its count at 0.
    /// </summary>
    public int killing, guns_hidden;
    public void start_killing_player() => killing++;
    public void hide_gun() => guns_hidden++;
}

/// <summary>The player's look, as the close-up finds it on the player object.</summary>
public class MouseLook : Component { }

/// <summary>A player standing at the origin with its trigger volume, health and a HUD probe.</summary>
public sealed class FireFixture : TestScene
{
    public readonly GameObject Player;
    public readonly player_damage_controller Health;
    public readonly hud_probe Hud;

    public FireFixture(int level) : base(seed: 3, content: true)
    {
        GameManager.level_no = level;
        // Static as well, so it is cleared here to keep a flag left on by another test from
        // changing the outcome.
        tutorial.is_tut_running = false;
        var gui = World.CreateObject("hud");
        gui.Tag = "ingamegui";
        Hud = gui.AddComponent<hud_probe>();
        Player = World.CreateObject("Player");
        Player.Tag = "Player";
        var body = Player.AddComponent<CapsuleCollider>();
        body.IsTrigger = true;
        body.Radius = 0.4f;
        body.Height = 1.8f;
        body.Center = new Vector3(0, 0.9f, 0);
        Health = Player.AddComponent<player_damage_controller>();
        // Two frames let the health component send its first report, 0 damage. Damage reads the
        // last entry and would throw on an empty list.
        Step(2);
    }

    public GameObject Fire(string template, Vector3 from, Vector3 to)
    {
        var proto = ContentLibrary.For(World).LoadTemplate(template);
        var shot = World.Instantiate(proto, from, Quaternion.Identity);
        shot.GetComponent<enemy_bullet_mover>()!.target = to;
        return shot;
    }

    /// <summary>
    /// The entries are damage taken so far, not health left: a 3 here goes with 97 on display.
    /// </summary>
    public int Damage => Hud.health[^1];
}

public class EnemyFireTests
{
    [Fact]
    public void A_bullet_that_passes_beside_the_player_does_no_damage_and_is_removed_at_its_point()
    {
        var f = new FireFixture(level: 12);
        // The path crosses z = 0 at x = 1.5 x 60 / 65, about 1.38, well outside the player's
        // radius of 0.4. The single 0 expected below is the report from start-up.
        var shot = f.Fire("enemy_bullet", new Vector3(0, 1.2f, 60), new Vector3(1.5f, 1.2f, -5));
        f.Step(60);
        Assert.Equal(new[] { 0 }, f.Hud.health);
        Assert.False(shot.IsAlive);
    }

    [Theory]
    [InlineData("enemy_bullet", 1, 3)]
    [InlineData("enemy_bullet", 8, 4)]
    [InlineData("enemy_bullet", 12, 6)]
    [InlineData("enemy_bullet", 30, 6)]
    [InlineData("enemy_bullet_boat", 12, 3)]
    [InlineData("enemy_rocket", 12, 10)]
    public void A_shot_through_the_player_sends_its_damage_and_the_hud_shows_it(string template, int level, int damage)
    {
        // The level raises the plain bullet from 3 to 4 to 6, and level 30 still gives 6, the same
        // as level 12. At level 12 the boat's bullet does 3 and the rocket 10.
        var f = new FireFixture(level);
        // Ends behind the player, so only the contact on the way can hurt.
        var shot = f.Fire(template, new Vector3(0, 1.2f, 60), new Vector3(0, 1.2f, -20));
        var blast = shot.GetComponent<Blast>();
        f.Step(60);
        Assert.Equal(damage, f.Damage);
        Assert.Equal(100 - damage, f.Hud.shown_health);
        if (blast != null) Assert.True(blast.HasGoneOff);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(30.5f)]
    [InlineData(31f)]
    public void A_bullet_aimed_at_the_player_is_felt_even_when_it_ends_inside_the_volume(float distance)
    {
        // Frames shorter than a physics step: some frames see no step at all.
        var f = new FireFixture(level: 1);
        // The target lies inside the volume, so the flight can end before a physics step has seen
        // the overlap. The three distances shift where the bullet is when a step falls, so that a
        // pass does not hang on one lucky alignment.
        var shot = f.Fire("enemy_bullet", new Vector3(0, 1.2f, distance), new Vector3(0, 1.2f, 0));
        f.Step(60, 0.015f);
        Assert.Equal(3, f.Damage);
        Assert.False(shot.IsAlive);
    }

    [Fact]
    public void The_player_rig_feels_a_bullet_through_its_volume_and_flashes_its_red_wash()
    {
        var world = new TestScene(seed: 5, content: true).World;
        GameManager.level_no = 1;
        var gui = world.CreateObject("hud");
        gui.Tag = "ingamegui";
        var hud = gui.AddComponent<hud_probe>();
        var library = ContentLibrary.For(world);
        var rig = world.Instantiate(library.LoadTemplate("player_rig"), Vector3.Zero, Quaternion.Identity);
        var health = rig.GetComponent<player_damage_controller>()!;
        Assert.NotNull(health.damage_shower_texture);
        Assert.NotNull(health.scraths);
        Assert.False(health.scraths!.ActiveSelf);
        for (int i = 0; i < 3; i++) world.Step(1f / 60f);

        var shot = world.Instantiate(library.LoadTemplate("enemy_bullet"), new Vector3(0, 1.65f, 40), Quaternion.Identity);
        shot.GetComponent<enemy_bullet_mover>()!.target = new Vector3(0, 1.65f, 0);
        for (int i = 0; i < 30; i++) world.Step(1f / 60f);

        Assert.Equal(97, hud.shown_health);
        Assert.True(health.damage_shower_texture!.Enabled);
        Assert.True(ScreenOverlay.Of(world).DamageAlpha > 0.1f);
    }

    [Fact]
    public void A_projectile_schedules_its_removal_once_and_is_gone_5_s_later()
    {
        var f = new FireFixture(level: 1);
        // Counts routines and delayed calls together, so the test holds whichever of the two the
        // removal timer uses.
        int Scheduled() => f.World.Scheduler.RunningRoutines + f.World.Scheduler.PendingCalls;
        int before = Scheduled();
        var shot = f.Fire("enemy_bullet", new Vector3(0, 1, 10), Vector3.Zero);
        f.Step(120);
        // The deadline is fixed once at the start; nothing piles up frame after frame.
        Assert.InRange(Scheduled(), before, before + 1);
        Assert.True(shot.IsAlive);
        // Together with the 120 above this makes 310 frames, 5.17 s at 60 a second, just past the
        // deadline. The shot was still alive after the first 120, so arriving at its target did
        // not remove it.
        f.Step(190);
        Assert.False(shot.IsAlive);
        Assert.Equal(before, Scheduled());
    }

    [Fact]
    public void Every_fifth_bullet_of_a_soldier_flies_at_the_player_and_the_rest_at_the_scatter()
    {
        var f = new FireFixture(level: 1);
        var soldier = f.World.CreateObject("soldier").AddComponent<effect_probe>();
        var proto = ContentLibrary.For(f.World).LoadTemplate("enemy_bullet");
        var camera = new Vector3(0, 1.65f, 0);
        int count = 0;
        var targets = new List<Vector3>();
        for (int i = 0; i < 10; i++)
        {
            var aim = enemy_aim.scatter_point(f.World.Random, camera, 5);
            var mover = enemy_aim.fire(soldier, proto, new Vector3(0, 1, 40), aim, f.Player.Transform, ref count)!;
            targets.Add(mover.target);
            Assert.True(MathF.Abs(aim.X - camera.X) <= 5 && aim.Z == camera.Z);
        }
        Assert.Equal(10, count);
        // Indexes 4 and 9 are the fifth and tenth shots. The count goes by ref from call to call
        // and is not reset at 5, as the final 10 shows.
        for (int i = 0; i < 10; i++)
            Assert.Equal((i + 1) % 5 == 0, targets[i] == f.Player.Transform.Position);
    }

    [Theory]
    [InlineData(30f, 2)]
    [InlineData(20f, 1)]
    public void A_vehicle_gun_at_0_04_s_fires_once_every_n_frames_after_start_firing(float fps, int every)
    {
        var f = new FireFixture(level: 1);
        var gunObj = f.World.CreateObject("gun");
        gunObj.Transform.Position = new Vector3(0, 10, 80);
        var muzzle = f.World.CreateObject("muzzle", gunObj.Transform);
        var gun = gunObj.AddComponent<enemy_weapon_controller>();
        gun.bullet_prefab = ContentLibrary.For(f.World).LoadTemplate("enemy_bullet");
        gun.bullet_pos = [muzzle.Transform];
        f.Step(30, 1f / fps);
        Assert.Empty(f.World.FindObjectsOfType<enemy_bullet_mover>());

        gun.SendMessage("start_firing");
        int frames = 30, shots = 0;
        // Bullets come from a pool, so a shot is a bullet in flight that was not in flight a frame before.
        var flying = new HashSet<enemy_bullet_mover>();
        for (int i = 0; i < frames; i++)
        {
            f.Step(1, 1f / fps);
            var now = f.World.FindObjectsOfType<enemy_bullet_mover>();
            foreach (var m in now) if (!flying.Contains(m)) shots++;
            flying = [.. now];
        }
        // At 30 frames a second a frame lasts 0.033 s, so the 0.04 s wait ends on the second one:
        // 30 / 2 = 15 shots. At 20 a second a frame of 0.05 s covers the wait, which gives 30
        // shots. The range allows one shot either way.
        Assert.InRange(shots, frames / every - 1, frames / every + 1);
    }

    [Fact]
    public void The_close_up_restores_time_scale_look_and_overlay_after_its_bounded_time_without_a_fader()
    {
        var f = new FireFixture(level: 1);
        var look = f.Player.AddComponent<MouseLook>();
        var playerProbe = f.Player.AddComponent<effect_probe>();
        var enemy = f.World.CreateObject("enemy");
        // This probe sits on the parent while the effect runs on the child, so
        // start_killing_player has to travel up the hierarchy to be counted.
        var enemyProbe = enemy.AddComponent<effect_probe>();
        var body = f.World.CreateObject("body", enemy.Transform);
        body.Transform.Position = new Vector3(5, 0, 20);
        var anim = body.AddComponent<LegacyAnimation>();
        var overlay = f.World.CreateObject("fade_overlay");
        overlay.SetActive(false);
        var effect = body.AddComponent<enemy_effect_controller>();
        effect.fade_in_object = overlay;
        effect.max_effect_time = 2f;
        f.Step(2);

        effect.start_the_effect(anim);
        Assert.Equal(0.2f, f.World.Time.TimeScale);
        Assert.False(look.Enabled);
        Assert.True(overlay.ActiveSelf);

        f.Step(60);
        Assert.True(effect.is_running);
        // At 60 frames a second the two checks fall at 1 s and 2.17 s, around the limit of 2 s.
        // Under a time scale of 0.2 the scaled clock would show just 0.43 s, so the limit has to
        // run in real time.
        f.Step(70);
        Assert.False(effect.is_running);
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.True(look.Enabled);
        Assert.False(overlay.ActiveSelf);
        Assert.Equal(1, enemyProbe.killing);
        Assert.Equal(1, playerProbe.guns_hidden);
    }

    [Fact]
    public void The_close_up_ends_when_its_fader_is_done()
    {
        var f = new FireFixture(level: 1);
        var enemy = f.World.CreateObject("enemy");
        enemy.Transform.Position = new Vector3(0, 0, 20);
        var overlay = f.World.CreateObject("fade_overlay");
        var fader = overlay.AddComponent<effect_fader>();
        fader.duration = 0.5f;
        overlay.SetActive(false);
        var effect = enemy.AddComponent<enemy_effect_controller>();
        effect.fade_in_object = overlay;
        f.Step(2);

        effect.start_the_effect(null);
        // 40 frames are 0.67 s at 60 a second, past the fader's 0.5 s. The fade also has to run in
        // real time, since the close-up slows the scaled clock.
        f.Step(40);
        Assert.False(effect.is_running);
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.Equal(0f, ScreenOverlay.Of(f.World).FadeAlpha);
    }
}
