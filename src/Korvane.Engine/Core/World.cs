using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Owns every attached scene object and runs the frame. One frame is one call of <see cref="Step"/>:
///
///   1. input: systems' BeginFrame. Input is sampled (the window's focus with it: losing it runs
///      the game's pause here), then the interface routes touches and runs clicks
///   2. fixed physics steps of 0.02 s game time (several when the frame is long, none at time scale 0):
///      pending Starts, FixedUpdate, systems' FixedStep (physics and contacts), routines waiting on it
///   3. pending Starts, then Update on every running component
///   4. systems' AfterUpdate (animation, navigation, audio)
///   5. timed routines, delayed calls and delayed destroys that are due
///   6. LateUpdate
///   7. systems' EndFrame, then objects destroyed this frame leave the scene
///
/// At every hook the systems run in <see cref="SystemOrder"/> (input, scenes, physics,
/// animation, navigation, audio, effects), whichever was made first. Lists are never changed
/// while iterated: spawns join the run lists at once but first run the next frame (after
/// Start); destroys requested anywhere in the frame, clicks and focus hooks included, are
/// applied at step 7. Only a destroy outside a step applies at once. After the step the
/// window brings world matrices up to date and the renderer only reads the scene.
/// </summary>
public sealed partial class World
{
    [ThreadStatic] static World? current;

    /// <summary>The world whose code is running on this thread (set by its construction and every step).</summary>
    public static World? Current => current;

    public TimeService Time { get; } = new();
    public SeededRandom Random { get; }
    public Logger Log { get; }
    public ISettingsStore Settings { get; set; }
    public Scheduler Scheduler { get; }

    readonly List<GameObject> objects = new();
    readonly Dictionary<string, List<GameObject>> byTag = new(StringComparer.Ordinal);
    readonly RunList updates = new(), lateUpdates = new(), fixedUpdates = new();
    List<Component> pendingStart = new(), startBatch = new();
    int startRoom;
    readonly List<EngineObject> destroyQueue = new();
    readonly List<(EngineObject obj, double due)> delayedDestroys = new();
    readonly List<IWorldSystem> systems = new();
    // What the hooks iterate: replaced, never changed, when a system comes or goes mid-frame.
    IWorldSystem[] runningSystems = [];
    readonly Dictionary<Type, object> services = new();
    double fixedAccumulator;
    int phase; // 0 idle, 1 fixed, 2 update, 3 late, 4 input

    public World(int seed = 0, ISettingsStore? settings = null, Logger? log = null)
    {
        Random = new SeededRandom(seed);
        Log = log ?? new Logger();
        Settings = settings ?? new MemorySettingsStore();
        Scheduler = new Scheduler(this);
        current = this;
    }

    /// <summary>Make this the world that static helpers on this thread see.</summary>
    public void MakeCurrent() => current = this;

    public int ObjectCount => objects.Count;

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool IsStepping => stepping;
    bool stepping;
    public IReadOnlyList<GameObject> Objects => objects;

    // ---- the frame ----

    public void Step(float realDelta)
    {
        current = this;
        stepping = true;
        Time.BeginFrame(realDelta);
        Time.AdvanceScaled();
        // Input and the interface's clicks run here: what they destroy leaves at step 7 too.
        phase = 4;
        foreach (var s in runningSystems) s.BeginFrame(this);

        fixedAccumulator += Time.ScaledFrameDelta;
        while (fixedAccumulator >= TimeService.FixedStep - 1e-7)
        {
            fixedAccumulator -= TimeService.FixedStep;
            phase = 1;
            RunStarts();
            Time.inFixedStep = true;
            fixedUpdates.Run(static c => c.FixedUpdate(), Log);
            foreach (var s in runningSystems) s.FixedStep(this, TimeService.FixedStep);
            Time.inFixedStep = false;
            Scheduler.AfterFixedStep();
        }

        phase = 2;
        RunStarts();
        updates.Run(static c => c.Update(), Log);
        foreach (var s in runningSystems) s.AfterUpdate(this);

        Scheduler.RunFrame();
        RunDelayedDestroys();

        phase = 3;
        lateUpdates.Run(static c => c.LateUpdate(), Log);
        foreach (var s in runningSystems) s.EndFrame(this);

        phase = 0;
        ProcessDestroyQueue();
        updates.Compact(); lateUpdates.Compact(); fixedUpdates.Compact();
        Time.EndFrame();
        stepping = false;
    }

