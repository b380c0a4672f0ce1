/*
 * Turns a named pose and its timing into joint angles and offsets for a thirteen-joint soldier
 * figure. HumanFigure parses the pose name, then each LateUpdate passes its single reused
 * PoseFrame to Evaluate, which clears it and fills it. Carry and Aim lay down a base arm and rifle
 * stance that many poses then adjust, so they have to run before those adjustments. Nothing here
 * keeps state between calls: blending, recoil decay and phase all live in HumanFigure, which
 * converts the angles to quaternions and adds the offsets to rest positions.
 */
using System.Numerics;

namespace Korvane.Engine.Animation;

/// <summary>The poses a <see cref="HumanFigure"/> knows; controller states and clips name them.</summary>
public enum FigurePose { Idle, Look, Walk, Run, Aim, Shoot, Crouch, Hit, Death, Reload }

/// <summary>Joints of the figure, in the order of <see cref="HumanFigure.PartNames"/>.</summary>
public enum FigureJoint
{
    /// <summary>
    /// The numeric values index PoseFrame.Euler and HumanFigure's name, rest position and parent
    /// tables, so reordering means changing all of them together. Parents come before their
    /// children because HumanFigure creates joints in this order and looks up the parent already
    /// made.
    /// </summary>
    Rig, Pelvis, Torso, Head, ArmUpperL, ArmLowerL, ArmUpperR, ArmLowerR, LegUpperL, LegLowerL, LegUpperR, LegLowerR, Rifle,
}

/// <summary>One evaluated pose: local Euler angles per joint and the three joint offsets that move.</summary>
internal sealed class PoseFrame
{
    /// <summary>
    /// Has to equal the number of FigureJoint members, since it sizes the arrays here and in
    /// HumanFigure and bounds its loops.
    /// </summary>
    public const int Joints = 13;
    public readonly Vector3[] Euler = new Vector3[Joints];
    /// <summary>
    /// Metres added to the rest position of the joint, not absolute positions; the other joints
    /// only rotate.
    /// </summary>
    public Vector3 RigOffset, PelvisOffset, RifleOffset;

    /// <summary>
    /// The frame is reused, so without this a joint the new pose leaves unset would keep the angle
    /// of the previous one.
    /// </summary>
    public void Clear()
    {
        Array.Clear(Euler);
        RigOffset = PelvisOffset = RifleOffset = Vector3.Zero;
    }
}

/// <summary>
/// The pose library. Angles are degrees in the game's Euler convention: a negative X swings a
/// hanging limb forward (and tips a torso back), a positive knee angle folds the shin back.
/// Cycles take a phase in [0, 1); one-shot poses take their progress in [0, 1].
/// </summary>
internal static class FigurePoses
{
    const float Tau = MathF.PI * 2f;

    /// <summary>
    /// Matches whole names regardless of case; null, empty or unknown names fall through to Idle
    /// without an error.
    /// </summary>
    public static FigurePose Parse(string? name) => (name ?? "").ToLowerInvariant() switch
    {
        "look" or "idle_look" or "look_here_there" => FigurePose.Look,
        "walk" or "patrol" => FigurePose.Walk,
        "run" or "sprint" => FigurePose.Run,
        "aim" or "cover_aim" => FigurePose.Aim,
        "shoot" or "fire" => FigurePose.Shoot,
        "crouch" or "cover" => FigurePose.Crouch,
        "hit" or "react" => FigurePose.Hit,
        "death" or "die" or "dead" => FigurePose.Death,
        "reload" => FigurePose.Reload,
        _ => FigurePose.Idle,
    };

    /// <summary>True for poses whose progress runs once from 0 to 1 rather than cycling.</summary>
    public static bool IsOneShot(FigurePose p) => p is FigurePose.Hit or FigurePose.Death or FigurePose.Reload;

