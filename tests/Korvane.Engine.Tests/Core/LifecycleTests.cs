/*
 * Checks the order of component hooks and the moments at which objects join, leave, get cloned or
 * survive in a world. Most tests attach a Recorder with a shared journal, step the world and
 * compare the exact entries, clearing the journal to cut off earlier hooks. Steps of zero length
 * run Update and LateUpdate without a physics step, which keeps FixedUpdate out of the expected
 * lists. The last class measures memory allocated by destruction and checks that nested
 * destruction still runs every hook once.
 */
using Korvane.Engine;

namespace Korvane.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_frame_order_and_destruction_waits_for_the_end_of_the_frame()
    {
        var (w, _) = Fixture.NewWorld();
        var journal = new List<string>();
        var go = new GameObject("a");
        var a = go.AddComponent<Recorder>(); a.Label = "a"; a.Journal = journal;
        // Attaching runs Awake and OnEnable before it returns, while Start waits for the next
        // step.
        w.Attach(go);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, journal);

        journal.Clear();
        w.Step(0.02f); // exactly one physics step
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, journal);

        journal.Clear();
        var killer = new GameObject("killer");
        w.Attach(killer);
        // Destroyed during the frame: the object still runs this frame, then leaves.
        w.Step(0.0f);
        // This call comes between steps, so OnDisable and OnDestroy run before it returns; the
        // Update and LateUpdate entries come from the zero-length step before it.
        Component.Destroy(go);
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, journal);
        // The variable still holds a reference; the comparison is true because a destroyed object
        // counts as null.
        Assert.True(go == null);
        Assert.Null(w.Find("a"));
    }

    [Fact]
    public void Destroy_inside_a_frame_is_applied_at_its_end()
    {
        var (w, _) = Fixture.NewWorld();
        var journal = new List<string>();
        var victim = new GameObject("victim");
        var r = victim.AddComponent<Recorder>(); r.Label = "v"; r.Journal = journal;
        var destroyer = new GameObject("destroyer");
        var d = destroyer.AddComponent<DestroyOnUpdate>();
        // The destroyer is attached before the victim so that its Update comes first; in the other
        // order the victim's Update would prove nothing.
        w.Attach(destroyer);
        w.Attach(victim);
        // Uses up the first frame, and with it Start, while Target is still null, so the journal
        // then holds only the frame of the destroy.
        w.Step(0f);
        journal.Clear();
        d.Target = victim;
        w.Step(0f);
        // The destroyer ran first; the victim still had its Update and LateUpdate this frame.
        Assert.Equal(new[] { "v.Update", "v.LateUpdate", "v.OnDisable", "v.OnDestroy" }, journal);
        Assert.True(victim == null);
    }

    class DestroyOnUpdate : Component
    {
        [Transient] public GameObject? Target;
        /// <summary>
        /// Once the target is destroyed it compares equal to null, so later frames do not destroy
        /// it again.
        /// </summary>
        protected internal override void Update() { if (Target != null) Destroy(Target); }
    }

    [Fact]
    public void Disable_and_enable_call_their_hooks_and_stop_frame_hooks()
    {
        var (w, _) = Fixture.NewWorld();
        var journal = new List<string>();
        var go = new GameObject("a");
        var a = go.AddComponent<Recorder>(); a.Label = "a"; a.Journal = journal;
        w.Attach(go);
        w.Step(0f);
        journal.Clear();
        a.Enabled = false;
        w.Step(0f);
        a.Enabled = true;
        w.Step(0f);
        // The step taken while disabled adds no entry, and enabling again repeats neither Awake
        // nor Start.
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate" }, journal);
    }

    [Fact]
    public void Inactive_objects_wait_for_activation_before_awake_and_start()
    {
        var (w, _) = Fixture.NewWorld();
        var journal = new List<string>();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, false);
        var r = child.AddComponent<Recorder>(); r.Label = "c"; r.Journal = journal;
        // Only the parent is switched off; the child is inactive through it, and that alone must
        // hold back its Awake.
        parent.SetActive(false);
        w.Attach(parent);
        w.Step(0f);
        Assert.Empty(journal);
        parent.SetActive(true);
        // Activation runs the delayed Awake and OnEnable at once, without a step, and leaves Start
        // to the next frame.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, journal);
        w.Step(0f);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate" }, journal);
        parent.SetActive(false);
        Assert.Equal("c.OnDisable", journal[^1]);
    }

    /// <summary>
    /// Physics advances in steps of 0.02 s of scaled time, and only whole steps run: a 0.1 s frame
    /// at scale 0.5 gives 0.05 s, so two steps run and 0.01 s is left over.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, 1)]
    [InlineData(0.05f, 1f, 2)]   // a long frame runs several steps (0.04 of 0.05, 0.01 carried)
    [InlineData(0.1f, 1f, 5)]
    [InlineData(0.1f, 0f, 0)]    // none at time scale 0
    [InlineData(0.1f, 0.5f, 2)]
    public void Physics_steps_follow_scaled_time(float frame, float scale, int expectedSteps)
    {
        var (w, _) = Fixture.NewWorld();
        var journal = new List<string>();
        var go = new GameObject("a");
        var a = go.AddComponent<Recorder>(); a.Label = "a"; a.Journal = journal;
        w.Attach(go);
        w.Time.TimeScale = scale;
        w.Step(frame);
        Assert.Equal(expectedSteps, journal.Count(j => j == "a.FixedUpdate"));
    }

    [Fact]
    public void Spawned_copies_start_on_the_next_frame_with_their_designer_fields()
    {
        var (w, _) = Fixture.NewWorld();
        var template = new GameObject("bullet") { Tag = "Bullet" };
        var rec = template.AddComponent<Recorder>(); rec.Label = "tpl";
        var spawnerObj = new GameObject("spawner");
        var sp = spawnerObj.AddComponent<Spawner>(); sp.Template = template;
        w.Attach(spawnerObj);
        // The copy is made in the spawner's Update during this step.
        w.Step(0f);
        var copy = sp.Spawned!;
        Assert.NotNull(copy);
        Assert.NotSame(template, copy);
        Assert.Equal("Bullet", copy.Tag);
        Assert.Equal("tpl", copy.GetComponent<Recorder>()!.Label);
        Assert.Null(copy.GetComponent<Recorder>()!.Journal); // transient fields are not copied
        // Template and copy carry the same tag, but only the copy is in the world, so the lookup
        // must return the copy.
        Assert.Same(copy, w.FindWithTag("Bullet"));
        Assert.Null(template.World); // the template itself stays out of the scene
    }

    [Fact]
    public void Cloning_redirects_references_inside_the_copy_and_keeps_outside_ones()
    {
        var (w, _) = Fixture.NewWorld();
        var outside = new GameObject("outside");
        w.Attach(outside);
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform, false);
        var holder = root.AddComponent<RefHolder>();
        // Mixes a reference into the cloned tree with one out of it, singly and in an array, so
        // both have to be told apart in either place.
        holder.Inside = child; holder.Outside = outside; holder.Many = new[] { child, outside };
        holder.Numbers = new[] { 1, 2, 3 };
        var copy = w.Instantiate(root);
        var h2 = copy.GetComponent<RefHolder>()!;
        Assert.Same(copy.Transform.GetChild(0).GameObject, h2.Inside);
        Assert.Same(outside, h2.Outside);
        Assert.Same(copy.Transform.GetChild(0).GameObject, h2.Many![0]);
        // Writes through the copy's array and then reads the source's, which would show 99 if the
        // two shared it.
        h2.Numbers![0] = 99;
        Assert.Equal(1, holder.Numbers[0]); // arrays are copied, not shared
    }

    public class RefHolder : Component
    {
        public GameObject? Inside, Outside;
        public GameObject[]? Many;
        public int[]? Numbers;
    }

    [Fact]
    public void Destroy_after_a_delay_uses_scaled_time()
    {
        var (w, _) = Fixture.NewWorld();
        var go = w.CreateObject("fx");
        w.Destroy(go, 0.5f);
        w.Run(20, 0.02f); // 0.4 s
        Assert.True(go.IsAlive);
        w.Time.TimeScale = 0f;
        // Two seconds of frames pass at scale 0 and must not count towards the delay.
        w.Run(100, 0.02f);
        Assert.True(go.IsAlive);
        w.Time.TimeScale = 1f;
        // Six more frames bring scaled time from 0.4 s to 0.52 s, just past the 0.5 s delay.
        w.Run(6, 0.02f);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void Objects_marked_to_survive_stay_through_a_scene_unload()
    {
        var (w, _) = Fixture.NewWorld();
        var keep = w.CreateObject("keep");
        w.DontDestroyOnLoad(keep);
        // The child is created after its parent was marked and is not marked itself, so it
        // survives only through the parent.
        var child = w.CreateObject("kid", keep.Transform);
        var gone = w.CreateObject("gone");
        w.UnloadSceneObjects();
        Assert.True(keep.IsAlive);
        Assert.True(child.IsAlive);
        Assert.False(gone.IsAlive);
    }

    [Fact]
    public void Roots_attached_together_are_all_findable_before_the_first_awake()
    {
        var (w, _) = Fixture.NewWorld();
        var first = new GameObject("starter");
        var seeker = first.AddComponent<FindsHudOnAwake>();
        var hud = new GameObject("hud") { Tag = "ingamegui" };
        // The starter comes first and looks for the hud in its Awake. Attaching the two one after
        // the other would run that Awake before the hud was in the world, leaving Found null.
        w.Attach(new[] { first, hud });
        Assert.Same(hud, seeker.Found);
    }

    class FindsHudOnAwake : Component
    {
        [Transient] public GameObject? Found;
        protected internal override void Awake() => Found = FindWithTag("ingamegui");
    }
}

