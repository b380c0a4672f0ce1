using System.Numerics;
using System.Text.Json;

namespace Korvane.Engine;

// The loader works in two stages. Reading (safe on a background thread) turns documents into
// node specs with every template merged in; building (main thread) makes detached objects
// from them and fills the fields. Nothing here touches a world.

/// <summary>
/// One document's reference scope: a scene file, or one instance of a template. Refs written in
/// that document resolve here, by id first, then by name path from the roots.
/// </summary>
sealed class Scope
{
    public readonly string File;
    public readonly bool IsTemplate;
    /// <summary>The name a template gave its root, for paths written inside it (an instance may rename the root).</summary>
    public string? RootName;
    public readonly List<NodeSpec> Roots = new();
    public readonly Dictionary<string, NodeSpec> Ids = new(StringComparer.Ordinal);

    public Scope(string file, bool isTemplate) { File = file; IsTemplate = isTemplate; }

    public NodeSpec? Find(string key)
    {
        if (Ids.TryGetValue(key, out var byId)) return byId;
        var parts = key.Split('/');
        if (IsTemplate && Roots.Count == 1)
        {
            // Inside a template a path may start below the root (the root's name may be overridden).
            var below = Walk(Roots[0], parts, 0);
            if (below != null) return below;
        }
        foreach (var root in Roots)
            if (root.Name == parts[0] || (IsTemplate && RootName == parts[0]))
            {
                var hit = parts.Length == 1 ? root : Walk(root, parts, 1);
                if (hit != null) return hit;
            }
        return null;
    }

    static NodeSpec? Walk(NodeSpec from, string[] parts, int start)
    {
        var n = from;
        for (int i = start; i < parts.Length; i++)
        {
            NodeSpec? next = null;
            foreach (var c in n.Children) if (c.Name == parts[i]) { next = c; break; }
            if (next == null) return null;
            n = next;
        }
        return n;
    }
}

sealed class NodeSpec
{
    public string Name = "GameObject";
    public string Tag = GameObject.Untagged;
    public bool Active = true;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    public readonly List<ComponentSpec> Components = new();
    public readonly List<NodeSpec> Children = new();
    /// <summary>Where the node was first written (file and place), for messages.</summary>
    public readonly string File, Location;
    public GameObject? Built;

    public NodeSpec(string file, string location) { File = file; Location = location; }
}

sealed class ComponentSpec
{
    public readonly Type Type;
    public readonly string File, Location;
    public bool? Enabled;
    public readonly List<FieldSpec> Fields = new();
    public Component? Built;

    public ComponentSpec(Type type, string file, string location) { Type = type; File = file; Location = location; }
}

/// <summary>One field value as written, with the scope its refs resolve in and its place for messages.</summary>
sealed class FieldSpec
{
    public readonly FieldBinding Binding;
    public JsonElement Value;
    public Scope Scope;
    public string Location;

    public FieldSpec(FieldBinding binding, JsonElement value, Scope scope, string location)
    {
        Binding = binding; Value = value; Scope = scope; Location = location;
    }
}

/// <summary>A parsed document: its root element and its file relative to the content root.</summary>
sealed class RawDocument
{
    public readonly string File;
    public readonly JsonElement Root;
    public RawDocument(string file, JsonElement root) { File = file; Root = root; }
}

/// <summary>A scene read and merged, ready to be built on the main thread.</summary>
sealed class PreparedDocument
{
    public readonly string File;
    public readonly List<NodeSpec> Roots;
    public readonly int NodeCount;
    /// <summary>The scene this document is, when it is one.</summary>
    public string? SceneName;
    /// <summary>Roots built before for another world, copied instead of building (then <see cref="Roots"/> is empty).</summary>
    public IReadOnlyList<GameObject>? Master;
    public PreparedDocument(string file, List<NodeSpec> roots, int nodeCount) { File = file; Roots = roots; NodeCount = nodeCount; }
}
