using System.Collections.Concurrent;
using System.Reflection;
using Korvane.Engine.UI;

namespace Korvane.Engine;

/// <summary>What a string field written in content names, so the loader can check it.</summary>
public enum NameKind
{
    /// <summary>A named message: handled by a component of the receiver object, or by some component type when there is none.</summary>
    Message,
    /// <summary>An object tag of the scene vocabulary.</summary>
    Tag,
    /// <summary>A named input button (<see cref="InputBindings"/>).</summary>
    Button,
}

/// <summary>
/// Marks a designer string field (or array of strings) whose value names a message, a tag or an
/// input button. The content loader refuses a value that names nothing, with the file and the
/// path, as it refuses an unknown field.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ContentNameAttribute(NameKind kind) : Attribute
{
    public NameKind Kind => kind;
    /// <summary>For a message: the designer field (a GameObject or a component) whose object must handle it.</summary>
    public string? Receiver { get; init; }
}

/// <summary>
/// The names content is checked against: the object tags the game uses and the tags each scene
/// must carry. The game declares them once, when its assembly loads; with no tags declared (the
/// engine on its own) tags are not checked.
/// </summary>
public sealed class SceneVocabulary
{
    readonly object gate = new();
    readonly HashSet<string> tags = new(StringComparer.Ordinal) { GameObject.Untagged };
    readonly Dictionary<string, string[]> sceneTags = new(StringComparer.Ordinal);
    bool declared;

    /// <summary>The vocabulary every content library uses unless given its own.</summary>
    public static SceneVocabulary Default { get; } = new();

    /// <summary>Add tags that content may give objects.</summary>
    public SceneVocabulary DeclareTags(IEnumerable<string> names)
    {
        lock (gate) { foreach (var n in names) tags.Add(n); declared = true; }
        return this;
    }

    /// <summary>Scene <paramref name="scene"/> must carry an object with each of <paramref name="names"/> (its templates count).</summary>
    public SceneVocabulary RequireTags(string scene, params string[] names)
    {
        lock (gate)
        {
            sceneTags[scene] = sceneTags.TryGetValue(scene, out var old) ? old.Union(names).ToArray() : names.ToArray();
        }
        return this;
    }

    /// <summary>True when tags are declared and <paramref name="tag"/> is not one of them.</summary>
    public bool IsUnknownTag(string tag)
    {
        lock (gate) return declared && !tags.Contains(tag);
    }

    public IReadOnlyList<string> RequiredTags(string scene)
    {
        lock (gate) return sceneTags.TryGetValue(scene, out var t) ? t : Array.Empty<string>();
    }
}

/// <summary>Which designer fields name what, by attribute or registered here for types the engine cannot annotate.</summary>
public static class ContentNames
{
    static readonly ConcurrentDictionary<FieldInfo, ContentNameAttribute?> byField = new();
    static readonly ConcurrentDictionary<(Type, string), ContentNameAttribute> registered = new();
    static readonly ConcurrentDictionary<Type, WiredMessage[]> wired = new();

    /// <summary>A designer field naming a message and the designer field holding its receiver.</summary>
    internal readonly record struct WiredMessage(FieldInfo Field, FieldInfo Receiver);

    static ContentNames()
    {
        Register(typeof(Button), nameof(Button.ClickMessage), new ContentNameAttribute(NameKind.Message) { Receiver = nameof(Button.ClickTarget) });
        Register(typeof(Slider), nameof(Slider.ChangeMessage), new ContentNameAttribute(NameKind.Message) { Receiver = nameof(Slider.ChangeTarget) });
    }

    /// <summary>Say what field <paramref name="field"/> of <paramref name="type"/> (and its subclasses) names.</summary>
    public static void Register(Type type, string field, ContentNameAttribute what)
    {
        registered[(type, field)] = what;
        byField.Clear();
        wired.Clear();
    }

    /// <summary>The fields of <paramref name="t"/> that name a message sent to the object in another of its fields.</summary>
    internal static WiredMessage[] WiredMessages(Type t) => wired.GetOrAdd(t, static t =>
    {
        var list = new List<WiredMessage>();
        foreach (var f in Cloner.DesignerFields(t))
        {
            if (Of(f) is not { Kind: NameKind.Message, Receiver: { } r }) continue;
            var rf = t.GetField(r, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            if (rf != null) list.Add(new WiredMessage(f, rf));
        }
        return list.ToArray();
    });

    internal static ContentNameAttribute? Of(FieldInfo f) => byField.GetOrAdd(f, static f =>
    {
        var a = f.GetCustomAttribute<ContentNameAttribute>();
        if (a != null) return a;
        for (var t = f.DeclaringType; t != null; t = t.BaseType)
            if (registered.TryGetValue((t, f.Name), out var r)) return r;
        return null;
    });

    /// <summary>Why <paramref name="value"/> names nothing of its kind, or null when it is fine (receivers are checked once built).</summary>
    internal static string? ProblemWith(ContentNameAttribute what, string value, SceneVocabulary vocabulary)
    {
        if (value.Length == 0) return null;
        switch (what.Kind)
        {
            case NameKind.Tag:
                return vocabulary.IsUnknownTag(value) ? $"unknown tag '{value}'" : null;
            case NameKind.Button:
                return InputBindings.Find(value) == null
                    ? $"unknown input button '{value}' (bound: {string.Join(", ", InputBindings.All.Select(b => b.Name).Order(StringComparer.Ordinal))})"
                    : null;
            case NameKind.Message:
                return what.Receiver == null && !ComponentRegistry.HandlesMessage(value) ? $"no component handles the message '{value}'" : null;
        }
        return null;
    }

    /// <summary>Why no component of <paramref name="receiver"/> handles <paramref name="message"/>, or null when one does.</summary>
    internal static string? ReceiverProblem(GameObject? receiver, string message, string receiverField)
    {
        if (message.Length == 0) return null;
        if (receiver == null) return $"message '{message}' has no receiver ({receiverField} is not set)";
        foreach (var c in receiver.components)
            if (c.TypeInfo.Handles(message)) return null;
        var kinds = receiver.components.Select(c => c.GetType().Name).Distinct().ToArray();
        return $"no component on '{receiver.Name}' handles the message '{message}' ({(kinds.Length == 0 ? "it has none" : "it has " + string.Join(", ", kinds))})";
    }
}
