/*
 * Sets up a range where the guns carry a bullet template, and follows the slow-motion shot that
 * kills the last soldier. Firing puts a live bullet in the world, halves the time scale and raises
 * the static is_golden_bullet flag. At impact the soldier dies and time returns to 1, but the flag
 * stays up until the camera has flown home. Tests fire through F.Holder, call StepToImpact, then
 * step further to see the camera gone. The ways a flight could get stuck, such as a pause, a lost
 * target or a missing clip, are covered too.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;
using Korvane.Game;

namespace Korvane.Game.Tests.Weapon;

/// <summary>The gun range with a kill-cam bullet linked to every gun, built as the shipped one is.</summary>
sealed class KillCamRange
{
    public readonly GunFixture F;
    /// <summary>
    /// The pattern that bullets are made from, not a bullet in flight: it stays out of
    /// F.World.Objects, which is why Bullet reads null before a golden shot.
    /// </summary>
    public readonly GameObject Template;

    public KillCamRange(int weapon = 3, float clip_length = 9f, bool with_camera = true, float sound_level = 0f)
    {
        F = new GunFixture(weapon: weapon, settings: _ => GameManager1.sound_volume = sound_level);
        Template = new GameObject("golden_bullet");
        var ctrl = Template.AddComponent<golden_effect_controller>();
        Template.AddComponent<golden_bullet_starter>();
        Template.AddComponent<fade_in_out>();
        var sounds = Template.AddComponent<golden_bullet_sounds>();
        sounds.bullet_fire_sound = new AudioClip("fire", 0.5f);
        sounds.bullet_hit_sound = new AudioClip("hit", 0.5f);
        var audio = new GameObject("kill_cam_audio");
        audio.Transform.SetParent(Template.Transform, false);
        sounds.audio_player = audio.AddComponent<AudioSource>();
        // Nothing may play by itself, so that IsPlaying reflects a sound started on purpose.
        sounds.audio_player.PlayOnAwake = false;
        if (with_camera)
        {
            var cam = new GameObject("kill_cam");
            cam.Transform.SetParent(Template.Transform, false);
            cam.Transform.LocalPosition = new Vector3(0.4f, 0.1f, -0.8f);
            // The high depth lets this camera win over the player's for as long as it exists.
            cam.AddComponent<Camera>().Depth = 10;
            var anim = cam.AddComponent<LegacyAnimation>();
            anim.PlayAutomatically = false;
            // A length of 0 leaves the animation without clips, which gives the "no clip" case.
            if (clip_length > 0f) anim.Clips = [new LegacyClip(golden_effect_controller.cam_clip, clip_length)];
            cam.AddComponent<kill_cam_pose>();
            cam.AddComponent<goBack_to_player>();
            ctrl.cam_object = cam;
        }
        // The holder's array can have empty slots, hence the null check.
        foreach (var g in F.Holder.Guns) if (g != null) g.golden_bullet_obj = Template;
    }

    /// <summary>
    /// Searched afresh on each read and null once the bullet is gone, which is how StepToImpact
    /// recognises the impact.
    /// </summary>
    public golden_effect_controller? Bullet => F.World.Objects
        .Select(o => o.GetComponent<golden_effect_controller>()).FirstOrDefault(c => c != null && c.IsAlive);

    /// <summary>
    /// The prefix also matches "kill_cam_audio", so the check for a Camera component is what picks
    /// the right object.
    /// </summary>
    public GameObject? Camera => F.World.Objects.FirstOrDefault(o => o.Name.StartsWith("kill_cam") && o.GetComponent<Camera>() != null && o.IsAlive);

    public float TimeScale => F.World.Time.TimeScale;

    /// <summary>Step until the bullet has struck (or a cap of frames); returns the frames taken.</summary>
    public int StepToImpact(int cap = 600)
    {
        // Returns 0 when no bullet is flying. A result equal to the cap means that the bullet
        // never landed, so callers that care must compare it.
        int n = 0;
        while (Bullet != null && n < cap) { F.Step(); n++; }
        return n;
    }
}

public class KillCamTests
{
    [Fact]
    public void With_two_soldiers_left_a_hit_is_ordinary()
    {
        var r = new KillCamRange();
        var other = r.F.World.CreateObject("other");
        // The tag alone makes this bare object count as a soldier still standing, which keeps the
        // kill cam from starting.
        other.Tag = "enemy_soldier";
        other.Transform.Position = new Vector3(40, 0, 60);
        r.F.AimBody();
        r.F.ShootAndLand();
        Assert.Null(r.Bullet);
        Assert.False(golden_effect_controller.is_golden_bullet);
        Assert.Equal(1f, r.TimeScale);
        Assert.Equal(20 * 3 - r.F.Gun.gun_damage, r.F.SoldierHealth.health_value);
    }

    [Theory]
    [InlineData(false)]   // a body shot on the last soldier is golden as well
    [InlineData(true)]    // a golden head shot still counts the head shot
    public void The_last_soldier_dies_in_the_kill_cam_and_time_runs_again_at_impact(bool head)
    {
        var r = new KillCamRange();
        r.F.Gun.head_shot_obj = r.F.World.CreateObject("banner");
        if (head) r.F.AimHead(); else r.F.AimBody();
        r.F.Holder.Shoot();
        Assert.True(golden_effect_controller.is_golden_bullet);
        Assert.Equal(0.5f, r.TimeScale);
        Assert.Equal(1, golden_effect_controller.kill_cams_started);
        // The head shot is counted when the gun fires, before the bullet arrives.
        Assert.Equal(head ? 1 : 0, Gun.head_shot_count);
        r.F.Step(2);
        // The view rides the bullet: the kill cam is what is drawn.
        Assert.Same(r.Camera!.GetComponent<Camera>(), Camera.ActiveOf(r.F.World));
        // The soldier keeps the living tag in mid-flight; death belongs to the impact.
        Assert.Equal("enemy_soldier", r.F.Soldier.Tag);
        // Time keeps slowing after the initial 0.5 but must not drop under 0.1.
        Assert.True(r.TimeScale < 0.5f && r.TimeScale >= 0.1f);

        r.StepToImpact();
        Assert.Equal("dead_soldier", r.F.Soldier.Tag);
        Assert.Equal(1f, r.TimeScale);
        // The camera is still flying home, so the flag holds until it lands.
        Assert.True(golden_effect_controller.is_golden_bullet);
        r.F.Step(60);
        Assert.False(golden_effect_controller.is_golden_bullet);
        Assert.Null(r.Camera);
        Assert.Same(r.F.Camera, Camera.ActiveOf(r.F.World));
        // A tint left behind by the fade would colour the rest of the mission.
        Assert.Equal(Color.Clear, ScreenOverlay.Of(r.F.World).TintColor);
    }

    [Fact]
    public void The_HUD_steps_aside_while_the_bullet_flies_and_comes_back_at_impact()
    {
        var r = new KillCamRange();
        var canvas = r.F.World.CreateObject("hud_canvas");
        var gui = r.F.Hud.AddComponent<InGameGUI>();
        gui.hud_canvas = canvas;
        // One step with the HUD in place before the shot, so that its hiding is seen as a change.
        r.F.Step();
        r.F.AimBody();
        r.F.Holder.Shoot();
        r.F.Step(2);
        Assert.True(golden_effect_controller.is_golden_bullet);
        Assert.False(canvas.ActiveSelf);
        r.StepToImpact();
        Assert.True(canvas.ActiveSelf);
    }

    [Fact]
    public void The_flight_lasts_the_clip_length_over_fourteen_and_a_half_game_seconds()
    {
        var r = new KillCamRange(clip_length: 9f);
        r.F.AimBody();
        double start = r.F.World.Time.TimeAsDouble;
        r.F.Holder.Shoot();
        r.StepToImpact();
        double flight = r.F.World.Time.TimeAsDouble - start;
        // 9 / 14.5 is about 0.62 s, and the margins allow for whole frames. This is game time;
        // slow motion makes the flight longer for the player.
        Assert.InRange(flight, 9.0 / 14.5 - 0.02, 9.0 / 14.5 + 0.03);
    }

    [Fact]
    public void A_pause_during_the_flight_holds_it_and_resuming_carries_on()
    {
        var r = new KillCamRange();
        r.F.AimBody();
        r.F.Holder.Shoot();
        r.F.Step(10);
        var bullet = r.Bullet!;
        var at = bullet.Transform.Position;
        float progress = bullet.speed_lerper;
        // A time scale of 0 is the pause. If the flight wrote its own slow-motion value during
        // these 120 steps, the bullet would move and the pause would be broken.
        r.F.World.Time.TimeScale = 0f;
        r.F.Step(120);
        Assert.Equal(at, bullet.Transform.Position);
        Assert.Equal(progress, bullet.speed_lerper);
        Assert.True(golden_effect_controller.is_golden_bullet);
        r.F.World.Time.TimeScale = 0.3f;
        r.StepToImpact();
        Assert.Equal("dead_soldier", r.F.Soldier.Tag);
        Assert.Equal(1f, r.TimeScale);
    }

    [Theory]
    [InlineData("target gone", 9f, true)]
    [InlineData("no clip", 0f, true)]
    [InlineData("no camera", 9f, false)]
    public void The_kill_cam_always_ends(string _, float clip_length, bool with_camera)
    {
        var r = new KillCamRange(clip_length: clip_length, with_camera: with_camera);
        r.F.AimBody();
        r.F.Holder.Shoot();
        r.F.Step(3);
        // The parameter named _ holds the case label and is read here: the soldier vanishes three
        // steps into the flight, leaving the bullet without a target.
        if (_ == "target gone") Component.Destroy(r.F.Soldier);
        // StepToImpact gives back 600 when it runs out of frames, so a smaller number proves that
        // the bullet ended by itself.
        Assert.True(r.StepToImpact() < 600);
        Assert.Equal(1f, r.TimeScale);
        r.F.Step(90);
        Assert.False(golden_effect_controller.is_golden_bullet);
        Assert.Null(r.Camera);
    }

    [Fact]
    public void Holding_fire_with_an_automatic_rifle_starts_one_kill_cam()
    {
        var r = new KillCamRange(weapon: 1);
        r.F.AimBody();
        // Fire stays pressed during the flight, the camera's return and the time after the kill,
        // and none of these may start a second kill cam.
        for (int i = 0; i < 240; i++) { r.F.Holder.Shoot(); r.F.Step(); }
        Assert.Equal(1, golden_effect_controller.kill_cams_started);
        Assert.Equal("dead_soldier", r.F.Soldier.Tag);
        Assert.False(golden_effect_controller.is_golden_bullet);
        Assert.Equal(1f, r.TimeScale);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.6f, true)]
    public void Kill_cam_sounds_follow_the_sound_level(float level, bool heard)
    {
        var r = new KillCamRange(sound_level: level);
        r.F.AimBody();
        r.F.Holder.Shoot();
        r.F.Step(2);
        var audio = r.F.World.Objects.First(o => o.Name.StartsWith("kill_cam_audio")).GetComponent<AudioSource>()!;
        Assert.Equal(heard, audio.IsPlaying);
        r.StepToImpact();
        // The silent case has to finish as well, so the end of the kill cam cannot depend on a
        // sound having played.
        r.F.Step(60);
        Assert.False(golden_effect_controller.is_golden_bullet);
    }
}
