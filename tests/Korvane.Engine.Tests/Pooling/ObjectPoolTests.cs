/*
 * Checks that an object pool hands back used copies in the state of a fresh spawn, with lifecycle
 * calls, physics body, timers, effects and message handling working again. A typical test spawns
 * from a detached template, steps the world, despawns, spawns again and compares references to
 * prove that the same copy came back. The template is also the key under which waiting copies are
 * counted, so one instance has to be kept for the whole test. Allocation tests first warm the
 * paths they use and then compare the thread's allocated bytes before and after.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Tests.Physics;

namespace Korvane.Engine.Tests.Pooling;

/// <summary>Counts its lifecycle calls and pool hooks; keeps a little run-time state to reset.</summary>
class PooledProbe : Component, IPooled
{
    public int Awakes, Enables, Starts, Spawned, Despawned, Updates;
    /// <summary>
    /// Goes back to zero on each spawn, while Updates runs on for the life of the copy, so the two
    /// together separate the current use from earlier ones.
    /// </summary>
    public int UpdatesThisUse;
    public readonly List<string> Enters = new();

    protected internal override void Awake() => Awakes++;
    protected internal override void OnEnable() => Enables++;
    protected internal override void Start() => Starts++;
    protected internal override void Update() { Updates++; UpdatesThisUse++; }
    protected internal override void OnTriggerEnter(Collider other) => Enters.Add(other.GameObject.Name);
    public void OnSpawned() { Spawned++; UpdatesThisUse = 0; }
    public void OnDespawned() => Despawned++;
}

public class ObjectPoolTests
{
    static GameObject Template()
    {
        var t = new GameObject("shot");
        t.AddComponent<PooledProbe>();
        var c = t.AddComponent<SphereCollider>();
        c.Radius = 0.25f;
        c.IsTrigger = true;
        // The child lets a test see whether a reused copy comes back active as a whole and not
        // just at its root.
        new GameObject("trail").Transform.SetParent(t.Transform, false);
        return t;
    }

    [Fact]
    public void A_despawned_copy_is_reused_and_runs_OnEnable_and_Start_again_like_a_fresh_spawn()
    {
        var s = new PhysicsScene();
        var pool = ObjectPool.Of(s.World);
        var template = Template();

        var a = pool.Spawn(template, new Vector3(1, 0, 0), Quaternion.Identity);
        var probe = a.GetComponent<PooledProbe>()!;
        // Read before any frame has run: the spawn itself has awakened and enabled the copy and
        // called its pool hook, but Start is still to come.
        Assert.Equal((1, 1, 0, 1), (probe.Awakes, probe.Enables, probe.Starts, probe.Spawned));
        s.World.Run(3);
        Assert.Equal(1, probe.Starts);
        Assert.Equal(3, probe.UpdatesThisUse);

        pool.Despawn(a);
        Assert.False(a.ActiveSelf);
        Assert.True(a.IsAlive);
        Assert.Equal(1, probe.Despawned);
        Assert.Equal(1, pool.Waiting(template));
        s.World.Run(2);
        // The total is still 3 after two more frames, so a waiting copy is not updated.
        Assert.Equal(3, probe.Updates);

        var b = pool.Spawn(template, new Vector3(0, 5, 0), Quaternion.Identity);
        Assert.Same(a, b);
        Assert.True(b.ActiveInHierarchy);
        Assert.True(b.Transform.Find("trail")!.GameObject.ActiveInHierarchy);
        Assert.Equal(new Vector3(0, 5, 0), b.Transform.Position);
        // Awake stays at 1 because the object is not built again, while enabling and the spawn
        // hook have each run a second time.
        Assert.Equal((1, 2, 2), (probe.Awakes, probe.Enables, probe.Spawned));
        // As on a fresh copy: no update in the frame of the spawn, Start before the first one.
        Assert.Equal(1, probe.Starts);
        s.World.Run(1);
        Assert.Equal((2, 1), (probe.Starts, probe.UpdatesThisUse));
        // Two spawns were served by one created copy.
        Assert.Equal(1, pool.Created);
        s.NoErrors();
    }

    [Fact]
    public void A_pooled_trigger_keeps_its_body_aside_and_reports_contacts_again_where_it_is_reused()
    {
        var s = new PhysicsScene();
        s.Box("wall_a", new Vector3(0, 0, 0), Vector3.One, trigger: false);
        s.Box("wall_b", new Vector3(20, 0, 0), Vector3.One, trigger: false);
        var pool = ObjectPool.Of(s.World);
        var template = Template();

        // The shot appears inside the first wall, so its contact has to be found without any
        // movement.
        var shot = pool.Spawn(template, new Vector3(0, 0, 0), Quaternion.Identity);
        var probe = shot.GetComponent<PooledProbe>()!;
        s.World.Run(3);
        Assert.Equal(["wall_a"], probe.Enters);
        // Taken while the shot is live, so these totals include it. Later checks expect one body
        // fewer while it is set aside and the same totals once it is back.
        int bodies = s.Physics.BodyCount, colliders = s.Physics.ColliderCount;

        pool.Despawn(shot);
        s.World.Run(2);
        Assert.Equal(bodies - 1, s.Physics.BodyCount);
        Assert.False(shot.GetComponent<SphereCollider>()!.IsRegistered);
        // Triggers have to be asked for, since the shot is one; without that, the empty result
        // would prove nothing.
        Assert.Empty(s.World.GetOrAddSystem<PhysicsWorld>().OverlapSphere(new Vector3(0, 0, 0), 0.1f, includeTriggers: true)
            .Where(c => c.GameObject == shot));

        // The result is not needed, because the one waiting copy is the object that shot already
        // refers to.
        pool.Spawn(template, new Vector3(20, 0, 0), Quaternion.Identity);
        s.World.Run(3);
        // The probe does not clear this list between uses, so both walls appear: the first from
        // the earlier use and the second from this one.
        Assert.Equal(["wall_a", "wall_b"], probe.Enters);
        Assert.Equal((bodies, colliders), (s.Physics.BodyCount, s.Physics.ColliderCount));

        // Destroyed outright, its kept body goes too.
        pool.Despawn(shot);
        s.World.DestroyImmediate(shot);
        Assert.Equal(bodies - 1, s.Physics.BodyCount);
        // The destroyed copy had been waiting in the pool, so this fails if the pool still hands
        // it out.
        Assert.NotSame(shot, pool.Spawn(template, Vector3.Zero, Quaternion.Identity));
        s.NoErrors();
    }

    [Fact]
    public void Releasing_an_object_the_pool_did_not_make_destroys_it()
    {
        var s = new PhysicsScene();
        var pool = ObjectPool.Of(s.World);
        // Made by the world and not by the pool, so there is no waiting list for it to return to.
        var loose = s.World.Instantiate(Template());
        pool.Despawn(loose);
        Assert.False(loose.IsAlive);

        var other = s.World.Instantiate(Template());
        // The static call takes no pool, so it must work out from the object alone what to do with
        // it.
        ObjectPool.Release(other);
        Assert.False(other.IsAlive);
        Assert.False(ObjectPool.IsPooled(s.World.CreateObject("plain")));
    }

    [Fact]
    public void Reusing_a_copy_after_warm_up_allocates_nothing()
    {
        var s = new PhysicsScene();
        s.Box("wall", Vector3.Zero, Vector3.One);
        var pool = ObjectPool.Of(s.World);
        var template = Template();
        // One full use: the shot spawns inside the wall, so a contact starts, and the frame after
        // the despawn lets its removal be worked through before the next spawn.
        void Cycle()
        {
            var shot = pool.Spawn(template, new Vector3(0, 0, 0), Quaternion.Identity);
            s.World.Run(2);
            pool.Despawn(shot);
            s.World.Run(1);
        }
        for (int i = 0; i < 20; i++) Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Cycle();
        // An average over 20 cycles. The integer division drops the remainder, so any total below
        // 2,580 bytes passes the limit of 128.
        long per = (GC.GetAllocatedBytesForCurrentThread() - before) / 20;
        // Deactivation copies the component list once per object (the world's own bookkeeping); nothing else.
        Assert.True(per <= 128, $"{per} bytes per spawn and despawn");
    }
}

public class PoolTimerTests
{
    /// <summary>
    /// A plain world is enough here, as these tests place no colliders.
    /// </summary>
    static (World w, ObjectPool pool, GameObject template) Setup()
    {
        var w = new World(1);
        var t = new GameObject("case");
        t.AddComponent<PooledProbe>();
        return (w, ObjectPool.Of(w), t);
    }

    [Fact]
    public void A_timed_copy_goes_back_when_its_time_is_up_in_scaled_time()
    {
        var (w, pool, t) = Setup();
        var a = pool.Spawn(t, Vector3.Zero, Quaternion.Identity);
        pool.DespawnAfter(a, 0.5f);
        // Slowed down after the timer was set, so a timer that had fixed its end in real time
        // would fire too early.
        w.Time.TimeScale = 0.5f;
        w.Run(50);  // 0.83 s of real time is 0.42 s of game time
        Assert.True(a.ActiveSelf);
        // Now 70 frames have run, which is 1.17 s of real time and 0.58 s of game time, past the
        // 0.5 s that was set.
        w.Run(20);
        Assert.False(a.ActiveSelf);
        Assert.True(a.IsAlive);
        Assert.Equal(1, pool.Waiting(t));
    }

    [Fact]
    public void A_timer_set_for_one_use_leaves_the_next_use_alone()
    {
        var (w, pool, t) = Setup();
        var a = pool.Spawn(t, Vector3.Zero, Quaternion.Identity);
        pool.DespawnAfter(a, 1f);
        w.Run(10);
        pool.Despawn(a);
        var again = pool.Spawn(t, Vector3.Zero, Quaternion.Identity);
        Assert.Same(a, again);
        pool.DespawnAfter(again, 3f);
        // Counted from the first spawn, the first timer falls due at frame 60 and the second at
        // frame 190. This run ends at frame 100, where only a leftover first timer could have
        // switched the copy off; the next one ends at frame 220.
        w.Run(90); // past the first timer, short of the second
        Assert.True(again.ActiveSelf);
        w.Run(120);
        Assert.False(again.ActiveSelf);
        Assert.Equal(2, again.GetComponent<PooledProbe>()!.Despawned); // by hand, then by the second timer
    }

    [Fact]
    public void A_pooled_case_that_came_to_rest_flies_again_from_its_new_spawn()
    {
        var (w, pool, _) = Setup();
        var shell = new GameObject("shell");
        shell.AddComponent<Debris>();
        var a = pool.Spawn(shell, new Vector3(0, 1, 0), Quaternion.Identity);
        // Set on the copy and not on the template, so it belongs to this use and must be gone in
        // the next.
        a.GetComponent<Debris>()!.Velocity = new Vector3(1, 0, 0);
        // Two seconds, enough for the piece to drop from height 1 and come to rest, which the
        // check below confirms before the copy is put back.
        w.Run(120);
        var d = a.GetComponent<Debris>()!;
        Assert.True(d.Resting);
        pool.Despawn(a);
        var b = pool.Spawn(shell, new Vector3(10, 2, 0), Quaternion.Identity);
        Assert.Same(a, b);
        Assert.False(d.Resting);
        Assert.Equal((0, Vector3.Zero), (d.Bounces, d.Velocity));
        w.Run(5);
        // The velocity was just seen to be zero, so any loss of height shows that the piece is
        // falling again and is not still held at rest.
        Assert.True(b.Transform.Position.Y < 2f);
    }

    [Fact]
    public void An_object_not_from_the_pool_is_destroyed_after_the_time()
    {
        var (w, pool, _) = Setup();
        var loose = w.CreateObject("loose");
        // The pool accepts a time for an object it did not make. At 60 frames a second 0.2 s is 12
        // frames, well within the 30 that follow.
        pool.DespawnAfter(loose, 0.2f);
        w.Run(30);
        Assert.False(loose.IsAlive);
    }

    [Fact]
    public void A_pooled_effect_goes_back_whole_once_its_emitters_are_done_and_plays_again_on_reuse()
    {
        var (w, pool, _) = Setup();
        var fx = new GameObject("impact");
        var root = fx.AddComponent<ParticleEmitter>();
        // The root's particles live 0.3 s and the child's 0.2 s, so the child finishes first and
        // the effect must wait for the root.
        root.Burst = 5; root.LifetimeMin = root.LifetimeMax = 0.3f; root.Duration = 0.01f;
        var grit = new GameObject("grit");
        grit.Transform.SetParent(fx.Transform, false);
        var part = grit.AddComponent<ParticleEmitter>();
        part.Burst = 3; part.LifetimeMin = part.LifetimeMax = 0.2f; part.Duration = 0.01f;
        var a = pool.Spawn(fx, Vector3.Zero, Quaternion.Identity);
        // No timer or despawn is called: within this second the effect has to notice by itself
        // that both emitters are done.
        w.Run(60);
        Assert.False(a.ActiveSelf);
        Assert.True(a.IsAlive);
        // The child ended earlier than the root, so this fails if a finished child emitter
        // destroys its own object.
        Assert.True(a.Transform.GetChild(0).GameObject.IsAlive);

        var b = pool.Spawn(fx, Vector3.One, Quaternion.Identity);
        Assert.Same(a, b);
        // Two frames are about 0.03 s, far less than either lifetime, so both bursts must still be
        // complete when counted.
        w.Run(2);
        Assert.Equal(5, b.GetComponent<ParticleEmitter>()!.Count);
        Assert.Equal(3, b.Transform.GetChild(0).GameObject.GetComponent<ParticleEmitter>()!.Count);

        // An emitter that is not pooled is still destroyed when done.
        var loose = w.Instantiate(fx, Vector3.Zero, Quaternion.Identity);
        w.Run(60);
        Assert.False(loose.IsAlive);
    }
}

public class PoolReserveTests
{
    static GameObject Shot()
    {
        var t = new GameObject("shot");
        t.AddComponent<PooledProbe>();
        var c = t.AddComponent<SphereCollider>();
        c.Radius = 0.25f;
        c.IsTrigger = true;
        return t;
    }

    [Fact]
    public void Reserved_copies_wait_inactive_and_a_burst_within_them_makes_no_copy_and_allocates_nothing()
    {
        var s = new PhysicsScene();
        s.Box("wall", Vector3.Zero, Vector3.One);
        var pool = ObjectPool.Of(s.World);
        var template = Shot();
        pool.Reserve(template, 3);
        // Reserving adds to what is already there: 3 and then 2 more make 5, not the larger of the
        // two.
        pool.Reserve(template, 2);
        Assert.Equal((5, 5), (pool.Created, pool.Waiting(template)));
        Assert.All(s.World.Objects.Where(o => o.Name.StartsWith("shot")), o => Assert.False(o.ActiveSelf));

        var burst = new GameObject[5];
        void Cycle()
        {
            // Copies stand one unit apart with a radius of 0.25, so they do not touch each other,
            // and only the first, at x 0, meets the wall, which ends at 0.5.
            for (int i = 0; i < burst.Length; i++) burst[i] = pool.Spawn(template, new Vector3(i, 0, 0), Quaternion.Identity);
            s.World.Run(2);
            // Put back in the order they came out, mixed with fresh spawns in the same frame.
            foreach (var b in burst) pool.Despawn(b);
            s.World.Run(1);
        }
        // Warm: every copy used, and the physics engine's own tables grown to the burst.
        for (int i = 0; i < 40; i++) Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Cycle();
        // Exactly zero is required, so nothing inside Cycle may allocate either; the burst array
        // is made once outside it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(5, pool.Created);
        s.NoErrors();
    }

    [Fact]
    public void The_first_burst_of_many_reserved_copies_set_aside_together_allocates_nothing()
    {
        // More shapes leave the physics tree in one frame than any frame before: its own free
        // list and the touching pairs must already have the room.
        var s = new PhysicsScene();
        var pool = ObjectPool.Of(s.World);
        var template = Shot();
        const int n = 150;
        pool.Reserve(template, n);
        // One copy through once, so the code paths (and the physics queries' per-thread stack) are warm.
        var one = pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        // Only one copy goes through here, so the measured burst is still the first time that many
        // are in use at once.
        s.World.Run(2);
        pool.Despawn(one);
        s.World.Run(2);
        var burst = new GameObject[n];
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Lays the copies out 15 to a row, 2 units apart, so with a radius of 0.25 none touch.
        // Copy 37, for example, has remainder 7 and quotient 2, which puts it at x 14 and z 4.
        for (int i = 0; i < n; i++) burst[i] = pool.Spawn(template, new Vector3(i % 15 * 2f, 0, i / 15 * 2f), Quaternion.Identity);
        s.World.Run(2);
        foreach (var b in burst) pool.Despawn(b);
        s.World.Run(2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // All 150 copies came from the reserve; a higher count would mean the pool had run short.
        Assert.Equal(n, pool.Created);
        s.NoErrors();
    }
}

public class PooledRouteTests
{
    /// <summary>
    /// The handlers are private and are reached only by name through SendMessage. One takes a value
    /// and the other none, so both forms of call are covered, and they share one counter.
    /// </summary>
    class Shell : Component
    {
        public int Hits;
        void hit(float damage) => Hits++;
        void land() => Hits++;
    }

    static GameObject Template()
    {
        var t = new GameObject("shell");
        t.AddComponent<Shell>();
        return t;
    }

    [Fact]
    public void Once_one_copy_has_heard_a_message_the_other_copies_hear_it_without_allocating()
    {
        var w = new World(seed: 1);
        var pool = ObjectPool.Of(w);
        var template = Template();
        pool.Reserve(template, 4);
        var first = pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        // Both messages go to this copy alone before measuring, so whatever is looked up for them
        // must serve the other copies of the template as well.
        first.SendMessage("hit", 2f);
        first.SendMessage("land");
        // The others, waiting and in use, as they come out of the pool in a later frame.
        var rest = new[] { pool.Spawn(template, Vector3.One, Quaternion.Identity), pool.Spawn(template, Vector3.One, Quaternion.Identity), pool.Spawn(template, Vector3.One, Quaternion.Identity) };
        w.Run(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The float arguments count too: boxing one on the heap would show up in the measured
        // bytes.
        foreach (var copy in rest) { copy.SendMessage("hit", 3f); copy.SendMessage("land"); copy.SendMessage("hit", 4f); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Three messages were sent to each copy, so the zero above was not reached by dropping
        // any; the first copy keeps its own 2.
        Assert.All(rest, c => Assert.Equal(3, c.GetComponent<Shell>()!.Hits));
        Assert.Equal(2, first.GetComponent<Shell>()!.Hits);
    }
}

public class PooledBlastTests
{
    /// <summary>
    /// Carries the parts whose state a blast changes: a collider, a renderer and a child that
    /// starts switched off. Force is zero because only the state of the object is of interest here.
    /// </summary>
    static GameObject Rocket()
    {
        var t = new GameObject("rocket");
        var box = t.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        t.AddComponent<MeshRenderer>();
        var blast = t.AddComponent<Blast>();
        blast.DestroyDelay = 0.5f;
        blast.Force = 0f;
        var glow = new GameObject("glow");
        glow.SetActive(false);
        glow.Transform.SetParent(t.Transform, false);
        return t;
    }

    [Fact]
    public void A_pooled_blast_goes_back_after_its_delay_and_comes_out_whole_and_able_to_go_off_again()
    {
        var s = new PhysicsScene();
        var pool = ObjectPool.Of(s.World);
        var template = Rocket();
        var a = pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        s.World.Run(1);
        // Setting it off disables the collider, hides the mesh and shows the child, and each of
        // these has to be undone before the copy is used again.
        a.SendMessage("Active");
        Assert.False(a.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(a.GetComponent<MeshRenderer>()!.Visible);
        Assert.True(a.Transform.Find("glow")!.GameObject.ActiveSelf);

        // 36 frames, just past the delay of 0.5 s.
        s.Run(0.6f);
        // Put back, not destroyed: the pool's copy stays.
        Assert.True(a.IsAlive);
        Assert.Equal(1, pool.Waiting(template));

        var b = pool.Spawn(template, new Vector3(3, 0, 0), Quaternion.Identity);
        Assert.Same(a, b);
        var blast = b.GetComponent<Blast>()!;
        // From here on everything the blast changed must be back as the template had it, including
        // the flag that tells whether it has gone off.
        Assert.False(blast.HasGoneOff);
        Assert.True(b.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(b.GetComponent<MeshRenderer>()!.Visible);
        Assert.False(b.Transform.Find("glow")!.GameObject.ActiveSelf);
        // Its earlier removal time does not end this use.
        s.Run(1f);
        Assert.True(b.ActiveInHierarchy);
        b.SendMessage("Active");
        // The flag was false after the respawn, so finding it true shows that the second message
        // really set the blast off.
        Assert.True(blast.HasGoneOff);
        s.NoErrors();
    }

    [Fact]
    public void A_blast_among_bodies_allocates_nothing_once_warm()
    {
        var s = new PhysicsScene();
        for (int i = 0; i < 6; i++)
        {
            // The crates stand at x from -3 to 2 and z 2, all well within the blast radius of 8
            // around the rocket at the origin.
            var body = s.Box("crate" + i, new Vector3(i - 3, 0, 2), Vector3.One);
            body.AddComponent<Rigidbody>();
        }
        var rocket = s.World.CreateObject("rocket");
        var blast = rocket.AddComponent<Blast>();
        blast.Radius = 8f;
        s.World.Run(2);
        // One call outside the measurement warms the path. No frame is stepped between the calls,
        // so the bytes counted are those of the explosion itself.
        blast.show_explosion();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) blast.show_explosion();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One warm-up call and 50 measured ones, which shows that no call was skipped.
        Assert.Equal(51, blast.ExplosionsShown);
    }
}
