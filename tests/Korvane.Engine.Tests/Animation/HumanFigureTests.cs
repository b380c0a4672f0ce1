/*
 * Checks the soldier figure that is posed from the animator's state. Soldier builds an object with
 * the real content controller and a HumanFigure; the tests then set parameters, run frames and
 * measure the parts' positions and rotations. One test skips the world and calls Evaluate and
 * LateUpdate itself, in that order, to measure the allocations of these two alone.
 */
using System.Numerics;
using Korvane.Engine.Animation;

namespace Korvane.Engine.Tests.Animation;

public class HumanFigureTests
{
    static (World, GameObject, HumanFigure, Animator) Soldier()
    {
        var world = new World(1);
        var go = world.CreateObject("soldier");
        var anim = go.AddComponent<Animator>();
        anim.Controller = AnimatorController.Load("soldier_basic", AnimatorTests.ContentFile("animation/soldier_basic.json"));
        var fig = go.AddComponent<HumanFigure>();
        return (world, go, fig, anim);
    }

    [Fact]
    public void Builds_named_parts_of_a_standing_soldier()
    {
        var (world, go, fig, _) = Soldier();
        world.Run(2);
        foreach (var name in HumanFigure.PartNames) Assert.NotNull(fig.Part(name));
        float headY = fig.Part("head")!.Position.Y;
        // The head of a standing figure sits between 1.45 and 1.7 above the ground; the death test
        // expects it below 0.5.
        Assert.InRange(headY, 1.45f, 1.7f);
        Assert.True(go.GetComponentsInChildren<MeshRenderer>().Length >= 15);
        // A spawned copy adopts the copied parts instead of building a second set.
        var copy = world.Instantiate(go);
        world.Run(1);
        // Single fails on none as well as on two, so the copy must have a rig and must not have
        // built another.
        Assert.Single(copy.Transform.Children, t => t.GameObject.Name == "rig");
    }

    [Fact]
    public void Death_state_lays_the_figure_down_and_a_ragdoll_can_switch_posing_off()
    {
        var (world, _, fig, anim) = Soldier();
        world.Run(10);
        anim.SetTrigger("die");
        world.Run(120);
        Assert.Equal(FigurePose.Death, fig.CurrentPose);
        Assert.True(fig.Part("head")!.Position.Y < 0.5f);

        IPoseDriver driver = fig;
        // Switched off before the torso is turned by hand. The rotation must then survive five
        // frames untouched, as a ragdoll needs.
        driver.Active = false;
        var torso = fig.Part("torso")!;
        torso.LocalRotation = Quaternion.Identity;
        world.Run(5);
        Assert.Equal(Quaternion.Identity, torso.LocalRotation);
    }

    [Fact]
    public void Pose_changes_blend_instead_of_snapping()
    {
        var (world, _, fig, anim) = Soldier();
        world.Run(30);
        var leg = fig.Part("leg_upper_l")!;
        anim.SetBool("crouch", true);
        // Read before any frame has run with the new parameter, so this is still the standing
        // pose.
        var before = leg.LocalRotation;
        world.Step(1f / 60f);
        world.Step(1f / 60f);
        // The whole move turns the leg by more than 60 degrees, so staying under 30 after two
        // frames rules out a snap.
        Assert.True(MathX.Angle(before, leg.LocalRotation) < 30f);
        world.Run(30);
        Assert.Equal(FigurePose.Crouch, fig.CurrentPose);
        Assert.True(MathX.Angle(before, leg.LocalRotation) > 60f);
    }

    [Fact]
    public void Posing_and_evaluating_a_frame_allocates_nothing()
    {
        var (world, _, fig, anim) = Soldier();
        anim.SetFloat("speed", 1f);
        // Warm-up frames, so that building the parts and other first-time work fall outside the
        // measurement.
        world.Run(5);
        fig.Fire();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // Speed flips every 25 rounds, so the 200 rounds cover starting and stopping as well
            // as steady walking.
            anim.SetFloat("speed", i % 50 < 25 ? 1f : 0f);
            anim.Evaluate(1f / 60f);
            fig.LateUpdate();
        }
        // The counter belongs to the current thread, so tests running in parallel do not disturb
        // it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
