namespace Korvane.Engine;

/// <summary>
/// The drawable components of one world, kept current by their OnEnable/OnDisable so the
/// renderer walks short lists every frame instead of the whole scene. Lists hold only
/// components that are enabled on active objects; order is arbitrary (swap removal).
/// </summary>
public sealed class RenderRegistry
{
    public readonly SlotList<MeshRenderer> Dynamic = new();
    public readonly SlotList<MeshRenderer> Static = new();
    public readonly SlotList<ParticleEmitter> Emitters = new();
    public readonly SlotList<Tracer> Tracers = new();
    public readonly SlotList<BlobShadow> Shadows = new();
    public readonly SlotList<Light> Lights = new();
    public readonly SlotList<Camera> Cameras = new();

    /// <summary>Bumped whenever the set of static renderers changes; the renderer re-merges on a change.</summary>
    public int StaticVersion { get; private set; }

    public static RenderRegistry Of(World world) => world.GetOrAddService(static () => new RenderRegistry());

    internal void AddRenderer(MeshRenderer r)
    {
        r.registeredStatic = r.Static;
        if (r.Static) { Static.Add(r, ref r.slot); StaticVersion++; }
        else Dynamic.Add(r, ref r.slot);
    }

    internal void RemoveRenderer(MeshRenderer r)
    {
        if (r.slot < 0) return;
        if (r.registeredStatic) { Static.Remove(r, ref r.slot); StaticVersion++; }
        else Dynamic.Remove(r, ref r.slot);
    }

    /// <summary>
    /// Bring the world matrices of every drawn moving renderer up to date. The renderer calls it
    /// on the main thread before its gather worker starts, so the worker only reads.
    /// </summary>
    public void UpdateWorldMatrices()
    {
        for (int i = 0; i < Dynamic.Count; i++)
        {
            var r = Dynamic[i];
            if (r.Visible) r.Transform.UpdateWorldMatrix();
        }
    }

    /// <summary>Ask for the static geometry to be merged again (after changing a static renderer's colour, say).</summary>
    public void InvalidateStatic() => StaticVersion++;
}

/// <summary>An unordered list whose items remember their index, so removal is O(1) and allocation-free.</summary>
public sealed class SlotList<T> where T : class, ISlotted
{
    T[] items = new T[64];
    public int Count { get; private set; }
    public T this[int i] => items[i];
    public ReadOnlySpan<T> AsSpan() => items.AsSpan(0, Count);

    internal void Add(T item, ref int slot)
    {
        if (slot >= 0) return;
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        slot = Count;
        items[Count++] = item;
    }

    internal void Remove(T item, ref int slot)
    {
        if (slot < 0 || slot >= Count || !ReferenceEquals(items[slot], item)) { slot = -1; return; }
        var last = items[--Count];
        items[slot] = last;
        last.Slot = slot;
        items[Count] = null!;
        slot = -1;
    }
}

/// <summary>Something kept in a <see cref="SlotList{T}"/>.</summary>
public interface ISlotted { int Slot { get; set; } }
