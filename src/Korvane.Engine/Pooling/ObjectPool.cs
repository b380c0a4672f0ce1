using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// A component of a pooled copy that keeps run-time state between uses resets it here.
/// OnSpawned runs every time the copy is handed out, the first time too (after its Awake and
/// OnEnable, before its Start); OnDespawned runs when it goes back (before it is deactivated).
/// </summary>
public interface IPooled
{
    void OnSpawned();
    void OnDespawned();
}

/// <summary>
/// Reusable copies of templates, for things spawned many times a second (bullets, tracers,
/// flashes, impacts). <see cref="Spawn"/> hands out an inactive copy of the template if there
/// is one, else a new copy; <see cref="Despawn"/> deactivates a copy and keeps it for the next
/// spawn. A reused copy looks to its components like a fresh spawn: OnEnable runs when it is
/// activated and Start runs again before its next update; what a fresh copy would have from its
/// template and a reused one kept from its last use is reset in <see cref="IPooled.OnSpawned"/>.
/// Copies live as root objects of the scene and go with it when it unloads.
/// </summary>
public sealed class ObjectPool : IWorldSystem, IRouteSharing
{
    sealed class Entry
    {
        public readonly GameObject Template;
        public readonly List<IPooled> Hooks = new();
        public readonly List<Component> Components = new();
        public bool InPool;
        /// <summary>Times handed out: a timer set for one use never ends a later one.</summary>
        public int Uses = 1;
        public Entry(GameObject template) { Template = template; }
    }

    readonly World world;
    readonly Dictionary<GameObject, Stack<GameObject>> free = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<GameObject, Entry> entries = new(ReferenceEqualityComparer.Instance);
    // Copies made per template, in use or waiting: the free stack is sized to hold them all, so
    // putting copies back never grows it.
    readonly Dictionary<GameObject, int> made = new(ReferenceEqualityComparer.Instance);
    // Copies asked to be kept ready per template (see Reserve).
    readonly Dictionary<GameObject, int> reserved = new(ReferenceEqualityComparer.Instance);
    // Copies to put back at a time of scaled game time, in the order they were asked for.
    readonly List<(GameObject obj, int use, double due)> timed = new();
    readonly List<GameObject> dueScratch = new();
    bool ticking;

    public SystemOrder Order => SystemOrder.Effects;

    ObjectPool(World world) { this.world = world; }

    /// <summary>The pool of <paramref name="world"/>, made on first use.</summary>
    public static ObjectPool Of(World world)
    {
        var pool = world.GetService<ObjectPool>();
        if (pool == null) world.SetService(pool = new ObjectPool(world));
        return pool;
    }

    /// <summary>Copies made so far, in use or waiting.</summary>
    public int Created => entries.Count;

    /// <summary>Copies of <paramref name="template"/> waiting to be reused.</summary>
    public int Waiting(GameObject template) => free.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>True for a copy this pool handed out and has not taken back.</summary>
    public bool InUse(GameObject obj) => entries.TryGetValue(obj, out var e) && !e.InPool && obj.IsAlive;

