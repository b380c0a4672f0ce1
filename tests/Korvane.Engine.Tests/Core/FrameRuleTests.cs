/*
 * Pins down when changes take effect within a frame: destroys and scene loads requested during
 * input or focus handling wait for its end, and systems run their hooks in SystemOrder. The click
 * tests press and release a scripted finger in separate steps and use watcher to see whether an
 * object was still there during Update. The system tests use probe and adder, which log or extend
 * the world's system list from inside a hook. SceneSwitchFromClickTests reuses watcher for a scene
 * change.
 */
using System.Numerics;
using Korvane.Engine.Animation;
using Korvane.Engine.Tests.UI;
using Korvane.Engine.UI;

namespace Korvane.Engine.Tests.Core;

/// <summary>Every change to the scene happens inside the frame, at its fixed points.</summary>
public class FrameRuleTests
{
    /// <summary>Notes each frame's Update and whether the object it watches was still there.</summary>
    public class watcher : Component
    {
        [Transient] public GameObject? watched;
        [Transient] public List<bool> alive_in_update = new();
        /// <summary>
        /// Adds one entry per frame, so the list's length tells how many Updates ran and its values
        /// what each one saw.
        /// </summary>
        protected internal override void Update() => alive_in_update.Add(watched != null && watched.IsAlive);
    }

    [Fact]
    public void An_object_destroyed_by_a_click_leaves_at_the_end_of_the_frame_not_during_input()
    {
        var f = new UiFixture();
        var victim = f.World.CreateObject("victim");
        var w = f.World.CreateObject("watcher").AddComponent<watcher>();
        w.watched = victim;
        var go = f.Element("button", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 100));
        var b = go.AddComponent<Button>();
        bool aliveAfterDestroy = false;
        // Reads IsAlive right after the Destroy call, which shows that the request was only queued
        // while input was being handled.
        b.OnClick.AddListener(() => { f.World.Destroy(victim); aliveAfterDestroy = victim.IsAlive; });
        f.Step();

        f.Input.PressFinger(0, new Vector2(640, 400)); f.Step();
        f.Input.ReleaseFinger(0);
        // The click fires in the step after the release. Clearing here leaves just that frame's
        // entry, so a single true means the victim outlived the Updates of the very frame that
        // destroyed it.
        w.alive_in_update.Clear();
        f.Step();

