namespace Korvane.Engine;

/// <summary>
/// Components that override one frame hook. Removal leaves a hole that is compacted at the end
/// of the frame, so a hook may destroy or spawn while the list is being run.
/// </summary>
sealed class RunList
{
    Component?[] items = new Component?[64];
    int count;
    bool holes;
    readonly Dictionary<Component, int> index = new(ReferenceEqualityComparer.Instance);

    public int Count => count;
    // Slots promised to pooled copies beyond what is registered now.
    int reserved;

    /// <summary>Keep room for <paramref name="slots"/> more entries, so adding them later never grows the list (negative: give it back).</summary>
    public void Reserve(int slots)
    {
        reserved = Math.Max(0, reserved + slots);
        if (slots <= 0) return;
        int need = index.Count + reserved;
        if (items.Length < need) Array.Resize(ref items, Math.Max(need, items.Length * 2));
        // Grown by doubling, as adding would: room asked for a few slots at a time must not
        // rebuild the table each time.
        int cap = index.EnsureCapacity(0);
        if (cap < need) index.EnsureCapacity(Math.Max(need, cap * 2));
    }

    public void Add(Component c)
    {
        if (index.ContainsKey(c)) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        index[c] = count;
        items[count++] = c;
    }

    public void Remove(Component c)
    {
        if (!index.Remove(c, out int i)) return;
        items[i] = null;
        holes = true;
    }

    /// <summary>Run the hook on every started, enabled component of an active object present when the run began.</summary>
    public void Run(Action<Component> hook, Logger log)
    {
        int n = count;
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            if (c is null || !c.started || !c.Enabled || c.destroyed || !c.gameObject!.activeInHierarchy) continue;
            try { hook(c); }
            catch (Exception e) { log.Error($"{c.GetType().Name} on '{c.gameObject?.Name}' threw: {e}"); }
        }
    }

    public void Compact()
    {
        if (!holes) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var c = items[r];
            if (c is null) continue;
            items[w] = c;
            index[c] = w;
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = false;
    }
}
