/*
 * Exercises SceneManager's immediate, asynchronous, held, cancelled, failed and reloading paths
 * against small test scenes. Start builds a world with small_a in it; asynchronous tests then call
 * StepUntilRead, which waits for the background read and runs one frame, since scenes are swapped
 * at a frame's end. Results are judged by root names, the active scene name, the operation's state
 * and the error log. The last test loads the placeholder scene from the repository's own content
 * folder.
 */
using Korvane.Engine;
using Korvane.Engine.Tests.Content;

namespace Korvane.Engine.Tests.Scenes;

/// <summary>Switches scenes from inside a frame and records whether its own LateUpdate still ran.</summary>
public sealed class LoaderSwitcher : Component
{
    public string next = "";
    [Transient] public bool lateRan;
    /// <summary>
    /// Goes through the world's SceneManager system, the same one the test constructed with that
    /// world. An empty name means no request, so the component can run frames before the test arms
    /// it.
    /// </summary>
    protected internal override void Update() { if (next.Length > 0) World.GetOrAddSystem<SceneManager>().LoadScene(next); }
    protected internal override void LateUpdate() => lateRan = true;
}

/// <summary>Hears two messages; nothing sends them.</summary>
public sealed class SceneListener : Component
{
    [Transient] public int pings;
    public void ping() => pings++;
    public void set_level(int level) => pings = level;
}

public class SceneManagerTests
{
    /// <summary>
    /// No frame is running here, so LoadScene takes effect before it returns and callers can look
    /// at the roots straight away.
    /// </summary>
    static (World world, SceneManager scenes, MemoryLogSink log) Start(string scene = "small_a")
    {
        var (world, content, log) = Fixtures.NewWorld();
        var scenes = new SceneManager(world, content);
        scenes.LoadScene(scene);
        return (world, scenes, log);
    }