        Assert.True(aliveAfterDestroy);
        Assert.Equal([true], w.alive_in_update); // the Updates of the click's frame still saw it
        Assert.False(victim.IsAlive);
    }

    [Fact]
    public void Losing_the_window_focus_runs_its_hook_inside_the_frame_and_its_destroys_are_deferred()
    {
        var world = new World(seed: 1);
        var input = ScriptedInputSource.AttachTo(world);
        var victim = world.CreateObject("victim");
        var calls = new List<(bool stepping, bool aliveAfter)>();
        // Records whether the callback ran inside Step and whether the victim was still alive
        // straight after its destroy.
        WindowFocus.Of(world).OnLost = w => { w.Destroy(victim); calls.Add((w.IsStepping, victim.IsAlive)); };
        input.Focused = true;
        // A focused frame comes first, so the later false is a real change; the callback must stay
        // silent until then.
        world.Step(1f / 60f);
        Assert.Empty(calls);

        input.Focused = false;
        // Three unfocused frames must give one call, because the hook reports the change and not
        // the state.
        world.Run(3);

        Assert.Equal([(true, true)], calls); // once, while the frame ran, and the object stayed for it
        Assert.False(victim.IsAlive);
        Assert.False(WindowFocus.Of(world).Focused);
    }

    [Fact]
    public void A_source_without_a_window_never_reports_a_focus_change()
    {
        var world = new World(seed: 1);
        // Focused is never set on this source, and the world must then go on counting as focused.
        ScriptedInputSource.AttachTo(world);
        int lost = 0;
        WindowFocus.Of(world).OnLost = _ => lost++;
        world.Run(3);
        Assert.Equal(0, lost);
        Assert.True(WindowFocus.Of(world).Focused);
    }

    /// <summary>
    /// Logs "name.hook" for every hook it receives, so one list shows the order across all systems.
    /// </summary>
    sealed class probe(SystemOrder order, List<string> log, string name) : IWorldSystem
    {
        public SystemOrder Order => order;
        public void BeginFrame(World world) => log.Add(name + ".begin");
        public void AfterUpdate(World world) => log.Add(name + ".after");
        public void EndFrame(World world) => log.Add(name + ".end");
    }

    [Fact]
    public void Systems_run_in_their_written_order_whatever_order_they_were_added_in()
    {
        var world = new World(seed: 1);
        var log = new List<string>();
        // Audio is added first and input third, yet input must run first. The two animation probes
        // share an order value and must keep the order in which they were added.
        world.AddSystem(new probe(SystemOrder.Audio, log, "audio"));
        world.AddSystem(new probe(SystemOrder.Animation, log, "animation"));
        world.AddSystem(new probe(SystemOrder.Input, log, "input"));
        world.AddSystem(new probe(SystemOrder.Animation, log, "animation2"));
        world.Step(1f / 60f);
        Assert.Equal(["input.begin", "animation.begin", "animation2.begin", "audio.begin",
                      "input.after", "animation.after", "animation2.after", "audio.after",
                      "input.end", "animation.end", "animation2.end", "audio.end"], log);
    }

    [Fact]
    public void A_system_made_during_a_hook_joins_from_the_next_hook()
    {
        var world = new World(seed: 1);
        var log = new List<string>();
        var late = new probe(SystemOrder.Input, log, "late");
        world.AddSystem(new adder(world, late));
        world.Step(1f / 60f);
        // The late probe sorts before the adder but was added while BeginFrame was already
        // running, so it misses that hook and takes part from AfterUpdate on.
        Assert.Equal(["late.after", "late.end"], log);
    }

    sealed class adder(World world, IWorldSystem add) : IWorldSystem
    {
        public SystemOrder Order => SystemOrder.Scenes;
        /// <summary>
        /// Adds the system on every frame it sees, so the test steps the world once.
        /// </summary>
        public void BeginFrame(World w) => world.AddSystem(add);
    }

    [Fact]
    public void The_engine_systems_made_on_demand_take_their_place_in_the_order()
    {
        var world = new World(seed: 1);
        // The systems are requested in exactly the reverse of the expected order, so a list kept
        // in order of creation would fail.
        world.GetOrAddSystem<AudioSystem>();
        world.GetOrAddSystem<AnimationSystem>();
        world.GetOrAddSystem<PhysicsWorld>();
        world.GetOrAddSystem<SceneManager>();
        world.GetOrAddSystem<InputService>();
        // Asking again must return the existing instance, the same one the service lookup gives.
        Assert.Same(world.GetOrAddSystem<PhysicsWorld>(), world.GetService<PhysicsWorld>());
        var orders = world.Systems.Select(s => s.Order).ToArray();
        Assert.Equal([SystemOrder.Input, SystemOrder.Scenes, SystemOrder.Physics, SystemOrder.Animation, SystemOrder.Audio], orders);
    }
}

public class SceneSwitchFromClickTests
{
    [Fact]
    public void A_scene_asked_for_by_a_click_is_swapped_in_at_the_end_of_the_frame()
    {
        var f = new UiFixture();
        // The canvas, and later the watcher, must survive the scene change; otherwise the button
        // or the record of the frame would go with the old scene.
        f.World.DontDestroyOnLoad(f.Canvas);
        var content = new ContentLibrary(Korvane.Engine.Tests.Content.Fixtures.Root).Install(f.World);
        var scenes = new SceneManager(f.World, content);
        // Called between frames, this load takes effect at once, which is why A1 can be looked up
        // on the next line.
        scenes.LoadScene("small_a");
        var a1 = f.World.Find("A1")!;
        var w = f.World.CreateObject("watcher").AddComponent<FrameRuleTests.watcher>();
        f.World.DontDestroyOnLoad(w.GameObject);
        w.watched = a1;
        var go = f.Element("button", new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300, 100));
        go.AddComponent<Korvane.Engine.UI.Button>().OnClick.AddListener(() => scenes.LoadScene("small_b"));
        f.Step();

        f.Input.PressFinger(0, new System.Numerics.Vector2(640, 400)); f.Step();
        f.Input.ReleaseFinger(0);
        w.alive_in_update.Clear();
        f.Step();

        Assert.Equal([true], w.alive_in_update); // the old scene ran its whole frame
        // The old scene's object was alive during the click frame's Update and is gone once that
        // step returns, so the swap fell between the two.
        Assert.False(a1.IsAlive);
        Assert.Equal("small_b", scenes.ActiveSceneName);
    }
}