public class DestructionAllocationTests
{
    // Destroys its sibling from OnDestroy, at once, so a destruction runs inside another.
    class TakesSiblingAlong : Component
    {
        public GameObject? Sibling;
        /// <summary>
        /// DestroyImmediate does not wait for the end of the frame, so the sibling's whole teardown
        /// runs in the middle of this object's own.
        /// </summary>
        protected internal override void OnDestroy() { if (Sibling != null) World!.DestroyImmediate(Sibling); }
    }

    // Counts its last hooks without allocating (the journal's strings would).
    class Ends : Component
    {
        public int Disabled, Destroyed;
        protected internal override void OnDisable() => Disabled++;
        protected internal override void OnDestroy() => Destroyed++;
    }

    /// <summary>
    /// Builds a parent with one child, and a separate root that the parent takes along when
    /// destroyed. One destroy of the parent therefore has to end both counters, the child's through
    /// the hierarchy and the sibling's through the nested call.
    /// </summary>
    static (GameObject parent, Ends child, Ends sibling) Make(World w)
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, false);
        var c = child.AddComponent<Ends>();
        var sibling = new GameObject("s");
        var s = sibling.AddComponent<Ends>();
        parent.AddComponent<TakesSiblingAlong>().Sibling = sibling;
        w.Attach(parent);
        w.Attach(sibling);
        return (parent, c, s);
    }

    [Fact]
    public void Destroying_objects_in_play_allocates_nothing_and_nested_destruction_still_runs_every_hook()
    {
        var (w, _) = Fixture.NewWorld();
        // Warm: the first destruction grows the scratch lists.
        var (p0, _, _) = Make(w);
        w.Step(0.02f);
        Component.Destroy(p0);
        w.Step(0.02f);

        // The second set is built and stepped before the first reading, so its construction and
        // Start stay out of the measurement.
        var (p1, child, sibling) = Make(w);
        w.Step(0.02f);
        // Counts this thread's allocations only, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Component.Destroy(p1);
        w.Step(0.02f);
        // The difference is taken before any assertion, since the assertions may allocate
        // themselves.
        long used = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, used);
        // Exactly one of each shows that the nested teardown neither skipped a hook nor ran one
        // twice.
        Assert.Equal((1, 1, 1, 1), (child.Disabled, child.Destroyed, sibling.Disabled, sibling.Destroyed));
        Assert.True(p1 == null);
        Assert.Null(w.Find("c"));
        Assert.Null(w.Find("s"));
    }
}