    /// <summary>
    /// The compiler fills in this source file's path. Three levels up from the Scenes folder lead
    /// past the test project and tests to the repository root, so moving this file to another depth
    /// breaks the path.
    /// </summary>
    static string RepoDir([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "../../..");

    static string[] Names(World w) => w.Roots().Select(r => r.Name).ToArray();

    /// <summary>
    /// The read finishes off the main thread, so stepping without the wait could run the frame too
    /// early. One step then gives a load that is not held back its chance to go in.
    /// </summary>
    static void StepUntilRead(World world, SceneLoadOperation op)
    {
        Assert.True(op.WaitForRead(TimeSpan.FromSeconds(10)));
        world.Step(1 / 60f);
    }

    [Fact]
    public void A_loaded_scene_has_its_component_types_message_handlers_bound_without_a_send()
    {
        var (world, scenes, _) = Start();
        var op = scenes.LoadSceneAsync("heard");
        StepUntilRead(world, op);
        world.Step(1 / 60f);
        Assert.True(op.IsDone);
        // Several components may share one TypeInfo, so each is checked once.
        var types = world.Objects.SelectMany(o => o.Components).Select(c => c.TypeInfo).Distinct().ToList();
        // Guards the check below: with no handlers in the scene, AllBound would prove nothing.
        Assert.Contains(types, t => t.HandlerNames.Any());
        // Bound on a pool thread: wait for it rather than for a fixed time.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!types.All(t => t.AllBound) && DateTime.UtcNow < until) Thread.Sleep(5);
        Assert.All(types, t => Assert.True(t.AllBound, t.Type.Name));
    }

    [Fact]
    public void A_cancelled_held_load_ends_without_an_error_line_and_no_longer_holds_back_the_next()
    {
        var (world, scenes, log) = Start();
        var held = scenes.LoadSceneAsync("small_b");
        held.AllowSceneActivation = false;
        StepUntilRead(world, held);
        var next = scenes.LoadSceneAsync("small_a");
        StepUntilRead(world, next);
        // Its read is finished and a frame has passed, yet the earlier held load still blocks it:
        // loads go in by request order.
        Assert.False(next.IsDone);

        scenes.Cancel(held);
        Assert.True(held.IsDone);
        // A cancelled operation counts as done and carries an error, though nothing is written to
        // the error log.
        Assert.NotNull(held.Error);
        world.Step(1 / 60f);
        Assert.True(next.IsDone);
        Assert.Null(next.Error);
        Assert.Equal(new[] { "A1", "A2" }, Names(world));
        Assert.Empty(log.Errors);
        // A load that is in is left alone.
        scenes.Cancel(next);
        Assert.Null(next.Error);
    }

    [Fact]
    public void Async_load_holds_at_ninety_percent_then_swaps_at_a_frame_end_keeping_survivors()
    {
        var (world, scenes, log) = Start();
        var keeper = world.CreateObject("Keeper");
        // Marks the object to outlive the swap; A1 and A2 have no such mark and go.
        world.DontDestroyOnLoad(keeper);

        var op = scenes.LoadSceneAsync("small_b");
        op.AllowSceneActivation = false;
        StepUntilRead(world, op);
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(SceneLoadOperation.ReadyProgress, op.Progress);
            Assert.False(op.IsDone);
            world.Step(1 / 60f);
        }
        // Built but held back: nothing of the new scene is in the world yet.
        Assert.Equal(new[] { "A1", "A2", "Keeper" }, Names(world));
        Assert.Equal("small_a", scenes.ActiveSceneName);

        op.AllowSceneActivation = true;
        // Permission alone changes nothing; the swap waits for the next step.
        Assert.Equal(new[] { "A1", "A2", "Keeper" }, Names(world));
        world.Step(1 / 60f);

        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("small_b", scenes.ActiveSceneName);
        // The survivor stays ahead of the new roots.
        Assert.Equal(new[] { "Keeper", "B1", "B2", "B3" }, Names(world));
        Assert.True(keeper.IsAlive);
        // Names lists four roots, so the fifth object sits below one of them.
        Assert.Equal(5, world.ObjectCount);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_failed_async_load_keeps_the_current_scene_and_logs_one_line()
    {
        var (world, scenes, log) = Start();
        var op = scenes.LoadSceneAsync("bad_ref");
        StepUntilRead(world, op);
        Assert.True(op.IsDone);
        // The problem names the unresolved reference, and the operation still ends as done, so
        // callers must look at Error as well.
        Assert.Equal("no object with id or path 'nobody'", op.Error!.Problem);
        Assert.Equal(new[] { "A1", "A2" }, Names(world));
        Assert.Equal("small_a", scenes.ActiveSceneName);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Load_asked_during_a_frame_applies_at_its_end()
    {
        var (world, scenes, _) = Start();
        var switcher = world.Roots()[0].AddComponent<LoaderSwitcher>();
        world.Step(1 / 60f); // Start runs; the first Update comes with it
        switcher.next = "small_b";
        world.Step(1 / 60f);
        Assert.True(switcher.lateRan);
        // The switcher sits on a root of small_a, so it is destroyed along with the scene it
        // replaced.
        Assert.False(switcher.IsAlive);
        Assert.Equal("small_b", scenes.ActiveSceneName);
        Assert.Equal(new[] { "B1", "B2", "B3" }, Names(world));
    }

    [Fact]
    public void Reload_rebuilds_the_active_scene_from_its_document()
    {
        var (world, scenes, _) = Start();
        var a1 = world.Find("A1")!;
        a1.Name = "renamed";
        // Together with the rename this makes two edits that only a rebuild from the document can
        // undo: the name returns to A2's neighbour A1 and hp to 10.
        world.Roots()[1].GetComponent<LoaderProbe>()!.hp = 0;

        var op = scenes.ReloadActiveScene();
        // Called between frames, the reload is finished on return, without a step.
        Assert.True(op.IsDone);
        Assert.False(a1.IsAlive);
        Assert.Equal(new[] { "A1", "A2" }, Names(world));
        Assert.Equal(10, world.Find("A2")!.GetComponent<LoaderProbe>()!.hp);
        Assert.Equal("small_a", scenes.ActiveSceneName);
    }

    [Fact]
    public void The_shipped_placeholder_scene_loads()
    {
        var root = Path.GetFullPath(Path.Combine(RepoDir(), "content"));
        var world = new World();
        var scenes = new SceneManager(world, new ContentLibrary(root));
        var op = scenes.LoadScene("placeholder");
        Assert.Null(op.Error);
        Assert.Equal("MainCamera", world.FindWithTag("MainCamera")!.Name);
        Assert.Equal(3, world.FindObjectsOfType<MeshRenderer>().Length);
    }
}
