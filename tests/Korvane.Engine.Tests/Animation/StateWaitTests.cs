/*
 * Drives small animation controllers frame by frame and checks when a polled state is seen to
 * begin and to end. A StateWaiter sits on the animator's own object and reads the current state
 * once per Update. The tests arm it with WaitFor, set a controller parameter, run frames and then
 * read the frame numbers it recorded. Its end step runs inside Update, ahead of the point where
 * transitions fire, so it can clear a parameter or arm the next wait in time for that same frame.
 */
using Korvane.Engine.Animation;

namespace Korvane.Engine.Tests.Animation;

/// <summary>
/// The wait the soldier behaviours use: name a state, notice on some frame that it is current,
/// then run an end step on the first frame it no longer is.
/// </summary>
sealed class StateWaiter : Component
{
    public Animator? Anim;
    public string Awaited = "";
    public bool Waiting, WaitForStart;
    /// <summary>
    /// Both stay at -1 until the frame in question is seen, so the tests can tell "never happened"
    /// from frame 0.
    /// </summary>
    public long BeganFrame = -1, EndedFrame = -1;
    public Action? OnEnd;

    public void WaitFor(string state) { Awaited = state; Waiting = true; WaitForStart = true; BeganFrame = EndedFrame = -1; }

    protected internal override void Update()
    {
        if (!Waiting || Anim == null) return;
        var info = Anim.GetCurrentStateInfo();
        // Until the state has been seen once, "not current" means "not begun yet" and must not
        // count as the end. The return also holds the end back to a later frame than the
        // beginning, even for a state of no length.
        if (WaitForStart)
        {
            if (info.IsName(Awaited)) { WaitForStart = false; BeganFrame = Time.FrameCount; }
            return;
        }
        if (info.IsName(Awaited)) return;
        // Cleared before the callback, which may call WaitFor again; clearing it afterwards would
        // cancel that new wait.
        Waiting = false;
        EndedFrame = Time.FrameCount;
        OnEnd?.Invoke();
    }
}

public class StateWaitTests
{
    const float Frame = 1f / 60f;

    static (World, Animator, StateWaiter) Setup(AnimatorController c)
    {
        var (world, anim) = AnimatorTests.Spawn(c);
        var w = anim.GameObject.AddComponent<StateWaiter>();
        w.Anim = anim;
        return (world, anim, w);
    }

    [Theory]
    [InlineData(0.5f)]   // many frames long
    [InlineData(0.004f)] // shorter than one frame
    [InlineData(0f)]     // no length at all: over as soon as it begins
    public void A_waited_state_is_seen_to_begin_and_to_end(float length)
    {
        // The invariant culture keeps the decimal point, since 0,5 would not be valid JSON.
        var c = AnimatorController.Parse("t", $$"""
            { "parameters": [ {"name":"go","type":"bool"} ],
              "states": [ {"name":"idle","length":1,"loop":true}, {"name":"react","length":{{length.ToString(System.Globalization.CultureInfo.InvariantCulture)}} } ],
              "transitions": [ {"from":"idle","to":"react","conditions":[{"parameter":"go","mode":"if"}],"duration":0.1},
                               {"from":"react","to":"idle","hasExitTime":true,"exitTime":1,"duration":0.1} ] }
            """);
        var (world, anim, w) = Setup(c);
        world.Run(3);
        anim.SetBool("go", true);
        w.WaitFor("react");
        // go is a bool and stays set, so idle would move to react again if the end step did not
        // clear it.
        w.OnEnd = () => anim.SetBool("go", false);
        world.Run(60);
        Assert.True(w.BeganFrame >= 0, "the state's start was never seen");
        Assert.True(w.EndedFrame > w.BeganFrame, "the state's end was never seen");
        Assert.False(w.Waiting);
        Assert.True(anim.GetCurrentStateInfo().IsName("idle"));
        // Half a second is 30 frames at 60 a second, with one frame of slack on either side.
        if (length >= 0.5f) Assert.InRange(w.EndedFrame - w.BeganFrame, 29, 31);
    }

    [Fact]
    public void The_new_state_is_current_on_the_first_frame_after_its_transition_fired()
    {
        var c = AnimatorController.Parse("t", """
            { "parameters": [ {"name":"go","type":"trigger"} ],
              "states": [ {"name":"idle","length":1,"loop":true}, {"name":"blink","length":0} ],
              "transitions": [ {"from":"idle","to":"blink","conditions":[{"parameter":"go","mode":"if"}],"duration":0.25},
                               {"from":"blink","to":"idle","hasExitTime":true,"exitTime":1,"duration":0.25} ] }
            """);
        var (world, anim, _) = Setup(c);
        world.Step(Frame);
        anim.SetTrigger("go");
        world.Step(Frame); // fires after Update of this frame
        Assert.True(anim.GetCurrentStateInfo().IsName("blink"));
        Assert.True(anim.IsInTransition());
        // The first blend lasts 0.25 s, or 15 frames, yet the zero-length state is left one frame
        // in: a running blend does not delay the next transition.
        world.Step(Frame);
        Assert.True(anim.GetCurrentStateInfo().IsName("idle"));
    }

    [Fact]
    public void Route_walker_hit_sequence_runs_through_the_sample_controller()
    {
        var c = AnimatorController.Load("soldier_basic", AnimatorTests.ContentFile("animation/soldier_basic.json"));
        var (world, anim, w) = Setup(c);
        anim.SetFloat("mover_speed", 0.2f);
        world.Run(5);
        Assert.True(anim.GetCurrentStateInfo().IsName("walk"));

        var seen = new List<string>();
        anim.SetBool("being_hit", true);
        w.WaitFor("hit_state");
        // The handler replaces itself while it runs. The running delegate finishes normally, and
        // the new one answers for the second wait.
        w.OnEnd = () =>
        {
            seen.Add("hit_state");
            anim.SetBool("being_hit", false);
            anim.SetBool("being_react", true);
            w.WaitFor("first_reaction_state");
            w.OnEnd = () => { seen.Add("first_reaction_state"); anim.SetBool("being_react", false); };
        };
        world.Run(180);
        Assert.Equal(["hit_state", "first_reaction_state"], seen);
    }
}
