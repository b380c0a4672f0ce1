namespace Korvane.Engine;

/// <summary>
/// Shared assets (sounds, animation controllers, UI layouts, models, texts) by name, loaded once
/// and cached per type. A subsystem teaches the library its asset type with
/// <see cref="Register{T}"/>; hooks added to <see cref="AddDefaults"/> run for every new
/// library, so the executable and tests get the same set of loaders.
/// </summary>
public sealed class AssetLibrary
{
    sealed class Loader
    {
        public required Func<string, string, IAsset> Load;
        public string? Folder;
        public string? Extension;
        public bool Optional;
    }

    static readonly object defaultsGate = new();
    static readonly List<Action<AssetLibrary>> defaults = new();

    readonly object gate = new();
    readonly Dictionary<Type, Loader> loaders = new();
    readonly Dictionary<(Type, string), IAsset> cache = new();
    // A broken asset is read once: later requests get the same error without touching the file.
    readonly Dictionary<(Type, string), ContentException> failures = new();
    readonly HashSet<(Type, string)> reported = new();

    /// <summary>Content root that asset paths are relative to.</summary>
    public string Root { get; }

    public AssetLibrary(string root)
    {
        Root = Path.GetFullPath(root);
        Register<TextAsset>(static (name, path) => new TextAsset(name, File.ReadAllText(path)));
        Action<AssetLibrary>[] hooks;
        lock (defaultsGate) hooks = defaults.ToArray();
        foreach (var hook in hooks) hook(this);
    }

    /// <summary>Run <paramref name="hook"/> on every asset library created from now on (register loaders there).</summary>
    public static void AddDefaults(Action<AssetLibrary> hook)
    {
        lock (defaultsGate) if (!defaults.Contains(hook)) defaults.Add(hook);
    }

    /// <summary>
    /// Teach the library to load <typeparamref name="T"/>. The loader gets the asset's name and
    /// its full path: the content root, then <paramref name="folder"/>, then the name, then
    /// <paramref name="extension"/> unless the name already ends with it. A later registration
    /// of the same type replaces the earlier one. An <paramref name="optional"/> kind (a sky, a
    /// sound) is one the game can go on without: content that names a missing or broken one
    /// loads with the field left empty and one error line, instead of being refused.
    /// </summary>
    public void Register<T>(Func<string, string, T> loader, string? folder = null, string? extension = null, bool optional = false) where T : class, IAsset
    {
        lock (gate) loaders[typeof(T)] = new Loader { Load = (n, p) => loader(n, p), Folder = folder, Extension = extension, Optional = optional };
    }

    /// <summary>Content may go on without an asset of this kind (see <see cref="Register{T}"/>).</summary>
    public bool IsOptional(Type type)
    {
        lock (gate) return FindLoaderLocked(type)?.Optional ?? false;
    }

    /// <summary>
    /// True the first time the asset <paramref name="name"/> of <paramref name="type"/> is reported:
    /// a broken asset named in many places is logged once per library.
    /// </summary>
    internal bool FirstReport(Type type, string name)
    {
        lock (gate) return reported.Add((type, name));
    }

    /// <summary>
    /// Full path of <paramref name="relative"/> (forward slashes) under the content root, or a
    /// <see cref="ContentException"/> when it is not a plain relative path or leaves the root.
    /// Every file the game reads from content goes through this one check.
    /// </summary>
    public string ResolvePath(string relative)
    {
        try { return ContentPaths.Resolve(Root, relative); }
        catch (ArgumentException) { throw new ContentException(relative, "", "path leaves the content folder"); }
    }

    /// <summary>Put a ready-made asset under its name (generated assets, tests).</summary>
    public void Add<T>(T asset) where T : class, IAsset
    {
        lock (gate) cache[(typeof(T), asset.AssetName)] = asset;
    }

    public bool CanLoad(Type type)
    {
        lock (gate) return loaders.ContainsKey(type) || FindLoaderLocked(type) != null;
    }

    /// <summary>The asset named <paramref name="name"/>; loaded on first use. A missing one is a <see cref="ContentException"/> naming it.</summary>
    public T Get<T>(string name) where T : class, IAsset => (T)Get(typeof(T), name);

    public bool TryGet<T>(string name, out T? asset) where T : class, IAsset
    {
        try { asset = Get<T>(name); return true; }
        catch (ContentException) { asset = null; return false; }
    }

    public IAsset Get(Type type, string name)
    {
        lock (gate)
        {
            if (cache.TryGetValue((type, name), out var hit)) return hit;
            if (failures.TryGetValue((type, name), out var failed)) throw failed;
            try
            {
                var asset = LoadLocked(type, name);
                cache[(type, name)] = asset;
                return asset;
            }
            catch (ContentException e)
            {
                failures[(type, name)] = e;
                throw;
            }
        }
    }

    IAsset LoadLocked(Type type, string name)
    {
        var loader = FindLoaderLocked(type)
            ?? throw new ContentException(name, "", $"no loader for {type.Name} assets");
        var rel = RelativePath(loader, name);
        string full;
        try { full = ContentPaths.Resolve(Root, rel); }
        catch (ArgumentException) { throw new ContentException(rel, "", $"asset name '{name}' leaves the content folder"); }
        IAsset asset;
        try { asset = loader.Load(name, full); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ContentException(rel, "", $"missing {type.Name} asset '{name}'", e);
        }
        catch (ContentException) { throw; }
        catch (Exception e)
        {
            // Whatever a loader trips over in a bad file (a parser's own exception, a division by a
            // zero field) is that file's content error, never a crash of the game.
            throw new ContentException(rel, "", $"cannot load {type.Name} asset '{name}': {e.Message}", e);
        }
        if (!type.IsInstanceOfType(asset))
            throw new ContentException(rel, "", $"loader for {type.Name} returned {asset?.GetType().Name ?? "nothing"}");
        return asset;
    }

    /// <summary>Forget loaded assets (loaders stay).</summary>
    public void ClearCache()
    {
        lock (gate)
        {
            cache.Clear();
            failures.Clear();
            reported.Clear();
        }
    }

    Loader? FindLoaderLocked(Type type)
    {
        if (loaders.TryGetValue(type, out var l)) return l;
        // A field may be declared as a base of the registered type.
        foreach (var (t, loader) in loaders) if (type.IsAssignableFrom(t) && type != typeof(IAsset)) return loader;
        return null;
    }

    static string RelativePath(Loader loader, string name)
    {
        var rel = name;
        if (loader.Extension is { Length: > 0 } ext && !rel.EndsWith(ext, StringComparison.OrdinalIgnoreCase)) rel += ext;
        if (loader.Folder is { Length: > 0 } folder) rel = folder.TrimEnd('/') + "/" + rel;
        return rel;
    }
}

/// <summary>Raw text of a file under the content root, named by its path ("levels/notes.txt").</summary>
public sealed class TextAsset : IAsset
{
    public string AssetName { get; }
    public string Text { get; }
    public TextAsset(string name, string text) { AssetName = name; Text = text; }
    public override string ToString() => AssetName;
}

static class ContentPaths
{
    /// <summary>Full path of <paramref name="relative"/> under <paramref name="root"/>; names that escape it are refused.</summary>
    public static string Resolve(string root, string relative)
    {
        if (string.IsNullOrWhiteSpace(relative) || Path.IsPathRooted(relative) || relative.Contains('\0'))
            throw new ArgumentException("not a relative content path", nameof(relative));
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
            throw new ArgumentException("path leaves the content folder", nameof(relative));
        return full;
    }
}