    /// <summary>
    /// Each pose reads only some inputs: phase drives Look, Walk and Run, progress drives Hit,
    /// Death and Reload, time drives the breathing of Idle and Look, and recoil reaches only the
    /// poses built on Aim.
    /// </summary>
    public static void Evaluate(FigurePose pose, float phase, float progress, float time, float recoil, PoseFrame f)
    {
        f.Clear();
        var e = f.Euler;
        switch (pose)
        {
            case FigurePose.Idle:
            case FigurePose.Look:
            {
                // One breath takes 3.6 seconds of game time, independent of the clip's phase, so
                // clip length does not alter it.
                float breath = MathF.Sin(time * Tau / 3.6f);
                Carry(f, breath * 0.006f);
                e[(int)FigureJoint.Torso] = new(-1.5f + breath * 1.2f, 0, 0);
                e[(int)FigureJoint.Head] = new(2f - breath * 0.8f, 0, 0);
                e[(int)FigureJoint.LegUpperL] = new(0, 0, -3);
                e[(int)FigureJoint.LegUpperR] = new(0, 0, 3);
                if (pose == FigurePose.Look)
                {
                    float s = MathF.Sin(phase * Tau);
                    // Set after the whole-vector assignments above, which would reset Y. The head
                    // is a child of the torso, so the turns add up: at phase 0.25 it faces 55 + 18
                    // = 73 degrees to the side.
                    e[(int)FigureJoint.Head].Y = 55f * s;
                    e[(int)FigureJoint.Torso].Y = 18f * s;
                }
                break;
            }
            case FigurePose.Walk:
            case FigurePose.Run:
            {
                bool run = pose == FigurePose.Run;
                float swingAmp = run ? 42f : 24f, kneeAmp = run ? 75f : 40f;
                float s = MathF.Sin(phase * Tau), c = MathF.Cos(phase * Tau);
                Carry(f, 0f);
                e[(int)FigureJoint.LegUpperL] = new(-swingAmp * s, 0, 0);
                e[(int)FigureJoint.LegUpperR] = new(swingAmp * s, 0, 0);
                // The knee folds while its leg swings forward.
                e[(int)FigureJoint.LegLowerL] = new(5f + kneeAmp * MathF.Max(0f, -c), 0, 0);
                // Opposite signs of c mean only one knee folds at a time, and neither drops below
                // 5 degrees. Walking at phase 0, the right knee is at 45 and the left at 5.
                e[(int)FigureJoint.LegLowerR] = new(5f + kneeAmp * MathF.Max(0f, c), 0, 0);
                e[(int)FigureJoint.Torso] = new(run ? 14f : 3f, 5f * s, 0);
                e[(int)FigureJoint.Head] = new(run ? -8f : -1f, -4f * s, 0);
                e[(int)FigureJoint.Pelvis] = new(0, -6f * s, 0);
                float bob = MathF.Abs(MathF.Sin(phase * Tau));
                f.PelvisOffset = new(0, (run ? -0.06f : -0.025f) * (1f - bob), 0);
                if (run)
                {
                    // Adjusts the value Carry wrote, from -20 to -30 degrees.
                    e[(int)FigureJoint.ArmUpperR].X -= 10f;
                    f.RifleOffset.Y += 0.03f * s;
                }
                break;
            }
            case FigurePose.Aim:
            case FigurePose.Shoot:
                Aim(f, recoil);
                e[(int)FigureJoint.LegUpperL] = new(-8, 0, -6);
                e[(int)FigureJoint.LegLowerL] = new(10, 0, 0);
                e[(int)FigureJoint.LegUpperR] = new(6, 0, 6);
                e[(int)FigureJoint.LegLowerR] = new(4, 0, 0);
                e[(int)FigureJoint.Torso].Y += 4f;
                break;
            case FigurePose.Crouch:
                Aim(f, recoil);
                // Down on the right knee, left foot planted ahead.
                f.PelvisOffset = new(0, -0.43f, 0);
                // Thigh and shin angles cancel (-80 + 80), which keeps the left shin upright; on
                // the right, -5 + 95 = 90 lays the shin level.
                e[(int)FigureJoint.LegUpperL] = new(-80, 0, -4);
                e[(int)FigureJoint.LegLowerL] = new(80, 0, 0);
                e[(int)FigureJoint.LegUpperR] = new(-5, 0, 6);
                e[(int)FigureJoint.LegLowerR] = new(95, 0, 0);
                // Added rather than assigned, to keep the recoil tilt from Aim: at full recoil the
                // torso is at -6 + 12 = 6 degrees.
                e[(int)FigureJoint.Torso].X += 12f;
                e[(int)FigureJoint.Head].X -= 10f;
                break;
            case FigurePose.Hit:
            {
                Carry(f, 0f);
                float u = MathX.Clamp01(progress);
                // Fast kick back, slow recovery.
                float j = u < 0.2f ? u / 0.2f : MathF.Max(0f, 1f - (u - 0.2f) / 0.8f);
                // Smoothstep eases both ends. Progress 0.1 and 0.6 each give j = 0.5, so the torso
                // tips back 12 degrees; at 0 and 1 j is 0, leaving the plain Carry stance.
                j = j * j * (3f - 2f * j);
                e[(int)FigureJoint.Torso] = new(-24f * j, 12f * j, 6f * j);
                e[(int)FigureJoint.Head] = new(-22f * j, 0, -8f * j);
                e[(int)FigureJoint.ArmUpperL] += new Vector3(15f * j, 0, -35f * j);
                e[(int)FigureJoint.ArmUpperR] += new Vector3(10f * j, 0, 25f * j);
                e[(int)FigureJoint.LegLowerL] = new(18f * j, 0, 0);
                e[(int)FigureJoint.LegLowerR] = new(8f * j, 0, 0);
                f.PelvisOffset = new(0, -0.04f * j, -0.06f * j);
                break;
            }
            case FigurePose.Death:
            {
                float u = MathX.Clamp01(progress);
                // Knees buckle first, then the body topples back and lands.
                float buckle = MathX.Clamp01(u / 0.35f);
                // Runs from progress 0.15 to 0.9, overlapping the buckle that ends at 0.35.
                // Squaring makes the topple accelerate: at 0.525 the ramp is 0.5, fall is 0.25 and
                // the rig has tipped 21.5 degrees.
                float fall = MathX.Clamp01((u - 0.15f) / 0.75f);
                fall *= fall;
                f.RigOffset = new(0, 0.12f * fall, -0.25f * buckle);
                // The rig's origin is at the feet, so this one rotation lays the whole body down.
                e[(int)FigureJoint.Rig] = new(-86f * fall, 0, 0);
                // The factor (1 - fall) undoes the buckle as the body topples, so the pelvis
                // offset is back at zero once it lies flat.
                f.PelvisOffset = new(0, -0.18f * buckle * (1f - fall), 0);
                e[(int)FigureJoint.LegUpperL] = new(-30f * buckle * (1f - fall) - 5f, 0, -8f * fall);
                e[(int)FigureJoint.LegLowerL] = new(45f * buckle * (1f - fall) + 8f, 0, 0);
                e[(int)FigureJoint.LegUpperR] = new(-20f * buckle * (1f - fall) - 12f * fall, 0, 10f * fall);
                e[(int)FigureJoint.LegLowerR] = new(35f * buckle * (1f - fall) + 20f * fall, 0, 0);
                e[(int)FigureJoint.Torso] = new(-15f * buckle, 0, 0);
                e[(int)FigureJoint.Head] = new(-25f * fall, 20f * fall, 0);
                e[(int)FigureJoint.ArmUpperL] = new(-40f * buckle - 60f * fall, 0, -30f - 40f * fall);
                e[(int)FigureJoint.ArmLowerL] = new(-20f, 0, 0);
                e[(int)FigureJoint.ArmUpperR] = new(-30f * buckle - 80f * fall, 0, 25f + 50f * fall);
                e[(int)FigureJoint.ArmLowerR] = new(-35f, 0, 0);
                // The rifle slips out of the hands and lies beside the body.
                f.RifleOffset = new(0.35f * fall, 0.2f - 0.05f * fall, 0.15f - 0.4f * buckle);
                // The rifle stays a child of the torso, so these angles and the offset are
                // relative to the falling body.
                e[(int)FigureJoint.Rifle] = new(50f * buckle, -60f * fall, 70f * fall);
                break;
            }
            case FigurePose.Reload:
            {
                Carry(f, 0f);
                float u = MathX.Clamp01(progress);
                // Rises from 0 to 1 at half progress and returns to 0, so the reload starts and
                // ends in the Carry stance.
                float w = MathF.Sin(MathF.PI * u);
                e[(int)FigureJoint.Rifle] += new Vector3(25f * w, 20f * w, 15f * w);
                e[(int)FigureJoint.ArmUpperL] += new Vector3(25f * w, 0, -10f * w);
                // Two full back-and-forth strokes of the forearm, scaled by w so the second
                // quarter's peak is larger than the first's.
                e[(int)FigureJoint.ArmLowerL] += new Vector3(30f * w * MathF.Sin(Tau * 2f * u), 0, 0);
                e[(int)FigureJoint.Head] = new(18f * w, 0, 0);
                e[(int)FigureJoint.Torso] = new(6f * w, 0, 0);
                break;
            }
        }
    }

