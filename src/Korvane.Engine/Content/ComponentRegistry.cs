using System.Reflection;

namespace Korvane.Engine;

/// <summary>
/// Component class names that content documents may use, gathered once per assembly into a
/// table. The engine and the game register on first use; any other assembly (tests, tools)
/// calls <see cref="Register(Assembly)"/>. A short name claimed by two types is ambiguous and
/// must then be written with its full name.
/// </summary>
public static class ComponentRegistry
{
    // Looked up for every component of every load, changed only when an assembly registers:
    // readers use the published tables without a lock; a writer copies them, adds, and publishes.
    sealed class Tables
    {
        public readonly Dictionary<string, Type> ByName;
        public readonly Dictionary<string, Type> ByFullName;
        public readonly Dictionary<string, List<Type>> Ambiguous;

        public Tables() : this(new(StringComparer.Ordinal), new(StringComparer.Ordinal), new(StringComparer.Ordinal)) { }

        Tables(Dictionary<string, Type> byName, Dictionary<string, Type> byFullName, Dictionary<string, List<Type>> ambiguous)
        {
            ByName = byName; ByFullName = byFullName; Ambiguous = ambiguous;
        }

        public Tables Copy() => new(new(ByName, StringComparer.Ordinal), new(ByFullName, StringComparer.Ordinal),
            Ambiguous.ToDictionary(kv => kv.Key, kv => new List<Type>(kv.Value), StringComparer.Ordinal));

        HashSet<string>? messages;

        /// <summary>Every message name some registered type handles, gathered on first use.</summary>
        public HashSet<string> Messages
        {
            get
            {
                var m = messages;
                if (m != null) return m;
                m = new HashSet<string>(StringComparer.Ordinal);
                foreach (var t in ByFullName.Values) m.UnionWith(ComponentTypeInfo.Get(t).HandlerNames);
                return messages = m;
            }
        }
    }

    static readonly object gate = new();
    static readonly HashSet<Assembly> assemblies = new();
    static volatile Tables tables = new();
    static bool defaultsDone;

    /// <summary>Register every concrete component type of <paramref name="assembly"/>. Repeating it is harmless.</summary>
    public static void Register(Assembly assembly)
    {
        lock (gate)
        {
            if (!assemblies.Add(assembly)) return;
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            var next = tables.Copy();
            foreach (var t in types)
                if (t != null) Add(next, t);
            tables = next;
        }
        // The assembly's own set-up (its vocabulary, its input buttons) runs before its content is read.
        System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(assembly.ManifestModule.ModuleHandle);
    }

    /// <summary>Register one component type.</summary>
    public static void Register(Type type)
    {
        lock (gate)
        {
            var next = tables.Copy();
            Add(next, type);
            tables = next;
        }
    }

    static void Add(Tables tb, Type t)
    {
        var byName = tb.ByName;
        var byFullName = tb.ByFullName;
        var ambiguous = tb.Ambiguous;
        if (t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) return;
        if (t.FullName is { } full)
        {
            byFullName[full] = t;
            // Nested types may also be written with a dot in place of the '+'.
            if (full.Contains('+')) byFullName[full.Replace('+', '.')] = t;
        }
        var shortName = t.Name;
        if (ambiguous.TryGetValue(shortName, out var claimants))
        {
            if (!claimants.Contains(t)) claimants.Add(t);
            return;
        }
        if (byName.TryGetValue(shortName, out var existing) && existing != t)
        {
            byName.Remove(shortName);
            ambiguous[shortName] = new List<Type> { existing, t };
            return;
        }
        byName[shortName] = t;
    }

    /// <summary>Register the engine and the game, once, before content names are looked up.</summary>
    internal static void EnsureDefaults()
    {
        if (Volatile.Read(ref defaultsDone)) return;
        Register(typeof(Component).Assembly);
        // The game ships beside the engine; engine tests run without it.
        try { Register(Assembly.Load("Korvane.Game")); }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
        Volatile.Write(ref defaultsDone, true);
    }

    /// <summary>The component type named <paramref name="name"/> (short or full name).</summary>
    /// <param name="problem">Why nothing was found: unknown or ambiguous.</param>
    public static Type? Find(string name, out string? problem)
    {
        EnsureDefaults();
        var tb = tables;
        if (tb.ByName.TryGetValue(name, out var t) || tb.ByFullName.TryGetValue(name, out t)) { problem = null; return t; }
        if (tb.Ambiguous.TryGetValue(name, out var list))
        {
            problem = $"component '{name}' is ambiguous; write one of {string.Join(", ", list.Select(x => x.FullName))}";
            return null;
        }
        problem = $"unknown component '{name}'";
        return null;
    }

    public static Type? Find(string name) => Find(name, out _);

    /// <summary>True when some registered component type has a handler named <paramref name="message"/>.</summary>
    public static bool HandlesMessage(string message)
    {
        EnsureDefaults();
        return tables.Messages.Contains(message);
    }
}
