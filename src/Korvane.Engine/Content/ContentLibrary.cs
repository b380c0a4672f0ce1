using System.Collections.Concurrent;
using System.Text.Json;

namespace Korvane.Engine;

/// <summary>
/// Reads content documents from a content folder (by default <c>content/</c> next to the
/// executable) into detached objects: scenes (<c>scenes/NAME.json</c>, a list of roots) and
/// templates (<c>templates/NAME.json</c>, one root, kept as a prototype that
/// <see cref="World.Instantiate(GameObject)"/> copies). A bad document is refused with one
/// <see cref="ContentException"/> and nothing of it survives; attaching the result to a world is
/// the caller's step (see <see cref="SceneManager"/>).
/// Reading and parsing are safe on any thread; building objects belongs to the main thread.
/// </summary>
public sealed class ContentLibrary
{
    static readonly JsonDocumentOptions jsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
    };

    // Parsed documents are read-only, so every library in the process shares them; an entry is
    // used only while the file's size and write time are unchanged (each world gets its own
    // library, and repeated missions would otherwise read and parse the same files every load).
    static readonly ConcurrentDictionary<string, (DateTime written, long length, RawDocument doc)> parsed = new(StringComparer.Ordinal);

    readonly ConcurrentDictionary<string, RawDocument> templateDocs = new(StringComparer.Ordinal);

    // What libraries on one content folder built before is kept as masters no world holds, and a
    // later library copies those instead of building again (a headless run makes a world per
    // mission). The first library of a folder in a process keeps nothing (one mission, nothing
    // to share); the second copies what it builds into masters; later ones copy from them.
    static readonly ConcurrentDictionary<(string root, SceneVocabulary vocabulary), SharedBuilds> sharedBuilds = new();
    SharedBuilds? shared;
    bool sharing, usedShared;
    // Main thread only: masters and this library's copies of them, both ways, and what was built
    // here since the last copy into the masters.
    readonly Dictionary<object, object> toLocal = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<object, object> toMaster = new(ReferenceEqualityComparer.Instance);
    readonly List<(string name, GameObject local)> unshared = new();
    int buildDepth;
    volatile bool reported;
    // Main thread only.
    readonly Dictionary<string, GameObject> prototypes = new(StringComparer.Ordinal);
    readonly Dictionary<string, GameObject> building = new(StringComparer.Ordinal);

    /// <summary>Full path of the content folder.</summary>
    public string Root { get; }
    public AssetLibrary Assets { get; }
    /// <summary>Where problems the content can live with are reported (an optional asset that is broken); the current world's log when null.</summary>
    public Logger? Log { get; set; }

    /// <summary>Whether this library copies (and keeps) what libraries on the same folder built before.</summary>
    public bool ShareBuilds { get; init; } = true;

    /// <summary>The tags content may use and the tags each scene must carry.</summary>
    public SceneVocabulary Vocabulary { get; init; } = SceneVocabulary.Default;

    /// <summary><c>content/</c> beside the executable.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public ContentLibrary(string? root = null, AssetLibrary? assets = null)
    {
        Root = Path.GetFullPath(root ?? DefaultRoot);
        Assets = assets ?? new AssetLibrary(Root);
    }

    /// <summary>The world's library, made with the default folder on first use; its assets become a service too.</summary>
    public static ContentLibrary For(World world)
    {
        var lib = world.GetOrAddService(static () => new ContentLibrary());
        lib.Log ??= world.Log;
        if (world.GetService<AssetLibrary>() == null) world.SetService(lib.Assets);
        return lib;
    }

    /// <summary>Make this the library of <paramref name="world"/> (and its asset library).</summary>
    public ContentLibrary Install(World world)
    {
        world.SetService(this);
        world.SetService(Assets);
        Log ??= world.Log;
        return this;
    }

    internal void ReportError(string line)
    {
        // A build that reported a problem is not copied for later worlds: theirs must report it too.
        reported = true;
        var log = Log ?? World.Current?.Log;
        if (log != null) log.Error(line);
        else Console.Error.WriteLine("ERROR " + line);
    }

    public string SceneFile(string name) => $"scenes/{name}.json";
    public string TemplateFile(string name) => $"templates/{name}.json";

    public bool HasScene(string name) => Exists(SceneFile(name));
    public bool HasTemplate(string name) => Exists(TemplateFile(name));

    /// <summary>Read and build scene <paramref name="name"/> into detached root objects, in document order.</summary>
    public IReadOnlyList<GameObject> LoadScene(string name) => Build(PrepareScene(name));

    /// <summary>Read and build any <c>{ "objects": [...] }</c> document under the content root.</summary>
    public IReadOnlyList<GameObject> LoadObjects(string relativePath) => Build(Prepare(relativePath));

    /// <summary>The prototype of template <paramref name="name"/>, built once and cached. Never attach it; spawn copies.</summary>
    public GameObject LoadTemplate(string name) => PrototypeFor(name, TemplateFile(name), "");

    /// <summary>Forget parsed templates and prototypes (after content changed on disk). Loaded assets stay.</summary>
    public void ClearCache()
    {
        templateDocs.Clear();
        prototypes.Clear();
        toLocal.Clear();
        toMaster.Clear();
        unshared.Clear();
        Shared().Clear();
        var prefix = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        foreach (var key in parsed.Keys)
            if (key.StartsWith(prefix, StringComparison.Ordinal)) parsed.TryRemove(key, out _);
    }

    // ---- stages: reading (any thread), building (main thread) ----

    internal PreparedDocument PrepareScene(string name)
    {
        CheckName(name, SceneFile(name), "scene");
        var sb = Shared();
        if (Sharing() && sb.Valid() && sb.Scene(name) is { } master)
            return new PreparedDocument(SceneFile(name), new List<NodeSpec>(), 0) { SceneName = name, Master = master };
        var doc = Prepare(SceneFile(name));
        CheckRequiredTags(name, doc);
        doc.SceneName = name;
        return doc;
    }

    SharedBuilds Shared() => shared ??= sharedBuilds.GetOrAdd((Root, Vocabulary), static _ => new SharedBuilds());

    // Decided once per library, at its first load: whether an earlier library used this folder.
    bool Sharing()
    {
        if (!usedShared)
        {
            lock (this)
            {
                if (!usedShared) { sharing = ShareBuilds && Shared().Join() > 1 && Shared().Valid(); usedShared = true; }
            }
        }
        return sharing;
    }

    /// <summary>A scene the game finds objects in by tag must carry those tags (objects from its templates count).</summary>
    void CheckRequiredTags(string scene, PreparedDocument doc)
    {
        var required = Vocabulary.RequiredTags(scene);
        if (required.Count == 0) return;
        var carried = new HashSet<string>(StringComparer.Ordinal);
        void Walk(NodeSpec n) { carried.Add(n.Tag); foreach (var c in n.Children) Walk(c); }
        foreach (var r in doc.Roots) Walk(r);
        var missing = required.Where(t => !carried.Contains(t)).ToArray();
        if (missing.Length > 0)
            throw new ContentException(doc.File, "", $"the scene carries no object tagged {string.Join(", ", missing.Select(t => $"'{t}'"))}");
    }

    internal PreparedDocument Prepare(string relativePath)
    {
        try { return new DocumentReader(this).ReadObjects(ReadDocument(relativePath)); }
        catch (Exception e) when (e is not ContentException)
        {
            // A document the reader trips over is still that document's content error.
            throw new ContentException(relativePath, "", $"cannot read: {e.Message}", e);
        }
    }

    internal List<GameObject> Build(PreparedDocument doc, Action<List<GameObject>>? created = null)
    {
        if (doc.Master != null) return CopyMasters(doc.Master);
        buildDepth++;
        List<GameObject> roots;
        try { roots = new ObjectBuilder(this).Build(doc, created); }
        finally { buildDepth--; }
        if (doc.SceneName != null && buildDepth == 0) ShareBuilt(doc.SceneName, roots);
        return roots;
    }

    /// <summary>
    /// The prototype of template <paramref name="name"/> as an object that is built on its first
    /// copy (for a field that names many templates of which a run uses one, such as a level per
    /// mission). The template must exist and parse now; it is merged and built when first used.
    /// </summary>
    internal GameObject PlaceholderFor(string name, string file, string location)
    {
        if (prototypes.TryGetValue(name, out var p)) return p;
        if (building.TryGetValue(name, out p)) return p;
        FindTemplate(name, file, location);
        var ph = new GameObject(name) { placeholderFor = name };
        ph.pendingBuild = () => BuildInto(name, ph);
        prototypes[name] = ph;
        return ph;
    }

    void BuildInto(string name, GameObject ph)
    {
        var doc = new DocumentReader(this).ReadTemplate(name, TemplateFile(name), "");
        try
        {
            buildDepth++;
            building[name] = ph;
            new ObjectBuilder(this).Build(doc, null, into: ph);
            if (sharing) unshared.Add((name, ph));
        }
        finally
        {
            building.Remove(name);
            if (--buildDepth == 0) ShareBuilt(null, null);
        }
    }

    internal GameObject PrototypeFor(string name, string file, string location)
    {
        if (prototypes.TryGetValue(name, out var p))
        {
            // Asked for as a whole (not only to be copied): build it now.
            p.EnsureBuilt();
            return p;
        }
        // A template whose fields spawn copies of itself gets its own, still unfinished, root.
        if (building.TryGetValue(name, out p)) return p;
        if (Sharing() && Shared().Template(name) is { } master && Shared().NameOf(master) == name)
        {
            CopyMasters([master]);
            return prototypes[name];
        }
        var doc = new DocumentReader(this).ReadTemplate(name, file, location);
        try
        {
            buildDepth++;
            var roots = Build(doc, r => building[name] = r[0]);
            prototypes[name] = roots[0];
            if (sharing) unshared.Add((name, roots[0]));
            return roots[0];
        }
        finally
        {
            building.Remove(name);
            if (--buildDepth == 0) ShareBuilt(null, null);
        }
    }

    /// <summary>This library's copies of <paramref name="masters"/> (scene roots or prototypes), and of the prototypes they name.</summary>
    List<GameObject> CopyMasters(IReadOnlyList<GameObject> masters)
    {
        var copies = new List<GameObject>(masters.Count);
        var sb = Shared();
        Cloner.CloneAll(masters, copies, toLocal,
            outside: LocalFor,
            asset: (a, declared) => Assets.Get(declared.IsInstanceOfType(a) && declared != typeof(IAsset) && declared != typeof(object) ? declared : a.GetType(), a.AssetName));
        for (int i = 0; i < masters.Count; i++)
        {
            toMaster[copies[i]] = masters[i];
            if (sb.NameOf(masters[i]) is { } name) prototypes[name] = copies[i];
        }
        return copies;
    }

    /// <summary>This library's counterpart of a master prototype's root, transform or root component met in a master being copied.</summary>
    object? LocalFor(object o)
    {
        if (Shared().PlaceholderName(o) is { } later)
        {
            var ph = PlaceholderFor(later, TemplateFile(later), "");
            toLocal[o] = ph;
            return ph;
        }
        if (Shared().PrototypeOf(o) is not { } name) return null;
        var local = PrototypeFor(name, TemplateFile(name), "");
        if (toLocal.TryGetValue(o, out var l)) return l;
        // Built here, or mastered by another library: the same template, so the same shape.
        var master = o switch { GameObject g => g, Transform t => t.GameObject, Component c => c.GameObject, _ => null };
        if (master == null) return null;
        toLocal[master] = local;
        toLocal[master.Transform] = local.Transform;
        var (mc, lc) = (master.Components, local.Components);
        if (mc.Count == lc.Count)
            for (int i = 0; i < mc.Count; i++)
                if (mc[i].GetType() == lc[i].GetType()) toLocal[mc[i]] = lc[i];
        return toLocal.TryGetValue(o, out l) ? l : null;
    }

    /// <summary>Copy what was built here (and the scene's roots) into the masters, once the outermost build is done.</summary>
    void ShareBuilt(string? scene, List<GameObject>? sceneRoots)
    {
        if (!sharing || reported || (unshared.Count == 0 && sceneRoots == null)) { unshared.Clear(); return; }
        var locals = new List<GameObject>(unshared.Count + (sceneRoots?.Count ?? 0));
        foreach (var (_, local) in unshared) locals.Add(local);
        if (sceneRoots != null) locals.AddRange(sceneRoots);
        var masters = new List<GameObject>(locals.Count);
        bool leak = false;
        var map = new Dictionary<object, object>(toMaster, ReferenceEqualityComparer.Instance);
        try
        {
            // Anything outside what is copied here would tie a master to this world: give up then.
            // A prototype still left for its first use is named, not copied.
            Cloner.CloneAll(locals, masters, map, outside: o =>
            {
                if (o is GameObject { placeholderFor: { } later }) return Shared().Placeholder(later);
                leak = true;
                return null;
            });
        }
        catch (Exception) { leak = true; }
        if (!leak)
        {
            foreach (var (k, v) in map) { toMaster[k] = v; toLocal.TryAdd(v, k); }
            var sb = Shared();
            for (int i = 0; i < unshared.Count; i++) sb.AddTemplate(unshared[i].name, masters[i]);
            if (scene != null) sb.AddScene(scene, masters.GetRange(unshared.Count, masters.Count - unshared.Count), StampsUnder());
            else sb.Stamp(StampsUnder());
        }
        unshared.Clear();
    }

    /// <summary>The documents of this folder read so far, with the size and write time they were read at.</summary>
    List<(string full, DateTime written, long length)> StampsUnder()
    {
        var prefix = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        var list = new List<(string, DateTime, long)>();
        foreach (var (key, v) in parsed)
            if (key.StartsWith(prefix, StringComparison.Ordinal)) list.Add((key, v.written, v.length));
        return list;
    }

    /// <summary>The parsed template; a missing one is refused at the place that names it.</summary>
    internal RawDocument FindTemplate(string name, string file, string location)
    {
        if (templateDocs.TryGetValue(name, out var doc)) return doc;
        var rel = TemplateFile(name);
        if (!ValidName(name) || !Exists(rel)) throw new ContentException(file, location, $"no template '{name}' ({rel})");
        doc = ReadDocument(rel);
        return templateDocs.GetOrAdd(name, doc);
    }

    internal void TryPrefetchTemplate(string name)
    {
        if (templateDocs.ContainsKey(name) || !ValidName(name) || !Exists(TemplateFile(name))) return;
        try { templateDocs.TryAdd(name, ReadDocument(TemplateFile(name))); }
        catch (ContentException) { } // reported where the template is used
    }

    internal RawDocument ReadDocument(string rel)
    {
        string full;
        try { full = ContentPaths.Resolve(Root, rel); }
        catch (ArgumentException) { throw new ContentException(rel, "", "path leaves the content folder"); }
        DateTime written = default;
        long length = -1;
        try
        {
            var info = new FileInfo(full);
            if (info.Exists)
            {
                written = info.LastWriteTimeUtc;
                length = info.Length;
                if (parsed.TryGetValue(full, out var hit) && hit.written == written && hit.length == length && hit.doc.File == rel)
                    return hit.doc;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { length = -1; }
        var doc = Parse(rel, full);
        if (length >= 0) parsed[full] = (written, length, doc);
        return doc;
    }

    static RawDocument Parse(string rel, string full)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(full); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ContentException(rel, "", "file not found", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(rel, "", $"cannot read: {e.Message}", e);
        }
        try
        {
            ReadOnlyMemory<byte> utf8 = bytes;
            if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) utf8 = utf8[3..];
            // Not disposed: the elements stay in use by every instance of a cached template.
            var json = JsonDocument.Parse(utf8, jsonOptions);
            return new RawDocument(rel, json.RootElement);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is long line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "";
            var msg = e.Message;
            int cut = msg.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) msg = msg[..cut];
            throw new ContentException(rel, where, $"malformed JSON: {msg}", e);
        }
    }

    bool Exists(string rel)
    {
        try { return File.Exists(ContentPaths.Resolve(Root, rel)); }
        catch (ArgumentException) { return false; }
    }

    static bool ValidName(string name) =>
        !string.IsNullOrWhiteSpace(name) && !name.Contains("..") && !name.Contains('\\') && !Path.IsPathRooted(name);

    static void CheckName(string name, string rel, string kind)
    {
        if (!ValidName(name)) throw new ContentException(rel, "", $"'{name}' is not a valid {kind} name");
    }
}