    /// <summary>Step <paramref name="frames"/> frames of <paramref name="frameTime"/> seconds each.</summary>
    public void Run(int frames, float frameTime = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(frameTime);
    }

    void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        // Starts may spawn objects whose own Start waits for the next pass: swap the lists.
        var batch = pendingStart;
        pendingStart = startBatch;
        startBatch = batch;
        foreach (var c in batch)
        {
            if (c.destroyed || c.started) continue;
            if (!c.IsActiveAndEnabled) { continue; }
            c.started = true;
            Call(c, static x => x.Start());
        }
        batch.Clear();
    }

    internal void Call(Component c, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception e) { Log.Error($"{c.GetType().Name} on '{c.gameObject?.Name}' threw: {e}"); }
    }

    // ---- systems and services ----

    /// <summary>
    /// Add a system; it runs at its <see cref="IWorldSystem.Order"/> among the others, whenever it
    /// was added (after those already there with the same place).
    /// </summary>
    public void AddSystem(IWorldSystem system)
    {
        if (systems.Contains(system)) return;
        int at = systems.Count;
        while (at > 0 && systems[at - 1].Order > system.Order) at--;
        systems.Insert(at, system);
        runningSystems = systems.ToArray();
    }

    public void RemoveSystem(IWorldSystem system)
    {
        if (systems.Remove(system)) runningSystems = systems.ToArray();
    }

    public T? GetSystem<T>() where T : class, IWorldSystem
    {
        if (services.TryGetValue(typeof(T), out var o) && o is T found) return found;
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    /// <summary>The world's system of type T, made, added and registered as a service on first use.</summary>
    public T GetOrAddSystem<T>() where T : class, IWorldSystem<T>
    {
        if (services.TryGetValue(typeof(T), out var o) && o is T found) return found;
        var made = GetSystem<T>() ?? T.Create(this);
        services[typeof(T)] = made;
        AddSystem(made);
        return made;
    }

    /// <summary>The systems in the order they run.</summary>
    public IReadOnlyList<IWorldSystem> Systems => systems;

    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;
    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public T GetOrAddService<T>(Func<T> make) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = make();
        services[typeof(T)] = made;
        return made;
    }

    // ---- finding ----

    /// <summary>The first active object carrying <paramref name="tag"/>, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        if (tag == GameObject.Untagged)
        {
            foreach (var o in objects) if (o.Tag == tag && o.activeInHierarchy && !o.destroyed) return o;
            return null;
        }
        if (!byTag.TryGetValue(tag, out var list)) return null;
        foreach (var o in list) if (o.activeInHierarchy && !o.destroyed) return o;
        return null;
    }

    /// <summary>Every active object carrying <paramref name="tag"/>; the order is arbitrary.</summary>
    public GameObject[] FindAllWithTag(string tag)
    {
        var into = new List<GameObject>();
        FindAllWithTag(tag, into);
        return into.ToArray();
    }

    /// <summary>Allocation-free form: appends to <paramref name="into"/> and returns the count added.</summary>
    public int FindAllWithTag(string tag, List<GameObject> into)
    {
        int n = 0;
        if (tag == GameObject.Untagged)
        {
            foreach (var o in objects) if (o.Tag == tag && o.activeInHierarchy && !o.destroyed) { into.Add(o); n++; }
            return n;
        }
        if (!byTag.TryGetValue(tag, out var list)) return 0;
        foreach (var o in list) if (o.activeInHierarchy && !o.destroyed) { into.Add(o); n++; }
        return n;
    }

    /// <summary>Number of active objects with the tag, without allocating.</summary>
    public int CountWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return 0;
        int n = 0;
        foreach (var o in list) if (o.activeInHierarchy && !o.destroyed) n++;
        return n;
    }

    /// <summary>Components of type T on active objects of the loaded scenes.</summary>
    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in objects)
        {
            if (o.destroyed || (!includeInactive && !o.activeInHierarchy)) continue;
            foreach (var c in o.components) if (c is T t && !c.destroyed) list.Add(t);
        }
        return list.ToArray();
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var o in objects)
        {
            if (o.destroyed || !o.activeInHierarchy) continue;
            foreach (var c in o.components) if (c is T t && !c.destroyed) return t;
        }
        return null;
    }

    /// <summary>Root objects, in the order they were attached.</summary>
    public List<GameObject> Roots()
    {
        var roots = new List<GameObject>();
        foreach (var o in objects) if (o.Transform.Parent == null && !o.destroyed) roots.Add(o);
        roots.Sort(static (a, b) => a.registrationIndex.CompareTo(b.registrationIndex));
        return roots;
    }

    public GameObject? Find(string name)
    {
        foreach (var o in objects) if (o.Name == name && o.activeInHierarchy && !o.destroyed) return o;
        return null;
    }

    // ---- creation ----

    /// <summary>A new empty object, attached and active.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        else Attach(go);
        return go;
    }

    /// <summary>Spawn a copy of <paramref name="template"/> (a prototype or a live object).</summary>
    public GameObject Instantiate(GameObject template) =>
        Instantiate(template, template.Transform.LocalPosition, template.Transform.LocalRotation, null);

    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Cloner.Clone(template);
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotation;
        if (parent != null)
        {
            copy.Transform.SetParent(parent, false);
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
        }
        else Attach(copy);
        return copy;
    }

    /// <summary>Mark a root object (or the root above it) to survive scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go) => go.Transform.Root.GameObject.surviveLoads = true;

    int nextRegistration;

    /// <summary>
    /// Bring a detached hierarchy into the world: register it, then run Awake and OnEnable on the
    /// components of its active objects (parents before children, components in order).
    /// </summary>
    public void Attach(GameObject root) => Attach(new[] { root });

    /// <summary>
    /// Bring several detached hierarchies in together (a scene's roots): every object is registered
    /// and findable before the first Awake runs, whatever the order of the roots.
    /// </summary>
    public void Attach(IReadOnlyList<GameObject> roots)
    {
        current = this;
        var all = new List<GameObject>();
        foreach (var root in roots)
        {
            if (root.world == this) continue;
            if (root.world != null) throw new InvalidOperationException($"'{root.Name}' belongs to another world");
            Collect(root, all);
            bool parentActive = root.Transform.Parent == null || root.Transform.Parent.GameObject.activeInHierarchy;
            ComputeActiveQuiet(root, parentActive);
        }
        foreach (var o in all)
        {
            o.world = this;
            o.registrationIndex = nextRegistration++;
            o.objectSlot = objects.Count;
            objects.Add(o);
            if (o.Tag != GameObject.Untagged) TagList(o.Tag).Add(o);
            foreach (var c in o.components) Register(c);
        }
        foreach (var o in all)
            if (o.activeInHierarchy && !o.destroyed) Wake(o);
    }

    static void Collect(GameObject o, List<GameObject> into)
    {
        into.Add(o);
        foreach (var c in o.Transform.children) Collect(c.GameObject, into);
    }

    static void ComputeActiveQuiet(GameObject o, bool parentActive)
    {
        o.activeInHierarchy = o.ActiveSelf && parentActive && !o.destroyed;
        foreach (var c in o.Transform.children) ComputeActiveQuiet(c.GameObject, o.activeInHierarchy);
    }

    List<GameObject> TagList(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) byTag[tag] = list = new List<GameObject>();
        return list;
    }

    /// <summary>
    /// Room in the frame lists for a pooled copy's component: it leaves a hole when put back and
    /// takes a new slot when handed out within the same frame, so it is given one slot beyond the
    /// one it holds while in use.
    /// </summary>
    internal void ReserveRunRoom(Component c)
    {
        if (c.runRoom) return;
        c.runRoom = true;
        RunRoom(c, 1);
    }

    // The room goes with the component, so a world that loads scene after scene does not keep it.
    void ReleaseRunRoom(Component c)
    {
        if (!c.runRoom) return;
        c.runRoom = false;
        RunRoom(c, -1);
    }

    void RunRoom(Component c, int slots)
    {
        // Handed out, every component of a copy waits for its Start: a burst of copies' first
        // use in one frame finds the start queue (both halves of its swap) already that long.
        startRoom += slots;
        if (slots > 0)
        {
            pendingStart.EnsureCapacity(startRoom);
            startBatch.EnsureCapacity(startRoom);
        }
        var info = c.TypeInfo;
        if (info.HasUpdate) updates.Reserve(slots);
        if (info.HasLateUpdate) lateUpdates.Reserve(slots);
        if (info.HasFixedUpdate) fixedUpdates.Reserve(slots);
    }

    void Register(Component c)
    {
        var info = c.TypeInfo;
        if (info.HasUpdate) updates.Add(c);
        if (info.HasLateUpdate) lateUpdates.Add(c);
        if (info.HasFixedUpdate) fixedUpdates.Add(c);
    }

    void Wake(GameObject o)
    {
        // Index loop: Awake may add components to its own object.
        for (int i = 0; i < o.components.Count; i++)
        {
            var c = o.components[i];
            if (c.destroyed || !o.activeInHierarchy) continue;
            WakeComponent(c);
        }
    }

    void WakeComponent(Component c)
    {
        if (!c.awoken) { c.awoken = true; Call(c, static x => x.Awake()); }
        if (c.destroyed || !c.gameObject!.activeInHierarchy) return;
        if (c.Enabled && !c.enabledCalled)
        {
            c.enabledCalled = true;
            Call(c, static x => x.OnEnable());
            if (!c.started) pendingStart.Add(c);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        Register(c);
        if (c.gameObject!.activeInHierarchy) WakeComponent(c);
    }

    internal void OnActiveChanged(GameObject o, bool active)
    {
        if (active) { Wake(o); return; }
        // Index loop: no copy per deactivation (pooled objects go in and out every few frames).
        for (int i = 0; i < o.components.Count; i++) Sleep(o.components[i]);
        Scheduler.StopAllOn(o);
    }

    void Sleep(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        Call(c, static x => x.OnDisable());
    }

    internal void OnEnabledChanged(Component c)
    {
        if (c.destroyed || c.gameObject == null || !c.gameObject.activeInHierarchy) return;
        if (c.Enabled) WakeComponent(c); else Sleep(c);
    }

    internal void OnTagChanged(GameObject o, string old)
    {
        if (old != GameObject.Untagged && byTag.TryGetValue(old, out var l)) l.Remove(o);
        if (o.Tag != GameObject.Untagged) TagList(o.Tag).Add(o);
    }

    // ---- destruction ----

    /// <summary>Destroy an object or a component at the end of this frame, or after a delay of scaled time.</summary>
    public void Destroy(EngineObject obj, float delay = 0f)
    {
        if (obj.destroyed) return;
        if (delay > 0f) { delayedDestroys.Add((obj, Time.TimeAsDouble + delay)); return; }
        if (obj is GameObject go) { if (go.pendingDestroy) return; go.pendingDestroy = true; }
        destroyQueue.Add(obj);
        if (phase == 0) ProcessDestroyQueue();
    }

    /// <summary>Destroy at once, with OnDisable and OnDestroy; for scene unloading and tools.</summary>
    public void DestroyImmediate(EngineObject obj)
    {
        if (obj.destroyed) return;
        if (obj is GameObject go) DestroyObject(go);
        else if (obj is Component c) DestroyComponent(c);
    }

    internal static void DestroyDetached(GameObject go)
    {
        go.Transform.SetParent(null, false);
        MarkDestroyed(go);
    }

    static void MarkDestroyed(GameObject go)
    {
        go.destroyed = true;
        foreach (var c in go.components) c.destroyed = true;
        foreach (var ch in go.Transform.children) MarkDestroyed(ch.GameObject);
    }

    void RunDelayedDestroys()
    {
        if (delayedDestroys.Count == 0) return;
        double now = Time.TimeAsDouble + 1e-5;
        for (int i = 0; i < delayedDestroys.Count; i++)
        {
            var (obj, due) = delayedDestroys[i];
            if (due > now && !obj.destroyed) continue;
            delayedDestroys[i] = delayedDestroys[^1];
            delayedDestroys.RemoveAt(delayedDestroys.Count - 1);
            i--;
            if (!obj.destroyed) Destroy(obj);
        }
    }

    // Scratch lists for destruction, rented so a hook that destroys more (and re-enters here)
    // gets its own, and returned, so destroying debris and effects in play allocates nothing.
    readonly Stack<List<EngineObject>> batchLists = new();
    readonly Stack<List<GameObject>> objectLists = new();
    readonly Stack<List<Component>> componentLists = new();

    static List<T> Rent<T>(Stack<List<T>> pool) => pool.Count > 0 ? pool.Pop() : new List<T>();

    static void Return<T>(Stack<List<T>> pool, List<T> list)
    {
        list.Clear();
        pool.Push(list);
    }

    void ProcessDestroyQueue()
    {
        // Destroy hooks may destroy more; keep draining until quiet.
        while (destroyQueue.Count > 0)
        {
            var batch = Rent(batchLists);
            batch.AddRange(destroyQueue);
            destroyQueue.Clear();
            try
            {
                for (int i = 0; i < batch.Count; i++)
                {
                    var obj = batch[i];
                    if (obj.destroyed) continue;
                    if (obj is GameObject go) DestroyObject(go);
                    else if (obj is Component c) DestroyComponent(c);
                }
            }
            finally { Return(batchLists, batch); }
        }
    }

    void DestroyObject(GameObject go)
    {
        var all = Rent(objectLists);
        var comps = Rent(componentLists);
        try
        {
            Collect(go, all);
            // Each object's components are copied first: a hook may add or remove components.
            foreach (var o in all)
            {
                comps.Clear(); comps.AddRange(o.components);
                foreach (var c in comps)
                    if (!c.destroyed && c.enabledCalled) { c.enabledCalled = false; Call(c, static x => x.OnDisable()); }
            }
            foreach (var o in all)
            {
                comps.Clear(); comps.AddRange(o.components);
                foreach (var c in comps)
                    if (!c.destroyed && c.awoken) Call(c, static x => x.OnDestroy());
            }
            go.Transform.SetParentSilently(null);
            foreach (var o in all) Unregister(o);
        }
        finally
        {
            Return(objectLists, all);
            Return(componentLists, comps);
        }
    }

    void DestroyComponent(Component c)
    {
        var o = c.gameObject;
        if (c.enabledCalled) { c.enabledCalled = false; Call(c, static x => x.OnDisable()); }
        if (c.awoken) Call(c, static x => x.OnDestroy());
        c.destroyed = true;
        Scheduler.OnDestroyed(c);
        updates.Remove(c); lateUpdates.Remove(c); fixedUpdates.Remove(c); ReleaseRunRoom(c);
        if (o != null) { o.components.Remove(c); o.componentsVersion++; }
    }

    void Unregister(GameObject o)
    {
        o.destroyed = true;
        o.activeInHierarchy = false;
        foreach (var c in o.components)
        {
            c.destroyed = true;
            Scheduler.OnDestroyed(c);
            updates.Remove(c); lateUpdates.Remove(c); fixedUpdates.Remove(c); ReleaseRunRoom(c);
        }
        if (o.Tag != GameObject.Untagged && byTag.TryGetValue(o.Tag, out var l)) l.Remove(o);
        int idx = o.objectSlot;
        if (idx >= 0 && idx < objects.Count && ReferenceEquals(objects[idx], o))
        {
            var last = objects[^1];
            objects[idx] = last;
            last.objectSlot = idx;
            objects.RemoveAt(objects.Count - 1);
        }
        o.objectSlot = -1;
    }

    /// <summary>Destroy every root object that is not marked to survive scene loads, at once.</summary>
    public void UnloadSceneObjects()
    {
        foreach (var root in Roots())
            if (!root.surviveLoads && !root.destroyed) DestroyObject(root);
    }
}