    // Rifle held across the chest, muzzle low and left.
    static void Carry(PoseFrame f, float lift)
    {
        var e = f.Euler;
        e[(int)FigureJoint.ArmUpperR] = new(-20, 0, 10);
        e[(int)FigureJoint.ArmLowerR] = new(-70, -25, 0);
        e[(int)FigureJoint.ArmUpperL] = new(-35, 25, -8);
        e[(int)FigureJoint.ArmLowerL] = new(-55, 20, 0);
        e[(int)FigureJoint.Rifle] = new(35, -30, 0);
        // Replaces the whole offset, so a caller's own rifle shift has to come after this call.
        f.RifleOffset = new(0.05f, lift, 0f);
    }

    // Rifle at the right shoulder, muzzle forward; recoil kicks it back and up.
    static void Aim(PoseFrame f, float recoil)
    {
        var e = f.Euler;
        e[(int)FigureJoint.ArmUpperR] = new(-55, 0, 35);
        e[(int)FigureJoint.ArmLowerR] = new(-60, -40, 0);
        e[(int)FigureJoint.ArmUpperL] = new(-80, 30, -5);
        e[(int)FigureJoint.ArmLowerL] = new(-15, 15, 0);
        e[(int)FigureJoint.Torso] = new(-6f * recoil, 0, 0);
        e[(int)FigureJoint.Head] = new(6, 8, 0);
        // Adds to the torso's tilt through the parent joint: at full recoil the muzzle rises 6 + 9
        // = 15 degrees.
        e[(int)FigureJoint.Rifle] = new(-9f * recoil, 0, 0);
        f.RifleOffset = new(0.1f, 0.13f, -0.2f - 0.06f * recoil);
    }
}
