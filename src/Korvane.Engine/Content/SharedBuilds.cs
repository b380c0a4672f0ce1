namespace Korvane.Engine;

/// <summary>
/// Scenes and prototypes one content folder built before, as masters: detached copies no world
/// holds or changes, made right after building, that later libraries copy. Valid while every
/// document read before they were made keeps its size and write time. Safe on any thread.
/// </summary>
sealed class SharedBuilds
{
    readonly object gate = new();
    int libraries;
    readonly Dictionary<string, GameObject> templates = new(StringComparer.Ordinal);
    readonly Dictionary<string, List<GameObject>> scenes = new(StringComparer.Ordinal);
    // Every master prototype's root, its transform and its root's components, to the template's
    // name (a master that lost a race to another library's stays here, so refs to it still resolve).
    readonly Dictionary<object, string> names = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<string, (DateTime written, long length)> stamps = new(StringComparer.Ordinal);
    // Stand-ins in masters for prototypes built on first use: each library resolves them by name.
    readonly Dictionary<string, GameObject> placeholders = new(StringComparer.Ordinal);
    readonly Dictionary<object, string> placeholderNames = new(ReferenceEqualityComparer.Instance);

    /// <summary>The masters' stand-in for template <paramref name="name"/> left for its first use.</summary>
    public GameObject Placeholder(string name)
    {
        lock (gate)
        {
            if (!placeholders.TryGetValue(name, out var ph))
            {
                placeholders[name] = ph = new GameObject(name);
                placeholderNames[ph] = name;
            }
            return ph;
        }
    }

    public string? PlaceholderName(object o) { lock (gate) return placeholderNames.GetValueOrDefault(o); }

    /// <summary>A library starts using the folder; how many have, this one included.</summary>
    public int Join() { lock (gate) return ++libraries; }

    public GameObject? Template(string name) { lock (gate) return templates.GetValueOrDefault(name); }

    public IReadOnlyList<GameObject>? Scene(string name) { lock (gate) return scenes.GetValueOrDefault(name); }

    /// <summary>The template whose master prototype <paramref name="o"/> is (its root object, transform or a root component).</summary>
    public string? PrototypeOf(object o) { lock (gate) return names.GetValueOrDefault(o); }

    /// <summary>The template <paramref name="root"/> is the master of.</summary>
    public string? NameOf(GameObject root)
    {
        lock (gate) return names.TryGetValue(root, out var n) && templates.TryGetValue(n, out var m) && m == root ? n : null;
    }

    public void AddTemplate(string name, GameObject master)
    {
        lock (gate)
        {
            templates.TryAdd(name, master);
            names[master] = name;
            names[master.Transform] = name;
            foreach (var c in master.Components) names[c] = name;
        }
    }

    public void AddScene(string name, List<GameObject> roots, List<(string full, DateTime written, long length)> read)
    {
        lock (gate) { scenes.TryAdd(name, roots); StampLocked(read); }
    }

    public void Stamp(List<(string full, DateTime written, long length)> read) { lock (gate) StampLocked(read); }

    void StampLocked(List<(string full, DateTime written, long length)> read)
    {
        foreach (var (full, w, l) in read) stamps.TryAdd(full, (w, l));
    }

    /// <summary>False (and everything forgotten) once a document read before has changed on disk.</summary>
    public bool Valid()
    {
        KeyValuePair<string, (DateTime written, long length)>[] now;
        lock (gate)
        {
            if (templates.Count == 0 && scenes.Count == 0) return true;
            now = stamps.ToArray();
        }
        foreach (var (full, (w, l)) in now)
        {
            bool same;
            try { var info = new FileInfo(full); same = info.Exists && info.LastWriteTimeUtc == w && info.Length == l; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { same = false; }
            if (!same) { Clear(); return false; }
        }
        return true;
    }

    public void Clear()
    {
        lock (gate) { templates.Clear(); scenes.Clear(); names.Clear(); stamps.Clear(); placeholders.Clear(); placeholderNames.Clear(); }
    }
}
