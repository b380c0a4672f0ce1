/*
 * Attributes frame cost to single component hooks, world systems and physics stages, then prints
 * tables to the console. Run builds a scene through FrameFigure, warms it up and samples 300
 * frames, with Measure adding each call's bytes and ticks to two dictionaries under the same key.
 * PhysicsParts stands in for the physics system's FixedStep so that its stages get separate rows.
 * A last pass steps the scene without extra calls while AllocationSampler counts allocated types.
 * Engine members that are not public are reached by name through reflection, so renaming one there
 * fails here only at run time.
 */
using System.Diagnostics;
using System.Reflection;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>
/// Where a frame's time and allocations go, for finding the hot spots (not a figure): after a
/// warm-up, each sampled frame is stepped normally and measured whole, then every running
/// component's Update and LateUpdate and every system's AfterUpdate and EndFrame is called once
/// more on its own between allocation and clock readings. The extra calls disturb the scene a
/// little (soldiers fire twice as often), which is fine for attribution.
/// </summary>
public static class FrameProfile
{
    static readonly Action<Component> update = Hook("Update"), lateUpdate = Hook("LateUpdate");

    /// <summary>
    /// Makes an open delegate, which takes the component as its argument. Component's own method is
    /// bound, but the call is still virtual and reaches the override in the component's class,
    /// without the cost of a reflection call in each measurement.
    /// </summary>
    static Action<Component> Hook(string name) =>
        (Action<Component>)Delegate.CreateDelegate(typeof(Action<Component>),
            typeof(Component).GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic)!);

    public static void Run(string scene)
    {
        // Any other name, a misspelt one included, runs the fight scene.
        var m = scene switch { "mission" => FrameFigure.MissionScene(), "vehicles" => FrameFigure.VehiclesScene(), _ => FrameFigure.FightScene() };
        m.Run(scene == "vehicles" ? 3000 : 600);
        var systems = (List<IWorldSystem>)typeof(World).GetField("systems", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(m.World)!;
        var bytes = new Dictionary<string, long>();
        var ticks = new Dictionary<string, long>();
        var comps = new List<Component>();
        const int frames = 300;
        long wholeBytes = 0, wholeTicks = 0;
        for (int f = 0; f < frames; f++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread(), t0 = Stopwatch.GetTimestamp();
            m.Step();
            wholeTicks += Stopwatch.GetTimestamp() - t0;
            wholeBytes += GC.GetAllocatedBytesForCurrentThread() - b0;

            // The components are copied to a list first because the hooks called below may create
            // or destroy objects, which must not disturb a walk over the world's own collections.
            // The systems are copied with ToArray for the same reason.
            comps.Clear();
            foreach (var o in m.World.Objects)
                if (o.ActiveInHierarchy)
                    foreach (var c in o.Components) if (c.Enabled && c.IsAlive) comps.Add(c);
            foreach (var c in comps)
            {
                if (Overrides(c.GetType(), "Update")) Measure(c.GetType().Name + ".Update", () => update(c), bytes, ticks);
                if (Overrides(c.GetType(), "LateUpdate")) Measure(c.GetType().Name + ".LateUpdate", () => lateUpdate(c), bytes, ticks);
            }
            foreach (var s in systems.ToArray())
            {
                // Physics is split only for its fixed step; its AfterUpdate and EndFrame are
                // measured below like those of other systems.
                if (s is PhysicsWorld pw) PhysicsParts(pw, bytes, ticks);
                else Measure(s.GetType().Name + ".FixedStep", () => s.FixedStep(m.World, TimeService.FixedStep), bytes, ticks);
                Measure(s.GetType().Name + ".AfterUpdate", () => s.AfterUpdate(m.World), bytes, ticks);
                Measure(s.GetType().Name + ".EndFrame", () => s.EndFrame(m.World), bytes, ticks);
            }
        }
        // The sums are raw Stopwatch ticks, and GetElapsedTime from 0 converts them to time. At a
        // billion ticks per second, 600,000,000 ticks over 300 frames are 600,000 us, printed as
        // 2000 us per frame.
        Console.WriteLine($"whole frame: {Stopwatch.GetElapsedTime(0, wholeTicks).TotalMicroseconds / frames:0.0} us, {wholeBytes / (double)frames:0.0} B");
        // Measure writes both dictionaries together, so a key from one can index the other.
        foreach (var k in bytes.Keys.OrderByDescending(k => bytes[k]).Take(30))
            if (bytes[k] > 0) Console.WriteLine($"  {k,-50} {bytes[k] / (double)frames,10:0.0} B/frame {Stopwatch.GetElapsedTime(0, ticks[k]).TotalMicroseconds / frames,10:0.0} us");
        Console.WriteLine("by time:");
        foreach (var k in ticks.Keys.OrderByDescending(k => ticks[k]).Take(25))
            Console.WriteLine($"  {k,-50} {Stopwatch.GetElapsedTime(0, ticks[k]).TotalMicroseconds / frames,10:0.0} us {bytes[k] / (double)frames,10:0.0} B/frame");
        // Sampled allocations by type over plain frames (one sample per ~100 KB allocated).
        using (var sampler = new AllocationSampler())
        {
            // The sampler exists only from here on, so its event handling adds nothing to the
            // tables above.
            m.Run(3000);
            Console.WriteLine("allocation samples by type over 3000 plain frames:");
            foreach (var (type, n) in sampler.Counts.OrderByDescending(kv => kv.Value).Select(kv => (kv.Key, kv.Value)).Take(20))
                Console.WriteLine($"  {type,-70} {n}");
        }
    }

    /// <summary>The physics step in its parts (pull poses, Jitter2's step, push poses, contacts, delivery).</summary>
    static void PhysicsParts(PhysicsWorld pw, Dictionary<string, long> bytes, Dictionary<string, long> ticks)
    {
        const BindingFlags f = BindingFlags.Instance | BindingFlags.NonPublic;
        var t = typeof(PhysicsWorld);
        var jw = (Jitter2.World)t.GetField("jw", f)!.GetValue(pw)!;
        var pull = t.GetMethod("PullPoses", f)!; var push = t.GetMethod("PushPoses", f)!;
        var trig = t.GetMethod("FindTriggerPairs", f)!; var solid = t.GetMethod("FindSolidPairs", f)!;
        var deliver = t.GetMethod("Deliver", f)!;
        var events = t.GetField("events", f)!.GetValue(pw)!;
        // Boxed once, outside the measured calls, so the box is charged to no row.
        object[] dt = [TimeService.FixedStep];
        Measure("physics.PullPoses", () => pull.Invoke(pw, dt), bytes, ticks);
        // As the step itself does: Jitter2 only when a dynamic body or a contact needs it.
        var needs = t.GetMethod("NeedsSolver", f)!; var place = t.GetMethod("PlaceKinematic", f)!;
        // One of the two rows grows per sampled frame, yet both are divided by all 300: a solver
        // step of 30 us that ran in 100 frames shows as 10 us. The false argument keeps Jitter2 on
        // this thread, the only one whose allocations Measure counts.
        if ((bool)needs.Invoke(pw, null)!) Measure("physics.JitterStep", () => jw.Step(TimeService.FixedStep, false), bytes, ticks);
        else Measure("physics.PlaceKinematic", () => place.Invoke(pw, dt), bytes, ticks);
        Measure("physics.PushPoses", () => push.Invoke(pw, null), bytes, ticks);
        ((System.Collections.IList)events).Clear();
        // The events list has just been emptied, so nothing left from the frame's own step reaches
        // the pair searches or Deliver.
        Measure("physics.FindTriggerPairs", () => trig.Invoke(pw, null), bytes, ticks);
        Measure("physics.FindSolidPairs", () => solid.Invoke(pw, null), bytes, ticks);
        Measure("physics.Deliver", () => deliver.Invoke(pw, null), bytes, ticks);
    }

    static readonly Dictionary<(Type, string), bool> overrides = new();
    /// <summary>
    /// Tells whether a type overrides a hook, so that empty base calls get no row. The lookup finds
    /// the most derived version: Ticker declares Update, giving true, but its LateUpdate is still
    /// Component's, giving false. Answers are cached per type and hook.
    /// </summary>
    static bool Overrides(Type t, string hook)
    {
        if (!overrides.TryGetValue((t, hook), out var o))
            overrides[(t, hook)] = o = t.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic)!.DeclaringType != typeof(Component);
        return o;
    }

    static void Measure(string key, Action a, Dictionary<string, long> bytes, Dictionary<string, long> ticks)
    {
        long b0 = GC.GetAllocatedBytesForCurrentThread(), t0 = Stopwatch.GetTimestamp();
        // A hook called outside its usual place in the frame may throw. The profile carries on,
        // and the cost up to that point, exception included, still counts for the key.
        try { a(); } catch (Exception) { }
        long t = Stopwatch.GetTimestamp() - t0;
        // Read before the dictionaries are touched, so their growth is not charged to the call.
        long b = GC.GetAllocatedBytesForCurrentThread() - b0;
        bytes[key] = bytes.GetValueOrDefault(key) + b;
        ticks[key] = ticks.GetValueOrDefault(key) + t;
    }
}

sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
{
    /// <summary>
    /// Must stay a field initialiser: the base constructor already reports existing event sources,
    /// so events can arrive before a constructor body here would run.
    /// </summary>
    public readonly Dictionary<string, int> Counts = new();

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        // Matched by prefix because the runtime adds a version suffix to the event's name.
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick") || e.Payload == null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        if (i < 0) return;
        var name = e.Payload[i] as string ?? "?";
        // Events may arrive on a thread other than the one that steps the world, hence the lock.
        lock (Counts) Counts[name] = Counts.GetValueOrDefault(name) + 1;
    }
}
