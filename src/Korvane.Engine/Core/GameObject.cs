using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// A named node of the scene with one tag, an active flag, a transform and components.
/// An object is either attached to a <see cref="World"/> (its components run) or detached
/// (a template prototype, or an object still being built by the loader).
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    string name;
    string tag = Untagged;
    bool activeSelf = true;
    internal bool activeInHierarchy;
    internal readonly List<Component> components = new();
    internal World? world;
    internal bool pendingDestroy;
    internal bool surviveLoads;
    internal int registrationIndex;
    internal int objectSlot = -1;
    // Bumped when components are added or removed; message routes cached below check it.
    internal int componentsVersion;
    internal MessageRoute?[]? routes;
    internal MessageRoute? lastRoute; // the route of the last send, checked before the others
    // A route with one bound handler, kept on the object itself so the common send reads one object
    // and the delegate. Its component being destroyed bumps componentsVersion or destroys the object.
    internal string? fastName;
    internal int fastVersion;
    internal Delegate? fastSingle;
    internal int nextRoute;
    // Set on a pooled copy: the pool gives its other copies each route this one builds.
    internal IRouteSharing? routeSharing;

    public Transform Transform { get; }

    // A prototype content asked to build only when first copied: the template it stands for,
    // and what builds it into this object (cleared once done).
    internal string? placeholderFor;
    internal Action? pendingBuild;

    /// <summary>Build a prototype that was left for its first use.</summary>
    internal void EnsureBuilt()
    {
        var build = pendingBuild;
        if (build == null) return;
        pendingBuild = null;
        try { build(); }
        catch { pendingBuild = build; throw; }
    }

    public GameObject(string name = "GameObject")
    {
        this.name = name;
        Transform = new Transform(this);
    }

    public string Name { get => name; set => name = value ?? ""; }

    /// <summary>The world this object lives in; null while detached.</summary>
    public World? World => world;

    public string Tag
    {
        get => tag;
        set
        {
            var v = string.IsNullOrEmpty(value) ? Untagged : value;
            if (v == tag) return;
            var old = tag;
            tag = v;
            world?.OnTagChanged(this, old);
        }
    }

    public bool CompareTag(string t) => tag == t;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active; only such objects run code and are found by tag.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public bool SurvivesSceneLoads => Transform.Root.GameObject.surviveLoads;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RecomputeActive();
    }

    internal void RecomputeActive()
    {
        bool parentActive = Transform.Parent == null || Transform.Parent.GameObject.activeInHierarchy;
        bool now = activeSelf && parentActive && !destroyed;
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        if (world != null) world.OnActiveChanged(this, now);
        foreach (var c in Transform.children) c.GameObject.RecomputeActive();
    }

    internal void OnParentChanged()
    {
        if (Transform.Parent != null && Transform.Parent.GameObject.world != world)
        {
            var pw = Transform.Parent.GameObject.world;
            if (pw != null && world == null) pw.Attach(this);
        }
        RecomputeActive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component c)
    {
        if (c.gameObject != null) throw new InvalidOperationException("component already belongs to an object");
        c.gameObject = this;
        components.Add(c);
        componentsVersion++;
        world?.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy || world == null)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in Transform.children)
        {
            var r = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void CollectInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && world != null && !activeInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.destroyed) into.Add(t);
        foreach (var child in Transform.children) child.GameObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // Named messages: synchronous, in component order, to every component with the handler.
    public void SendMessage(string message, SendOptions options = SendOptions.RequireReceiver) =>
        Messenger.Send(this, message, options);
    public void SendMessage(string message, int value, SendOptions options = SendOptions.RequireReceiver) =>
        Messenger.Send(this, message, value, options);
    public void SendMessage(string message, float value, SendOptions options = SendOptions.RequireReceiver) =>
        Messenger.Send(this, message, value, options);
    public void SendMessage(string message, bool value, SendOptions options = SendOptions.RequireReceiver) =>
        Messenger.Send(this, message, value, options);
    public void SendMessage(string message, Vector3 value, SendOptions options = SendOptions.RequireReceiver) =>
        Messenger.Send(this, message, value, options);
    public void SendMessage(string message, string value, SendOptions options = SendOptions.RequireReceiver) =>
        Messenger.Send(this, message, value, options);
    public void SendMessage(string message, EngineObject? value, SendOptions options = SendOptions.RequireReceiver) =>
        Messenger.Send(this, message, value, options);
    public void SendMessage(string message, in MessageArg value, SendOptions options = SendOptions.RequireReceiver) =>
        Messenger.Send(this, message, value, options);

    /// <summary>
    /// Makes this object's route for <paramref name="message"/> ready now, bound, so the first
    /// send of it (a hit that first arrives in the middle of a fight) builds and binds nothing.
    /// </summary>
    public void PrepareMessage(string message) => Messenger.Prepare(this, message);

    public override string ToString() => $"{name} ({tag})";

    /// <summary>Slash-separated names from the root, for log lines.</summary>
    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (var t = Transform; t != null; t = t.Parent) parts.Add(t.GameObject.name);
            parts.Reverse();
            return string.Join('/', parts);
        }
    }
}

public enum SendOptions { RequireReceiver, DontRequireReceiver }
