/*
 * Checks the animator's state machine: parameters, triggers, exit times, blending, time scaling,
 * and the errors raised for malformed controller documents. Most tests parse a small JSON
 * controller, attach it to an object through Spawn, step the world and read the state from
 * GetCurrentStateInfo. Frame counts are chosen from clip lengths at 60 frames a second, so
 * changing a length in the JSON means changing the counts too. ContentFile and Spawn are internal,
 * and the figure tests use ContentFile as well.
 */
using Korvane.Engine.Animation;

namespace Korvane.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// One step in seconds. The frame counts in these tests rely on world.Run advancing by the same
    /// amount per frame.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>A file of the repository's content folder, found above the build output or this source file.</summary>
    internal static string ContentFile(string relative, [System.Runtime.CompilerServices.CallerFilePath] string source = "")
    {
        // Climbs from the build output to the drive root first, then from the folder of the
        // calling source file, whose path the compiler fills in through CallerFilePath. The second
        // walk helps when the build output lies outside the repository.
        foreach (var start in new[] { AppContext.BaseDirectory, Path.GetDirectoryName(source) ?? "" })
            for (var dir = string.IsNullOrEmpty(start) ? null : new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var p = Path.Combine(dir.FullName, "content", relative);
                if (File.Exists(p)) return p;
            }
        // Reached only when both walks end at the root without a match, so callers get an existing
        // path or an exception, never null.
        throw new FileNotFoundException(relative);
    }

    /// <summary>
    /// A is listed first and is where the animator starts. Both states loop, so neither ends by
    /// itself, and the duration of 0 lets the switch finish within one step. The doubled dollar
    /// sign keeps single braces as JSON and makes double braces the insertion points.
    /// </summary>
    static AnimatorController TwoStates(string paramJson, string conditionJson) => AnimatorController.Parse("t", $$"""
        { "parameters": [ {{paramJson}} ],
          "states": [ { "name": "A", "length": 1, "loop": true }, { "name": "B", "length": 1, "loop": true } ],
          "transitions": [ { "from": "A", "to": "B", "conditions": [ {{conditionJson}} ], "duration": 0 } ] }
        """);

    /// <summary>
    /// No frame has run on return, so a test can still set parameters or add a log sink before the
    /// first evaluation.
    /// </summary>
    internal static (World world, Animator anim) Spawn(AnimatorController c)
    {
        var world = new World(1);
        var go = world.CreateObject("soldier");
        var anim = go.AddComponent<Animator>();
        anim.Controller = c;
        return (world, anim);
    }

    /// <summary>
    /// Each row holds a parameter, a condition on it and the call that makes the condition true.
    /// The starting value must fail the condition: "less than 0.5" therefore starts at 1 and
    /// "ifnot" starts at true, since 0 or false would leave A at once.
    /// </summary>
    public static TheoryData<string, string, Action<Animator>> ParameterCases => new()
    {
        { """{"name":"p","type":"float"}""", """{"parameter":"p","mode":"greater","threshold":0.5}""", a => a.SetFloat("p", 0.6f) },
        { """{"name":"p","type":"float","default":1}""", """{"parameter":"p","mode":"less","threshold":0.5}""", a => a.SetFloat("p", 0.4f) },
        { """{"name":"p","type":"int"}""", """{"parameter":"p","mode":"equals","threshold":3}""", a => a.SetInteger("p", 3) },
        { """{"name":"p","type":"int"}""", """{"parameter":"p","mode":"notequal","threshold":0}""", a => a.SetInteger("p", 2) },
        { """{"name":"p","type":"bool"}""", """{"parameter":"p","mode":"if"}""", a => a.SetBool("p", true) },
        { """{"name":"p","type":"bool","default":true}""", """{"parameter":"p","mode":"ifnot"}""", a => a.SetBool("p", false) },
        { """{"name":"p","type":"trigger"}""", """{"parameter":"p","mode":"if"}""", a => a.SetTrigger("p") },
    };

    [Theory, MemberData(nameof(ParameterCases))]
    public void Each_parameter_kind_drives_its_transition(string param, string condition, Action<Animator> set)
    {
        var (world, anim) = Spawn(TwoStates(param, condition));
        // Five frames spent in A show that the starting value does not fire the transition; after
        // the setter a single step must be enough.
        world.Run(5);
        Assert.True(anim.GetCurrentStateInfo().IsName("A"));
        set(anim);
        world.Step(Frame);
        Assert.True(anim.GetCurrentStateInfo().IsName("B"));
    }

    [Fact]
    public void Trigger_is_consumed_by_the_transition_that_uses_it_and_kept_otherwise()
    {
        var c = AnimatorController.Parse("t", """
            { "parameters": [ {"name":"go","type":"trigger"} ],
              "states": [ {"name":"A","length":1,"loop":true}, {"name":"B","length":0.1}, {"name":"C","length":1,"loop":true} ],
              "transitions": [ {"from":"A","to":"B","conditions":[{"parameter":"go","mode":"if"}],"duration":0},
                               {"from":"B","to":"C","hasExitTime":true,"exitTime":1,"duration":0},
                               {"from":"C","to":"A","conditions":[{"parameter":"go","mode":"if"}],"duration":0} ] }
            """);
        var (world, anim) = Spawn(c);
        world.Step(Frame);
        anim.SetTrigger("go");
        world.Step(Frame);
        Assert.True(anim.GetCurrentStateInfo().IsName("B"));
        Assert.False(anim.GetTrigger("go"));
        // B lasts 0.1 seconds, 6 frames, so 20 frames are ample to reach C by exit time. Still
        // being in C also shows the trigger was used up, because a trigger left set would have
        // moved C on to A.
        world.Run(20);
        Assert.True(anim.GetCurrentStateInfo().IsName("C"));

        // Set while in B, where nothing tests it: it waits for C's transition.
        anim.Play("B");
        anim.SetTrigger("go");
        // About 6 frames finish B, then C's transition takes the waiting trigger. Were it not
        // consumed there, A's own transition could fire on it and lead back to B.
        world.Run(10);
        Assert.True(anim.GetCurrentStateInfo().IsName("A"));
        Assert.False(anim.GetTrigger("go"));
    }

    [Fact]
    public void Exit_time_fires_when_the_clip_has_played_and_normalized_time_counts_loops()
    {
        var c = AnimatorController.Parse("t", """
            { "states": [ {"name":"once","length":0.5}, {"name":"loop","length":0.25,"loop":true} ],
              "transitions": [ {"from":"once","to":"loop","hasExitTime":true,"exitTime":1,"duration":0.1} ] }
            """);
        var (world, anim) = Spawn(c);
        // The clip of 0.5 seconds is 30 frames long. After 29 it has played about 0.97 of its
        // length, and the single step below completes it.
        world.Run(29);
        Assert.True(anim.GetCurrentStateInfo().IsName("once"));
        world.Step(Frame);
        var info = anim.GetCurrentStateInfo();
        Assert.True(info.IsName("loop"));
        // During a blend the target already counts as the current state, and the state being left
        // is the previous one.
        Assert.True(anim.IsInTransition());
        Assert.True(anim.GetPreviousStateInfo().IsName("once"));
        world.Run(60);
        Assert.False(anim.IsInTransition());
        // 60 frames are 1 second, four rounds of the 0.25 second clip. NormalizedTime is not
        // wrapped at 1: its whole part counts the finished loops.
        Assert.InRange(anim.GetCurrentStateInfo().NormalizedTime, 3.9f, 4.1f);
    }

    [Fact]
    public void Time_scale_zero_freezes_and_speed_scales_state_time()
    {
        var c = AnimatorController.Parse("t", """{ "states": [ {"name":"A","length":1,"loop":true} ] }""");
        var (world, anim) = Spawn(c);
        world.Run(30);
        float t = anim.GetCurrentStateInfo().NormalizedTime;
        world.Time.TimeScale = 0f;
        world.Run(30);
        // Compared exactly, because a time scale of 0 must add nothing at all, not even a rounding
        // error.
        Assert.Equal(t, anim.GetCurrentStateInfo().NormalizedTime);
        world.Time.TimeScale = 1f;
        anim.Speed = 2f;
        world.Run(30);
        // 30 frames at double speed make 1 second of state time, one full round of a clip of
        // length 1.
        Assert.InRange(anim.GetCurrentStateInfo().NormalizedTime - t, 0.99f, 1.01f);
    }

    [Fact]
    public void Unknown_parameter_is_reported_once_and_ignored()
    {
        var sink = new MemoryLogSink();
        var (world, anim) = Spawn(TwoStates("""{"name":"p","type":"bool"}""", """{"parameter":"p","mode":"if"}"""));
        world.Log.AddSink(sink);
        // Five attempts on an undeclared name may log one error between them. The read below must
        // return false without adding another.
        for (int i = 0; i < 5; i++) anim.SetBool("nope", true);
        Assert.False(anim.GetBool("nope"));
        Assert.Single(sink.Errors, l => l.Contains("nope"));
    }

    /// <summary>
    /// Each document breaks one rule: no states, a negative length, an unknown target, an
    /// undeclared parameter, a comparison mode on a bool, a transition with neither condition nor
    /// exit time, an unknown parameter type, and text where a bool belongs. The second value is the
    /// expected place, with indexes counted from zero.
    /// </summary>
    [Theory]
    [InlineData("""{ "states": [] }""", "states")]
    [InlineData("""{ "states": [ {"name":"A","length":-1} ] }""", "states[0].length")]
    [InlineData("""{ "states": [ {"name":"A"} ], "transitions": [ {"from":"A","to":"Z","hasExitTime":true} ] }""", "transitions[0].to")]
    [InlineData("""{ "states": [ {"name":"A"} ], "transitions": [ {"from":"A","to":"A","conditions":[{"parameter":"x","mode":"if"}]} ] }""", "transitions[0].conditions[0].parameter")]
    [InlineData("""{ "parameters":[{"name":"b","type":"bool"}], "states": [ {"name":"A"} ], "transitions": [ {"from":"A","to":"A","conditions":[{"parameter":"b","mode":"greater"}]} ] }""", "transitions[0].conditions[0].mode")]
    [InlineData("""{ "states": [ {"name":"A"} ], "transitions": [ {"from":"A","to":"A"} ] }""", "transitions[0]")]
    [InlineData("""{ "parameters":[{"name":"b","type":"vector"}], "states": [ {"name":"A"} ] }""", "parameters[0].type")]
    [InlineData("""{ "states": [ {"name":"A","loop":"yes"} ] }""", "states[0].loop")]
    public void Bad_documents_name_the_place_and_the_expectation(string json, string place)
    {
        var e = Assert.Throws<AnimatorControllerException>(() => AnimatorController.Parse("bad", json, "animation/bad.json"));
        Assert.Equal(place, e.DocumentPath);
        // The third argument of Parse serves as the label in front of the message, followed by the
        // place and then the explanation. No such file has to exist.
        Assert.StartsWith("animation/bad.json: " + place + ": ", e.Message);
    }

    [Fact]
    public void Sample_soldier_controller_loads_with_its_states_and_parameters()
    {
        var c = AnimatorController.Load("soldier_basic", ContentFile("animation/soldier_basic.json"));
        // The content file is checked by name because a renamed state would otherwise come to
        // light only when something tries to use it.
        foreach (var s in new[] { "idle_state", "walk", "run", "hit_state", "hit_state_2", "first_reaction_state", "shooting_state", "crouch_state", "death" })
            Assert.NotNull(c.FindState(s));
        Assert.Equal(AnimatorParameterType.Trigger, c.FindParameter("die")!.Type);
        Assert.Equal(AnimatorParameterType.Float, c.FindParameter("speed")!.Type);
        Assert.Equal(AnimatorParameterType.Bool, c.FindParameter("shoot")!.Type);

        var (world, anim) = Spawn(c);
        anim.SetFloat("speed", 1f);
        // With speed set before the first frame, one step is enough to reach walk.
        world.Step(Frame);
        Assert.True(anim.GetCurrentStateInfo().IsName("walk"));
        anim.SetTrigger("die");
        world.Run(120);
        var info = anim.GetCurrentStateInfo();
        Assert.True(info.IsName("death"));
        // After 120 frames, 2 seconds, the death clip has played to its end and the state is still
        // current, so nothing leads out of it in that time.
        Assert.True(info.NormalizedTime >= 1f);
    }
}
