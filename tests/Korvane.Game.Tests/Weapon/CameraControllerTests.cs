/*
 * Checks how the view camera answers to kicks, breathing noise, aiming, roll and movement, by
 * stepping a world in frames of 1/60 s and reading the angles and positions that result. ViewRig
 * builds a bare rig with an FPSController and a CharacterMotor on the view. Its tests call the
 * controller or set its public fields, run a counted number of frames, then compare with values
 * worked out by hand. The last class uses GunFixture instead, so that the gun itself writes into
 * the controller. Gun.Zooming is static and outlives a test, so it has to be put back.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Game.Tests.Weapon;

/// <summary>The view camera under a rig, with the controller and a motor on it, as the player rig has them.</summary>
sealed class ViewRig
{
    public const float Frame = 1f / 60f;
    public readonly World World = new(seed: 5);
    public readonly GameObject Rig, View;
    public readonly Camera Camera;
    public readonly FPSController Controller;
    public readonly CharacterMotor Motor;
    public static readonly Vector3 Rest = new(0, 1.65f, 0);

    /// <summary>
    /// The view is put at its rest position before the motor and controller join it, so the first
    /// frame already finds it there. That frame is run here, so the frames a test counts come after
    /// it.
    /// </summary>
    public ViewRig(float fov = 60f)
    {
        // Static state: a value left by an earlier test would change how much of a kick reaches
        // the view.
        Gun.Zooming = false;
        Rig = World.CreateObject("Player");
        View = World.CreateObject("MainCamera", Rig.Transform);
        View.Transform.LocalPosition = Rest;
        Camera = View.AddComponent<Camera>();
        Camera.FieldOfView = fov;
        Motor = View.AddComponent<CharacterMotor>();
        Controller = View.AddComponent<FPSController>();
        World.Run(1, Frame);
    }

    /// <summary>The pitch of the view above its start, in degrees (positive up).</summary>
    public float Pitch => -MathX.WrapSigned(MathX.ToEuler(View.Transform.LocalRotation).X);
    /// <summary>
    /// Signed like Pitch, so a small roll the other way reads as -5 and not 355, but without
    /// Pitch's change of sign.
    /// </summary>
    public float Roll => MathX.WrapSigned(MathX.ToEuler(View.Transform.LocalRotation).Z);
}

public class CameraControllerTests
{
    [Fact]
    public void A_kick_fades_by_a_twentieth_per_frame_and_the_pitch_follows_it()
    {
        var r = new ViewRig();
        // The kick loses 5% in the same frame that shows it: 10 becomes 9.5 after one frame. With
        // the 19 frames below that makes 20, and 10 × 0.95^20 is about 3.585.
        r.Controller.Stun(10f);
        r.World.Run(1, ViewRig.Frame);
        Assert.Equal(9.5f, r.Controller.stunY, 4);
        r.World.Run(19, ViewRig.Frame);
        Assert.Equal(10f * MathF.Pow(0.95f, 20), r.Controller.stunY, 3);
        Assert.InRange(r.Controller.stunY, 3.58f, 3.59f);
        // Compared to one decimal place with the kick already faded, so a view that lagged behind
        // or kept the full 10° would fail.
        Assert.Equal(r.Controller.stunY, r.Pitch, 1);
    }

    [Theory]
    // zoomed, field of view, share of the kick on the view
    [InlineData(false, 20f, 1f)]
    [InlineData(true, 60f, 1f)]
    [InlineData(true, 20f, 1f / 3f)]
    [InlineData(true, 2.5f, 0.1f)]  // never below a tenth
    public void Through_a_sight_the_kick_is_shrunk_by_the_zoom(bool zoomed, float fov, float share)
    {
        // The shares fit field of view / 60 with a floor of 0.1: 20 / 60 gives a third, while 2.5
        // / 60 would be about 0.04 and is held at 0.1. Unzoomed, a field of view of 20 still
        // passes the whole kick.
        var r = new ViewRig(fov);
        try
        {
            // Set after the rig is built, because the constructor clears it.
            Gun.Zooming = zoomed;
            r.Controller.Stun(10f);
            r.World.Run(1, ViewRig.Frame);
            Assert.Equal(9.5f * share, r.Pitch, 2);
        }
        finally { Gun.Zooming = false; }
    }

    [Fact]
    public void With_no_input_and_no_noise_the_view_stays_where_it_started()
    {
        var r = new ViewRig();
        // Taken before the two seconds run, so a drift of the reference itself would show as well.
        var start = r.Controller.originalRotation;
        r.World.Run(120, ViewRig.Frame);
        Assert.True(MathX.Angle(start, r.View.Transform.LocalRotation) < 0.01f);
    }

    [Fact]
    public void Breathing_noise_moves_the_view_only_while_it_is_on_and_stops_at_once()
    {
        var r = new ViewRig();
        r.Controller.Noise = true;
        r.World.Run(300, ViewRig.Frame);
        Assert.NotEqual(0f, r.Controller.noisedeltaX);
        Assert.True(MathX.Angle(r.Controller.originalRotation, r.View.Transform.LocalRotation) > 0.001f);
        r.Controller.Noise = false;
        // One frame is enough: both noise offsets must be exactly 0 then, not fading towards it.
        r.World.Run(1, ViewRig.Frame);
        Assert.Equal(0f, r.Controller.noisedeltaX);
        Assert.Equal(0f, r.Controller.noisedeltaY);
    }

    [Fact]
    public void Breathing_sways_about_the_aim_and_never_walks_it_away()
    {
        var r = new ViewRig(10f);
        r.Controller.Noise = true;
        float most = 0f;
        for (int i = 0; i < 60 * 30; i++)
        {
            r.World.Run(1, ViewRig.Frame);
            // The largest deviation over all 1800 frames is kept, since the last frame alone could
            // catch the sway near its middle.
            most = MathF.Max(most, MathX.Angle(r.Controller.originalRotation, r.View.Transform.LocalRotation));
        }
        // Half a minute through the scope: the sway is seen, and stays within a fraction of a degree.
        Assert.InRange(most, 0.02f, 0.5f);
        // The aim targets stay at zero through the sway, so breathing is not added up in them;
        // once it stops, one frame brings the view back to its start.
        Assert.Equal(0f, r.Controller.rotationXtemp, 3);
        Assert.Equal(0f, r.Controller.rotationYtemp, 3);
        r.Controller.Noise = false;
        r.World.Run(1, ViewRig.Frame);
        Assert.True(MathX.Angle(r.Controller.originalRotation, r.View.Transform.LocalRotation) < 0.01f);
    }

    [Fact]
    public void A_yaw_past_a_full_turn_starts_again_from_zero()
    {
        var r = new ViewRig();
        // The view stands just short of a full turn with its target beyond it. Both drop to
        // exactly 0 and the excess is lost: 400 does not become 40.
        r.Controller.rotationX = 359f;
        r.Controller.rotationXtemp = 400f;
        r.World.Run(1, ViewRig.Frame);
        Assert.Equal(0f, r.Controller.rotationX);
        Assert.Equal(0f, r.Controller.rotationXtemp);
    }

    /// <summary>
    /// One turn is added or taken off before the limits apply: -400 becomes -40 and 370 becomes 10,
    /// both inside. 70 and -75 need no turn and are cut to 60 and -60.
    /// </summary>
    [Theory]
    [InlineData(-400f, -360f, 360f, -40f)]
    [InlineData(370f, -360f, 360f, 10f)]
    [InlineData(70f, -60f, 60f, 60f)]
    [InlineData(-75f, -60f, 60f, -60f)]
    [InlineData(30f, -60f, 60f, 30f)]
    public void ClampAngle_wraps_once_then_clamps(float a, float min, float max, float expected) =>
        Assert.Equal(expected, FPSController.ClampAngle(a, min, max), 4);

    [Fact]
    public void The_look_pitch_and_its_target_stay_within_the_limits()
    {
        var r = new ViewRig();
        // A single large push upwards. The target must stop at exactly 60, while the pitch that
        // follows it may still be up to a degree short after half a second.
        r.Controller.Aim(new Vector2(0f, 10f));
        r.World.Run(30, ViewRig.Frame);
        Assert.Equal(60f, r.Controller.rotationYtemp);
        Assert.InRange(r.Controller.rotationY, 59f, 60f);
    }

    [Fact]
    public void A_roll_offset_fades_by_three_step_times_each_physics_step()
    {
        var r = new ViewRig();
        r.Controller.CameraForceRotation(new Vector3(0, 0, 20f));
        const int steps = 10;
        // Ten physics steps of 0.02 s: twelve frames of 1/60 s hold exactly ten.
        r.World.Run(12, ViewRig.Frame);
        // Each step keeps 1 - 3 × 0.02 = 0.94 of the roll, so ten leave 20 × 0.94^10, about
        // 10.77°.
        Assert.Equal(20f * MathF.Pow(1f - 3f * 0.02f, steps), r.Controller.localCameraRotationOffset.Z, 3);
        Assert.True(r.Roll > 0f);
    }

    [Fact]
    public void Standing_still_the_camera_settles_a_little_above_its_rest_and_a_run_bobs_it()
    {
        var r = new ViewRig();
        // Ten seconds give the height time to settle at 1.65 + 0.3 = 1.95.
        r.World.Run(600, ViewRig.Frame);
        Assert.Equal(Rest.Y + 0.3f, r.View.Transform.LocalPosition.Y, 2);
        Assert.Equal(0f, r.View.Transform.LocalPosition.X, 3);

        // A route run at 8 m/s: half the speed is over 3, the big bob.
        float lo = float.MaxValue, hi = float.MinValue, side = 0f;
        for (int i = 0; i < 120; i++)
        {
            // The parent is moved directly and no speed is set, so the motor's velocity has to
            // come from the displacement.
            r.Rig.Transform.Position += new Vector3(0, 0, 8f * ViewRig.Frame);
            r.World.Run(1, ViewRig.Frame);
            // The local position leaves out the rig's own travel, so what varies here is the bob
            // and sway.
            var p = r.View.Transform.LocalPosition;
            lo = MathF.Min(lo, p.Y); hi = MathF.Max(hi, p.Y); side = MathF.Max(side, MathF.Abs(p.X));
        }
        Assert.True(r.Motor.velocity.Length() > 6f);
        Assert.True(hi - lo > 0.1f, $"bob {hi - lo}");
        Assert.True(side > 0.02f, $"sway {side}");
    }

    static Vector3 Rest => ViewRig.Rest;
}

public class GunToControllerTests
{
    [Fact]
    public void The_gun_kicks_the_view_and_through_the_scope_turns_breathing_on_and_look_down()
    {
        var f = new GunFixture(weapon: 3, clip_level: 2, view_controller: true);
        var view = f.Gun.FPSmotor!;
        Assert.NotNull(view);
        f.AimSky();
        f.Holder.Shoot();
        // No frame has run since the shot, so the kick is still whole; a frame later it would be
        // down by a twentieth.
        Assert.Equal(f.Gun.KickPower, view.stunY);

        f.Seconds(1f);   // the cooldown; one round is left, so no bolt cycle yet
        Assert.Equal(0, f.Gun.gunState);
        f.Holder.Zoom();
        f.Step(2);
        Assert.True(view.Noise);
        Assert.Equal(f.Gun.MouseSensitiveZoom, view.sensitivityXMult);
        Assert.Equal(f.Gun.MouseSensitiveZoom, view.sensitivityYMult);

        // The last round: the bolt cycle through the scope rolls the view, 20° as it opens, then -5° as the case flies.
        f.Holder.Shoot();
        Assert.Equal(1, f.Gun.gunState);
        // The roll starts fading as soon as it is set, so its peaks are gathered frame by frame.
        // The ranges below leave room for what fades before a reading: 15 to 20 for the 20° roll,
        // -5 to -3 for the other.
        float most = 0f, least = 0f;
        for (int i = 0; i < 150; i++)
        {
            f.Step();
            most = MathF.Max(most, view.localCameraRotationOffset.Z);
            least = MathF.Min(least, view.localCameraRotationOffset.Z);
        }
        Assert.InRange(most, 15f, 20f);
        Assert.InRange(least, -5f, -3f);

        // The same call that zoomed in now zooms out, which must end the breathing and restore the
        // normal sensitivity.
        f.Holder.Zoom();
        f.Step(2);
        Assert.False(view.Noise);
        Assert.Equal(f.Gun.MouseSensitive, view.sensitivityXMult);
    }
}
