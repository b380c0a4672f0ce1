namespace Korvane.Engine;

/// <summary>
/// Switches scenes by name (<c>content/scenes/NAME.json</c>). A switch destroys every object not
/// marked to survive scene loads and attaches the new scene's roots; it happens at the end of
/// the frame when asked for during one (after LateUpdate, before destroyed objects leave), or at
/// once when the world is idle. <see cref="LoadSceneAsync"/> reads the document on a background
/// thread; objects are always built and attached on the main thread, in the frame's end step.
/// A scene that fails to load is logged as one error line and the current scene keeps running.
/// </summary>
public sealed class SceneManager : IWorldSystem<SceneManager>
{
    readonly World world;
    readonly List<SceneLoadOperation> queue = new();
    SceneLoadOperation? pendingNow;

    public ContentLibrary Content { get; }

    /// <summary>Name of the scene whose objects were attached last; null before the first load.</summary>
    public string? ActiveSceneName { get; private set; }

    /// <summary>The error of the last load that failed.</summary>
    public ContentException? LastError { get; private set; }

    /// <summary>
    /// Read background loads on a worker thread (the default). Headless runs that must replay
    /// exactly turn it off: the document is then read on the calling thread and the load
    /// completes at the next frame's end.
    /// </summary>
    public bool ReadInBackground { get; set; } = true;

    /// <summary>Raised after a scene's objects were attached, with its name.</summary>
    public event Action<string>? SceneLoaded;

    public SceneManager(World world, ContentLibrary? content = null)
    {
        this.world = world;
        Content = content ?? ContentLibrary.For(world);
        world.SetService(this);
        world.AddSystem(this);
    }

    /// <summary>The world's scene manager, made on first use with the world's content library.</summary>
    public static SceneManager Create(World world) => new(world);
    public SystemOrder Order => SystemOrder.Scenes;

    /// <summary>
    /// Load <paramref name="name"/> now: read and built at once, swapped in at the end of the
    /// current frame (or at once when idle). A later call in the same frame replaces it.
    /// </summary>
    public SceneLoadOperation LoadScene(string name)
    {
        var op = new SceneLoadOperation(name);
        try
        {
            op.prepared = Content.PrepareScene(name);
            op.built = Content.Build(op.prepared);
            op.Progress = SceneLoadOperation.ReadyProgress;
        }
        catch (ContentException e)
        {
            Fail(op, e);
            return op;
        }
        // Asked for anywhere in a step (a click during input included): swapped at the frame's end.
        if (!world.IsStepping) { Activate(op); return op; }
        if (pendingNow != null) Discard(pendingNow, $"load of '{pendingNow.SceneName}' replaced by a later one");
        pendingNow = op;
        return op;
    }

    /// <summary>Load <paramref name="name"/> in the background; see <see cref="SceneLoadOperation"/>. Loads activate in the order asked.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        if (ReadInBackground)
        {
            op.reading = Task.Run(() =>
            {
                op.Progress = 0.1f;
                var doc = Content.PrepareScene(name);
                op.Progress = 0.8f;
                return doc;
            });
        }
        else
        {
            try { op.prepared = Content.PrepareScene(name); op.Progress = 0.8f; }
            catch (ContentException e) { op.reading = Task.FromException<PreparedDocument>(e); }
        }
        queue.Add(op);
        return op;
    }

    /// <summary>
    /// Drop a background load that has not been let in yet (its owner went away): its built
    /// objects are destroyed, it ends with <see cref="SceneLoadOperation.Error"/> set and no
    /// error line, and later loads no longer wait behind it. A load already in, or already
    /// ended, is left alone.
    /// </summary>
    public void Cancel(SceneLoadOperation op)
    {
        if (!queue.Remove(op)) return;
        Discard(op, $"load of '{op.SceneName}' cancelled");
    }

    /// <summary>Load the active scene again by its name (restart).</summary>
    public SceneLoadOperation ReloadActiveScene()
    {
        if (ActiveSceneName == null)
        {
            var op = new SceneLoadOperation("");
            Fail(op, new ContentException("", "", "no active scene to reload"));
            return op;
        }
        return LoadScene(ActiveSceneName);
    }

    /// <summary>Reload the active scene in the background.</summary>
    public SceneLoadOperation ReloadActiveSceneAsync() => LoadSceneAsync(ActiveSceneName ?? "");

    void IWorldSystem.EndFrame(World w)
    {
        if (pendingNow != null)
        {
            var op = pendingNow;
            pendingNow = null;
            Activate(op);
        }
        Pump();
    }

    /// <summary>Advance background loads: build the ones whose reading finished, activate the first one allowed.</summary>
    void Pump()
    {
        bool activated = false;
        for (int i = 0; i < queue.Count; i++)
        {
            var op = queue[i];
            if (op.built == null)
            {
                if (op.prepared == null)
                {
                    var t = op.reading;
                    if (t == null || !t.IsCompleted) continue;
                    if (t.IsFaulted || t.IsCanceled)
                    {
                        var inner = t.Exception?.InnerException;
                        Fail(op, inner as ContentException ?? new ContentException(Content.SceneFile(op.SceneName), "", inner?.Message ?? "load cancelled", inner));
                        queue.RemoveAt(i--);
                        continue;
                    }
                    op.prepared = t.Result;
                }
                try
                {
                    op.built = Content.Build(op.prepared);
                    op.Progress = SceneLoadOperation.ReadyProgress;
                }
                catch (ContentException e)
                {
                    Fail(op, e);
                    queue.RemoveAt(i--);
                    continue;
                }
            }
            // Loads activate in order: a later one never overtakes one still waiting.
            if (i == 0 && !activated && op.AllowSceneActivation)
            {
                queue.RemoveAt(i--);
                Activate(op);
                activated = true;
            }
        }
    }

    void Activate(SceneLoadOperation op)
    {
        world.UnloadSceneObjects();
        world.Attach(op.built!);
        op.built = null;
        op.prepared = null;
        ActiveSceneName = op.SceneName;
        op.Progress = 1f;
        op.Finish();
        BindHandlersSoon();
        SceneLoaded?.Invoke(op.SceneName);
    }

    // The scene's component types get their message handlers bound off this thread, so the
    // first send of each name in play does not bind (and allocate) in the middle of a frame.
    void BindHandlersSoon()
    {
        var types = new HashSet<ComponentTypeInfo>();
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
            foreach (var c in objects[i].Components) types.Add(c.TypeInfo);
        ComponentTypeInfo.BindAllSoon(types);
    }

    void Fail(SceneLoadOperation op, ContentException e)
    {
        op.Error = e;
        LastError = e;
        world.Log.Error($"scene '{op.SceneName}' failed to load: {e.Message}");
        op.Finish();
    }

    static void Discard(SceneLoadOperation op, string why)
    {
        if (op.built != null) foreach (var r in op.built) World.DestroyDetached(r);
        op.built = null;
        op.prepared = null;
        op.Error = new ContentException("", "", why);
        op.Finish();
    }
}
