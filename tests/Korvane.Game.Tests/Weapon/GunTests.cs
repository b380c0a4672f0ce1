/*
 * Drives one gun at a time through GunFixture, which is built from a weapon number, upgrade levels
 * and stock, and exposes the gun, its holder, a soldier and the message logs. A test usually aims,
 * fires, steps the world and then reads the gun's state back. A gunState of 0 means ready; after a
 * bolt-rifle shot it goes to 1 for the cooldown and 2 for the bolt, while 3 and 4 cover a reload.
 * Head shot count, alarm and zoom flag are static on Gun, so the assertions rely on each of them
 * being clear when a test begins. Shots that must land in sequence need the Wait helper between
 * them.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Game.Tests.Weapon;

public class GunTests
{
    [Theory]
    // weapon, level, damage level, expected damage of a body hit
    [InlineData(1, 3, 1, 80)]    // rifle: 60 × level + 20
    [InlineData(1, 3, 3, 200)]
    [InlineData(2, 3, 2, 60)]    // machine gun: 20 × level + 20
    [InlineData(3, 3, 2, 200)]   // bolt-action: 100 × level
    [InlineData(4, 3, 1, 100)]   // rocket launcher: 100 × level
    [InlineData(3, 1, 5, 150)]   // levels 1 and 2: 150 whatever the weapon
    [InlineData(2, 2, 1, 150)]
    [InlineData(1, 3, 0, 80)]    // a level key created as 0 counts as 1
    [InlineData(3, 3, 0, 100)]
    public void Damage_follows_the_damage_level(int weapon, int level, int damage_level, int expected)
    {
        var f = new GunFixture(weapon: weapon, level: level, damage_level: damage_level);
        // Weapon 2 at damage level 2 gives 20 × 2 + 20 = 60. The row for weapon 3 at level 1 would
        // give 100 × 5 = 500 by its formula, so its 150 shows that the flat early value wins over
        // the upgrade.
        Assert.Equal(expected, f.Gun.gun_damage);
    }

    [Theory]
    // weapon, clip level, rounds per clip
    [InlineData(1, 1, 60)]    // rifle: 50 × level + 10
    [InlineData(1, 2, 110)]
    [InlineData(2, 1, 100)]   // machine gun: 100 × level
    [InlineData(3, 3, 3)]     // bolt-action: the level itself
    [InlineData(3, 0, 1)]     // a level of 0 counts as 1: never an empty gun
    [InlineData(1, 0, 60)]
    public void Magazine_follows_the_clip_level(int weapon, int clip_level, int expected)
    {
        var f = new GunFixture(weapon: weapon, clip_level: clip_level);
        Assert.Equal(expected, f.Gun.clip_size_bullets);
        // The clip size is only a capacity; this checks that rounds are really loaded when the gun
        // first appears.
        Assert.True(f.Gun.AmmoIn >= 1);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-3)]
    public void A_weapon_number_with_no_gun_falls_back_to_weapon_1(int weapon)
    {
        var f = new GunFixture(weapon: weapon);
        Assert.Same(f.Holder.Guns[1], f.Gun);
        Assert.True(f.Gun.GameObject.ActiveSelf);
        // Guns is indexed by weapon number, so slots 2 to 4 are the other guns, and the fallback
        // must leave them switched off.
        for (int i = 2; i <= 4; i++) Assert.False(f.Holder.Guns[i]!.GameObject.ActiveSelf);
        // The fallback is written back to the settings as well, so a later read of the key gets 1
        // and not the bad number.
        Assert.Equal(1, f.World.Settings.GetInt("weapon_sel_1"));
    }

    [Fact]
    public void Holding_fire_on_the_rifle_fires_once_per_FireRate_and_reloads_when_the_clip_is_spent()
    {
        var f = new GunFixture(weapon: 1);
        var gun = f.Gun;
        gun.FireRate = 0.2f;
        // A clip cut to three rounds makes the gun run dry within the 60 frames of the loop.
        gun.Clip = 3;
        f.AimSky();
        int shots = 0;
        int last = gun.Clip;
        for (int i = 0; i < 60; i++)
        {
            f.Holder.Shoot();
            // A press inside the FireRate interval is refused, so a shot is counted only when the
            // clip changes.
            if (gun.Clip != last) { shots++; last = gun.Clip; }
            f.Step();
            // Stopping as soon as the reload begins keeps the refill of the clip from being
            // counted as another shot.
            if (gun.gunState >= 3) break;
        }
        // Three rounds spent at 0.2 s apart, then the fourth shot finds the clip empty and starts a reload.
        Assert.Equal(3, shots);
        Assert.Equal(0, gun.Clip);
        Assert.InRange(gun.gunState, 3, 4);
        // A press during the reload must neither fire nor take the empty clip below zero.
        f.Holder.Shoot();
        Assert.Equal(0, gun.Clip);
        f.Seconds(1.6f);
        Assert.Equal(0, gun.gunState);
        Assert.Equal(gun.ClipSize, gun.Clip);
    }

    [Fact]
    public void The_bolt_rifle_cools_down_then_works_the_bolt_before_the_next_shot()
    {
        var f = new GunFixture(weapon: 3, clip_level: 1);
        var gun = f.Gun;
        f.AimSky();
        f.Holder.Shoot();
        Assert.Equal(1, gun.gunState);
        Assert.Equal(0, gun.AmmoIn);
        // timefire changes with each shot, so comparing it with this value tells whether a later
        // press was refused.
        float fired = gun.timefire;

        // No shot during the cooldown or the bolt cycle, however often fire is pressed.
        int frames = 0;
        // Both conditions matter: the state must be back at 0 and a round must be loaded before
        // the rifle can fire again.
        while (gun.gunState != 0 || gun.AmmoIn < 1)
        {
            f.Holder.Shoot();
            Assert.Equal(fired, gun.timefire);
            f.Step();
            Assert.True(++frames < 200, "the bolt cycle never finished");
        }
        // 0.8 s of cooldown and 0.9 of a 1 s bolt clip.
        Assert.InRange(frames * GunFixture.Frame, 1.6f, 1.9f);
        Assert.Equal(1, gun.AmmoIn);
        f.Holder.Shoot();
        Assert.NotEqual(fired, gun.timefire);
    }

    [Fact]
    public void A_bolt_rifle_without_a_bolt_clip_does_not_stick()
    {
        var f = new GunFixture(weapon: 3, clip_level: 2, bolt_clip: false);
        f.Log.Expect("no clip named 'Bolt'");
        var gun = f.Gun;
        f.AimSky();
        for (int shot = 0; shot < 3; shot++)
        {
            int frames = 0;
            // The wait stands before the shot, so the second and third passes prove that the gun
            // recovered from the shot before. The frame cap turns a stuck gun into a failure
            // instead of an endless loop.
            while (gun.gunState != 0 || gun.AmmoIn < 1) { f.Step(); Assert.True(++frames < 300, "stuck in state " + gun.gunState); }
            f.Holder.Shoot();
        }
    }

    [Fact]
    public void The_bolt_wait_ends_when_its_clip_is_stopped_midway()
    {
        var f = new GunFixture(weapon: 3, clip_level: 1);
        var gun = f.Gun;
        f.AimSky();
        f.Holder.Shoot();
        int frames = 0;
        // State 2 is the bolt clip playing; the clip has to be stopped inside it, or the test
        // would only see the normal end of the cycle.
        while (gun.gunState != 2) { f.Step(); Assert.True(++frames < 200); }
        gun.anim!.Stop();
        f.Step(2);
        Assert.Equal(0, gun.gunState);
        // Cutting the clip short must still load the round, or the rifle would be ready but empty.
        Assert.Equal(gun.clip_size_bullets, gun.AmmoIn);
    }

    [Fact]
    public void The_rocket_launcher_loads_from_the_saved_rockets_and_reports_when_empty()
    {
        var f = new GunFixture(weapon: 4, clip_level: 1, rockets: 1);
        var gun = f.Gun;
        Assert.Equal(2, gun.AmmoPack); // clip level + saved rockets
        f.AimSky();
        int fired = 0;
        for (int i = 0; i < 60 * 12; i++)
        {
            float before = gun.timefire;
            f.Holder.Shoot();
            // Fire is pressed on every frame, and a changed timefire marks the presses that really
            // launched a rocket.
            if (gun.timefire != before) fired++;
            f.Step();
        }
        // The loaded rocket and the two from stock.
        Assert.Equal(3, fired);
        Assert.Equal(0, gun.AmmoPack);
        // One message per launch, so three launches from one loaded rocket and a stock of 1 + 1.
        Assert.Equal(3, f.HudLog.seen.Count(s => s == "rocket_used"));
        Assert.Contains("rocket_finished", f.HudLog.seen);
        Assert.Contains("update_rocket_value 0", f.HudLog.seen);
    }

    [Fact]
    public void A_head_shot_scores_once_and_carries_1000_more_damage()
    {
        var f = new GunFixture(weapon: 3, level: 10, clip_level: 3);
        var gun = f.Gun;
        gun.head_shot_obj = f.World.CreateObject("head_shot_banner");
        gun.head_shot_obj.SetActive(false);
        // Health far above the damage keeps the soldier standing, so the second shot meets the
        // same head.
        f.SoldierHealth.health_value = 100000;
        f.AimHead();
        f.ShootAndLand();
        Assert.Equal(1, Gun.head_shot_count);
        // The first hit removes the head's tag. The second shot along the same line is therefore
        // an ordinary hit, with no bonus and no second count.
        Assert.Equal(GameObject.Untagged, f.Head.Tag);
        Assert.Equal(1000f + gun.gun_damage, gun.last_damage);
        Assert.Same(f.Soldier, gun.last_target);
        Assert.Equal(100000 - 1000 - gun.gun_damage, f.SoldierHealth.health_value);
        Assert.True(gun.head_shot_obj.ActiveSelf);

        f.Seconds(1f);
        f.ShootAndLand();
        Assert.Equal(1, Gun.head_shot_count);
        Assert.Equal(gun.gun_damage, gun.last_damage);
    }

    [Fact]
    public void Two_misses_after_the_alarm_cost_the_bolt_rifle_player_12_health()
    {
        var f = new GunFixture(weapon: 3, clip_level: 3);
        f.SoldierHealth.health_value = 100000;
        f.AimBody();
        f.ShootAndLand();           // the hit raises the alarm
        Assert.True(Gun.flag_alarmed);
        f.AimSky();
        Wait(f); f.ShootAndLand();  // a shot at nothing does not count
        f.AimWall();
        Wait(f); f.ShootAndLand();
        // The shot into the sky and the first one into the wall have been fired by now; only the
        // wall shot counts, and one miss is free.
        Assert.Empty(f.PlayerLog.damage);
        Wait(f); f.ShootAndLand();
        Assert.Equal(new[] { 12f }, f.PlayerLog.damage);
        // Paying the penalty sets the count back to zero, so the next one again takes two misses.
        Assert.Equal(0, f.Gun.cons_bullet_miss);
    }

    [Fact]
    public void From_level_8_the_penalty_is_6_and_automatic_guns_never_pay_it()
    {
        var bolt = new GunFixture(weapon: 3, level: 8, clip_level: 3);
        bolt.SoldierHealth.health_value = 100000;
        bolt.AimBody(); bolt.ShootAndLand();
        bolt.AimWall();
        for (int i = 0; i < 2; i++) { Wait(bolt); bolt.ShootAndLand(); }
        Assert.Equal(new[] { 6f }, bolt.PlayerLog.damage);

        var rifle = new GunFixture(weapon: 1);
        rifle.SoldierHealth.health_value = 100000;
        rifle.AimBody(); rifle.ShootAndLand();
        rifle.AimWall();
        // Four misses are twice what costs the bolt rifle its penalty, so an automatic gun that
        // counted them would show damage here.
        for (int i = 0; i < 4; i++) { Wait(rifle); rifle.ShootAndLand(); }
        Assert.Empty(rifle.PlayerLog.damage);
    }

    [Fact]
    public void Arriving_at_a_new_post_clears_the_alarm_and_the_miss_count()
    {
        var f = new GunFixture(weapon: 3, clip_level: 3);
        f.SoldierHealth.health_value = 100000;
        f.AimBody(); f.ShootAndLand();
        f.AimWall(); Wait(f); f.ShootAndLand();
        // One miss must be on record before the move, otherwise the reset below would prove
        // nothing.
        Assert.Equal(1, f.Gun.cons_bullet_miss);

        // These calls, in this order, play the move to a new post: the run, the halt, then the
        // return of the controls.
        f.Gun.run();
        f.Gun.stop();
        f.Gun.active_panel();
        Assert.False(Gun.flag_alarmed);
        Assert.Equal(0, f.Gun.cons_bullet_miss);

        // One miss at the new post, after its alarm, is not yet a penalty.
        f.AimBody(); Wait(f); f.ShootAndLand();
        // A miss carried over from the old post would make this the second one and cost 12 health.
        f.AimWall(); Wait(f); f.ShootAndLand();
        Assert.Empty(f.PlayerLog.damage);
    }

    [Fact]
    public void The_dial_moves_the_zoom_and_hide_gun_leaves_the_scope_first()
    {
        var f = new GunFixture(weapon: 3);
        var gun = f.Gun;
        gun.fov_radial_slider_value(50f);
        // The dial runs to 100 and zoom_value is its fraction, so 50 becomes 0.5 and takes half of
        // zoom_threshold off a view of 40 degrees.
        Assert.Equal(0.5f, gun.zoom_value);
        f.Holder.Zoom();
        f.Step();
        Assert.True(Gun.Zooming);
        Assert.True(ScreenOverlay.Of(f.World).ScopeVisible);
        Assert.Equal(40f - 0.5f * gun.zoom_threshold, f.Camera.FieldOfView, 3);

        f.Player.SendMessage("hide_gun");
        Assert.False(Gun.Zooming);
        Assert.False(ScreenOverlay.Of(f.World).ScopeVisible);
        // No step follows the message, so the field of view has to be restored at once and not
        // eased back over later frames.
        Assert.Equal(gun.fovTemp, f.Camera.FieldOfView);
        Assert.False(gun.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Steps until the gun is ready and loaded, then a quarter second more. Call it between shots,
    /// because a press during the cooldown is refused and the test would count a shot that never
    /// left. It throws after 400 frames rather than loop forever.
    /// </summary>
    static void Wait(GunFixture f)
    {
        int frames = 0;
        while (f.Gun.gunState != 0 || f.Gun.AmmoIn < 1) { f.Step(); if (++frames > 400) throw new Exception("gun never ready"); }
        f.Seconds(0.25f);
    }

    // Slow motion slows the gun's sounds with it, but never below half speed.
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.7f, 0.7f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0f, 0.5f)]
    public void The_gun_s_sound_pitch_follows_the_time_scale_down_to_a_half(float time_scale, float pitch)
    {
        var f = new GunFixture();
        var gun = f.Holder.CurrentGun!;
        gun.audiosource = gun.GameObject.AddComponent<AudioSource>();
        f.Step(2);
        f.World.Time.TimeScale = time_scale;
        f.Step(2);
        // The pitch is the larger of the time scale and 0.5: 0.7 passes through, while 0.3 and a
        // full stop both give 0.5.
        Assert.Equal(pitch, gun.audiosource.Pitch, 3);
    }
}