    /// <summary>A copy of <paramref name="template"/> at a world pose: reused when one waits, else made.</summary>
    public GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation)
    {
        if (free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var copy = stack.Pop();
                // A copy that left with its scene (or was destroyed outright) is forgotten.
                if (!copy.IsAlive || !entries.TryGetValue(copy, out var e)) { Forget(copy, template); continue; }
                e.InPool = false;
                e.Uses++;
                copy.Transform.LocalPosition = position;
                copy.Transform.LocalRotation = rotation;
                // Start runs again, as on a fresh copy; activation queues it.
                foreach (var c in e.Components) c.started = false;
                copy.SetActive(true);
                foreach (var h in e.Hooks) h.OnSpawned();
                return copy;
            }
        }

        var copy0 = Make(template, position, rotation);
        foreach (var h in entries[copy0].Hooks) h.OnSpawned();
        return copy0;
    }

    GameObject Make(GameObject template, Vector3 position, Quaternion rotation)
    {
        var copy = world.Instantiate(template, position, rotation);
        copy.routeSharing = this;
        var entry = new Entry(template);
        Collect(copy, entry);
        foreach (var c in entry.Components) world.ReserveRunRoom(c);
        entries[copy] = entry;
        int n = made.GetValueOrDefault(template) + 1;
        made[template] = n;
        FreeStack(template).EnsureCapacity(n);
        return copy;
    }

    Stack<GameObject> FreeStack(GameObject template)
    {
        if (!free.TryGetValue(template, out var stack)) free[template] = stack = new Stack<GameObject>();
        return stack;
    }

    /// <summary>
    /// Keep <paramref name="count"/> more copies of <paramref name="template"/> than were asked for
    /// before: copies are made now, while the scene starts, up to the total reserved, and wait in
    /// the pool. A shooter reserves what it can have in flight at once, so its shots never make a
    /// copy during play.
    /// </summary>
    public void Reserve(GameObject template, int count)
    {
        if (count <= 0) return;
        int want = reserved.GetValueOrDefault(template) + count;
        reserved[template] = want;
        while (made.GetValueOrDefault(template) < want)
        {
            var copy = Make(template, template.Transform.LocalPosition, template.Transform.LocalRotation);
            var e = entries[copy];
            e.InPool = true;
            copy.SetActive(false);
            FreeStack(template).Push(copy);
        }
    }

    /// <summary>
    /// Put a copy back: it is deactivated and waits for the next spawn of its template. An object
    /// this pool did not make is destroyed instead, so callers may release whatever they hold.
    /// </summary>
    public void Despawn(GameObject obj)
    {
        if (!obj.IsAlive) return;
        if (!entries.TryGetValue(obj, out var e)) { world.Destroy(obj); return; }
        if (e.InPool) return;
        e.InPool = true;
        foreach (var h in e.Hooks) h.OnDespawned();
        obj.SetActive(false);
        FreeStack(e.Template).Push(obj);
    }

    /// <summary>
    /// Put a copy back after <paramref name="seconds"/> of scaled game time, at the point of the
    /// frame where delayed destroys run (what <c>Destroy(obj, seconds)</c> would do, without the
    /// garbage). A copy put back and handed out again before then is left alone.
    /// </summary>
    public void DespawnAfter(GameObject obj, float seconds)
    {
        if (seconds <= 0f) { Despawn(obj); return; }
        if (!entries.TryGetValue(obj, out var e)) { world.Destroy(obj, seconds); return; }
        if (!ticking) { world.AddSystem(this); ticking = true; }
        timed.Add((obj, e.Uses, world.Time.TimeAsDouble + seconds));
    }

    void IWorldSystem.AfterUpdate(World w)
    {
        if (w != world || timed.Count == 0) return;
        double now = world.Time.TimeAsDouble + 1e-5;
        dueScratch.Clear();
        int keep = 0;
        for (int i = 0; i < timed.Count; i++)
        {
            var (obj, use, due) = timed[i];
            if (!obj.IsAlive || !entries.TryGetValue(obj, out var e) || e.InPool || e.Uses != use) continue;
            if (due > now) { timed[keep++] = timed[i]; continue; }
            dueScratch.Add(obj);
        }
        timed.RemoveRange(keep, timed.Count - keep);
        // Despawn hooks may set new timers: the list is settled before any runs.
        foreach (var obj in dueScratch) Despawn(obj);
        dueScratch.Clear();
    }

    /// <summary>Despawn through the pool of the object's world when it came from one, else destroy.</summary>
    public static void Release(GameObject obj)
    {
        var w = obj.World;
        if (w == null) { Component.Destroy(obj); return; }
        var pool = w.GetService<ObjectPool>();
        if (pool != null) pool.Despawn(obj);
        else w.Destroy(obj);
    }

    /// <summary>True when <paramref name="obj"/> (or the root above it) is a copy from its world's pool.</summary>
    public static bool IsPooled(GameObject obj)
    {
        var pool = obj.World?.GetService<ObjectPool>();
        return pool != null && pool.entries.ContainsKey(obj.Transform.Root.GameObject);
    }

    void IRouteSharing.RouteMade(GameObject copy, string message)
    {
        if (!entries.TryGetValue(copy, out var from)) return;
        foreach (var (other, e) in entries)
            if (!ReferenceEquals(other, copy) && ReferenceEquals(e.Template, from.Template) && other.IsAlive)
                Messenger.Prepare(other, message);
    }

    void Forget(GameObject copy, GameObject template)
    {
        copy.routeSharing = null;
        entries.Remove(copy);
        if (made.TryGetValue(template, out int n)) made[template] = Math.Max(0, n - 1);
    }

    static void Collect(GameObject o, Entry e)
    {
        foreach (var c in o.components)
        {
            e.Components.Add(c);
            if (c is IPooled p) e.Hooks.Add(p);
        }
        foreach (var child in o.Transform.children) Collect(child.GameObject, e);
    }
}
