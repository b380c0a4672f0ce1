using Korvane.Engine;
using Korvane.Engine.Animation;
using Korvane.Game;

namespace Korvane.Game.Tests.Behaviours;

/// <summary>Waits on one named state and records the frame its end step ran.</summary>
public class wait_probe : soldier_behaviour
{
    public readonly List<(string state, long frame)> ended = new();
    public void wait(string state) => wait_for_state(state);

    protected override void Update()
    {
        if (!check_alive()) return;
        run_state_wait();
    }

    protected override void state_ended(string state) => ended.Add((state, World.Time.FrameCount));
}

public class StateWaitTests
{
    const float Frame = 1f / 60f;

    // A stands until "go"; S is the awaited state; without a way out S holds the body for good.
    static (World world, Animator anim, wait_probe probe, TestLog log) Body(float length, bool loop, bool way_out)
    {
        var scene = new TestScene(seed: 1);
        var log = scene.Log;
        var world = scene.World;
        string exit = way_out ? """, { "from": "S", "to": "B", "conditions": [], "duration": 0, "hasExitTime": true, "exitTime": 1.0 }""" : "";
        var controller = AnimatorController.Parse("probe", $$"""
            { "parameters": [ { "name": "go", "type": "bool" } ],
              "entry": "A",
              "states": [ { "name": "A", "length": 1, "loop": true }, { "name": "S", "length": {{length}}, "loop": {{(loop ? "true" : "false")}} },
                          { "name": "B", "length": 1, "loop": true } ],
              "transitions": [ { "from": "A", "to": "S", "conditions": [ { "parameter": "go", "mode": "if" } ], "duration": 0 } {{exit}} ] }
            """);
        var go = world.CreateObject("soldier");
        var anim = go.AddComponent<Animator>();
        anim.Controller = controller;
        var probe = go.AddComponent<wait_probe>();
        world.Run(1, Frame);
        return (world, anim, probe, log);
    }

    [Fact]
    public void A_state_one_frame_long_is_seen_on_the_frame_it_is_current_and_its_end_runs_the_next()
    {
        var (world, anim, probe, log) = Body(length: 0.001f, loop: false, way_out: true);
        probe.wait("S");
        anim.SetBool("go", true);
        long first = world.Time.FrameCount; // the number the next frame's behaviours see

        world.Run(1, Frame); // the body enters S after this frame's behaviours
        Assert.True(probe.wait_for_anim_start);
        world.Run(1, Frame); // current now: seen; the body leaves at once
        Assert.False(probe.wait_for_anim_start);
        Assert.Empty(probe.ended);
        world.Run(1, Frame);

        Assert.Equal([("S", first + 2)], probe.ended); // the third frame: the first S is not current
        Assert.False(probe.waiting_end_state);
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("stopped waiting"));
    }

    // A state that ends by itself, one that loops, one with no way out, one the body never enters:
    // the end step always runs, once, and only the stuck waits give up (after the bound).
    [Theory]
    [InlineData(0.5f, false, true, true, 0.5f, false)]
    [InlineData(0.5f, true, false, true, 1.5f, true)]
    [InlineData(0.5f, false, false, true, 1.5f, true)]
    [InlineData(0.5f, false, true, false, 3.0f, true)]
    public void Every_wait_ends_and_stuck_ones_give_up_after_the_bound(float length, bool loop, bool way_out, bool enters,
        float ends_after, bool gives_up)
    {
        var (world, anim, probe, log) = Body(length, loop, way_out);
        probe.wait("S");
        if (enters) anim.SetBool("go", true);
        long asked = world.Time.FrameCount;

        world.Run((int)(6f / Frame), Frame);

        var end = Assert.Single(probe.ended);
        Assert.Equal("S", end.state);
        float seconds = (end.frame - asked) * Frame;
        Assert.InRange(seconds, ends_after, ends_after + 0.1f);
        Assert.Equal(gives_up, log.Lines.Any(l => l.Text == "'soldier' stopped waiting for state S: " +
            (enters ? "it does not end" : "it never began")));
    }

    [Fact]
    public void The_bounds_are_designer_fields()
    {
        var (world, _, probe, _) = Body(0.5f, false, true);
        probe.state_start_timeout = 1f;
        probe.wait("S");
        long asked = world.Time.FrameCount;
        world.Run(120, Frame);
        var end = Assert.Single(probe.ended);
        Assert.InRange((end.frame - asked) * Frame, 1f, 1.1f);
    }
}
