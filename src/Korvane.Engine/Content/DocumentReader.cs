/*
 * Reads scene and template JSON by recursive descent into NodeSpec trees that ObjectBuilder later
 * turns into objects. Both public entry points end in ReadNode, which takes either a new spec or,
 * through Instantiate, a template's finished tree, and then lets Apply lay the element's own keys
 * over it. Instantiate calls ReadNode again on the template's root with a new Scope, so templates
 * nest to any depth while their ids stay apart. Component field values are not converted here:
 * ReadComponent checks the name through FieldBinder and stores the raw JSON with the scope it was
 * written in. Errors leave as ContentException with file and location.
 */
using System.Numerics;
using System.Text.Json;

namespace Korvane.Engine;

/// <summary>
/// Turns a parsed document into node specs, merging templates in: a node with "template" starts
/// as a fresh instance of that template and its own keys override it; components merge with the
/// template's components of the same type (field by field, in order), children with the
/// template's children of the same name (recursively); everything else is added. Component
/// types and field names are resolved here, so a bad name is refused before anything is built.
/// Touches no world and no shared state but the library's thread-safe document cache.
/// </summary>
sealed class DocumentReader
{
    /// <summary>
    /// Linked list of the templates being instantiated, innermost first, and null at the top level.
    /// Links are never changed, so sibling nodes can share the same outer part.
    /// </summary>
    sealed class Chain
    {
        public readonly string Name;
        public readonly Chain? Outer;
        public Chain(string name, Chain? outer) { Name = name; Outer = outer; }
    }

    readonly ContentLibrary library;
    /// <summary>
    /// Goes up only where a new NodeSpec is made, so a merged child is not counted twice: a
    /// template with a root and two children, plus one child added by the scene, gives 4. It is
    /// never reset, so a reader used for a second document would report the sum.
    /// </summary>
    int nodeCount;

    public DocumentReader(ContentLibrary library)
    {
        this.library = library;
        ComponentRegistry.EnsureDefaults();
    }

    static readonly string[] nodeKeys = { "name", "id", "tag", "active", "position", "rotation", "scale", "template", "components", "children" };

    /// <summary>A scene-like document: { "objects": [ NODE, ... ] }.</summary>
    public PreparedDocument ReadObjects(RawDocument doc)
    {
        var root = doc.Root;
        if (root.ValueKind != JsonValueKind.Object) throw Fail(doc.File, "", "expected an object with \"objects\"");
        var scope = new Scope(doc.File, isTemplate: false);
        // Tells a missing key from an empty list: {"objects": []} is a valid scene with no roots,
        // while {} is refused after the loop.
        bool sawObjects = false;
        foreach (var p in root.EnumerateObject())
        {
            if (p.Name != "objects") throw Fail(doc.File, p.Name, $"unknown key '{p.Name}' (a scene holds \"objects\")");
            sawObjects = true;
            if (p.Value.ValueKind != JsonValueKind.Array) throw Fail(doc.File, "objects", "expected an array of objects");
            int i = 0;
            foreach (var el in p.Value.EnumerateArray())
            {
                // Refs are not looked up during this loop, so an object may name one that comes
                // later; the specs hold this same scope, which is complete by the time fields are
                // read.
                scope.Roots.Add(ReadNode(el, doc.File, $"objects[{i}]", scope, null));
                i++;
            }
        }
        if (!sawObjects) throw Fail(doc.File, "", "expected an object with \"objects\"");
        return new PreparedDocument(doc.File, scope.Roots, nodeCount);
    }

    /// <summary>One template's root node, as a fresh instance with its own scope.</summary>
    public PreparedDocument ReadTemplate(string name, string file, string location)
    {
        // The file and location passed in say who asked for the template and are used to report
        // that request; the returned document carries the template's own file.
        var root = Instantiate(name, file, location, null);
        return new PreparedDocument(library.TemplateFile(name), new List<NodeSpec> { root }, nodeCount);
    }

    NodeSpec ReadNode(JsonElement el, string file, string loc, Scope scope, Chain? chain)
    {
        if (el.ValueKind != JsonValueKind.Object) throw Fail(file, loc, "expected an object");
        NodeSpec node;
        // The template is looked up before any other key is applied, wherever it stands in the
        // object. A "name" written ahead of "template" therefore still overrides the template's
        // name.
        if (el.TryGetProperty("template", out var t))
        {
            var tloc = Join(loc, "template");
            if (t.ValueKind != JsonValueKind.String || t.GetString() is not { Length: > 0 } tname)
                throw Fail(file, tloc, "expected a template name");
            node = Instantiate(tname, file, tloc, chain);
        }
        else
        {
            node = new NodeSpec(file, loc);
            nodeCount++;
        }
        // Uses the scope of the element being read, not the template's: an id written beside
        // "template" belongs to the outer document.
        Apply(node, el, file, loc, scope, chain);
        return node;
    }

    /// <summary>
    /// Reads the template's JSON anew on each call, so overrides applied to one instance cannot
    /// show up in another.
    /// </summary>
    NodeSpec Instantiate(string name, string file, string loc, Chain? chain)
    {
        // Without this check a template that reaches itself would recurse until the stack runs
        // out. Only enclosing templates count, so two siblings may use the same one. If A holds B
        // and B holds A, the second A is found in the chain B, A and the message reads "A -> B ->
        // A".
        for (var c = chain; c != null; c = c.Outer)
            if (c.Name == name) throw Fail(file, loc, $"template '{name}' contains itself ({ChainText(chain, name)})");
        var doc = library.FindTemplate(name, file, loc);
        var scope = new Scope(doc.File, isTemplate: true);
        var root = ReadNode(doc.Root, doc.File, "", scope, new Chain(name, chain));
        // Taken before the caller applies its overrides, so the scope keeps the name the template
        // itself gives: a root "Lamp" that a scene renames to "Lamp2" still has RootName "Lamp"
        // here.
        scope.RootName = root.Name;
        scope.Roots.Add(root);
        return root;
    }

    static string ChainText(Chain? chain, string last)
    {
        // The chain runs from the innermost template outwards, so the list is collected backwards
        // and then reversed.
        var names = new List<string> { last };
        for (var c = chain; c != null; c = c.Outer) names.Add(c.Name);
        names.Reverse();
        return string.Join(" -> ", names);
    }

    /// <summary>Apply a node's keys to <paramref name="node"/> (fresh, or a template instance being overridden).</summary>
    void Apply(NodeSpec node, JsonElement el, string file, string loc, Scope scope, Chain? chain)
    {
        // Only keys that are written touch the node; the others keep what the template set, or the
        // new spec's defaults. A vector key replaces all three numbers, with no merging by axis.
        foreach (var p in el.EnumerateObject())
        {
            var ploc = Join(loc, p.Name);
            var v = p.Value;
            switch (p.Name)
            {
                // Already used by ReadNode; it is listed only so that it does not fall into the
                // unknown-key case.
                case "template": break;
                case "name": node.Name = ReadString(v, file, ploc); break;
                case "id":
                    var id = ReadString(v, file, ploc);
                    // Ids must be unique within one scope only. Two instances of a template each
                    // have their own scope and do not clash, and a scene can give a template's
                    // root an id of its own while the template's id stays valid inside the
                    // template.
                    if (!scope.Ids.TryAdd(id, node)) throw Fail(file, ploc, $"duplicate id '{id}'");
                    break;
                case "tag":
                    node.Tag = ReadString(v, file, ploc);
                    if (library.Vocabulary.IsUnknownTag(node.Tag)) throw Fail(file, ploc, $"unknown tag '{node.Tag}'");
                    break;
                case "active":
                    if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(file, ploc, "expected true or false");
                    node.Active = v.GetBoolean();
                    break;
                case "position": node.Position = ReadVector3(v, file, ploc); break;
                case "rotation": node.Rotation = MathX.Euler(ReadVector3(v, file, ploc)); break;
                case "scale": node.Scale = ReadVector3(v, file, ploc); break;
                case "components":
                {
                    if (v.ValueKind != JsonValueKind.Array) throw Fail(file, ploc, "expected an array of components");
                    // New for each array, so an override starts counting again at the first
                    // component of each type.
                    var seen = new List<Type>(v.GetArrayLength());
                    int i = 0;
                    foreach (var c in v.EnumerateArray())
                    {
                        ReadComponent(node, c, file, $"{ploc}[{i}]", scope, seen);
                        i++;
                    }
                    break;
                }
                case "children":
                {
                    if (v.ValueKind != JsonValueKind.Array) throw Fail(file, ploc, "expected an array of objects");
                    // Only children that were there before this override (a template's) can be merged into.
                    int inherited = node.Children.Count;
                    // The inherited count is taken before the loop, so children appended by this
                    // array never become merge targets. With two inherited "Wheel" children and
                    // three written ones, the first two merge in order and the third is added.
                    List<NodeSpec>? matched = inherited > 0 ? new List<NodeSpec>() : null;
                    int i = 0;
                    foreach (var c in v.EnumerateArray())
                    {
                        var cloc = $"{ploc}[{i}]";
                        i++;
                        var existing = matched == null ? null : MatchChild(node, inherited, c, matched);
                        if (existing != null)
                        {
                            matched!.Add(existing);
                            // File, location and scope are those of the override, so ids, refs and
                            // errors written in it belong to its document even though the node
                            // came from the template.
                            Apply(existing, c, file, cloc, scope, chain);
                            continue;
                        }
                        node.Children.Add(ReadNode(c, file, cloc, scope, chain));
                    }
                    break;
                }
                default:
                    throw Fail(file, ploc, $"unknown key '{p.Name}' (expected one of {string.Join(", ", nodeKeys)})");
            }
        }
    }

    /// <summary>The template child an override child merges into: same name, not yet matched, no template of its own.</summary>
    static NodeSpec? MatchChild(NodeSpec node, int inherited, JsonElement c, List<NodeSpec> matched)
    {
        // Null here does not accept the element: the caller passes it to ReadNode, which reports
        // the wrong shape with its location.
        if (c.ValueKind != JsonValueKind.Object) return null;
        // A child that names a template is a new instance, even when an inherited child has the
        // same name.
        if (c.TryGetProperty("template", out _)) return null;
        if (!c.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String) return null;
        for (int i = 0; i < inherited; i++)
        {
            var ch = node.Children[i];
            if (n.ValueEquals(ch.Name) && !matched.Contains(ch)) return ch;
        }
        return null;
    }

    void ReadComponent(NodeSpec node, JsonElement el, string file, string loc, Scope scope, List<Type> seen)
    {
        if (el.ValueKind != JsonValueKind.Object) throw Fail(file, loc, "expected a component object");
        if (!el.TryGetProperty("type", out var tv)) throw Fail(file, loc, "expected a \"type\"");
        if (tv.ValueKind != JsonValueKind.String) throw Fail(file, Join(loc, "type"), "expected a component name");
        var typeName = tv.GetString()!;
        var type = ComponentRegistry.Find(typeName, out var problem) ?? throw Fail(file, Join(loc, "type"), problem!);

        // The k-th component of a type written here merges into the k-th of that type already on the node.
        int k = 0;
        foreach (var t in seen) if (t == type) k++;
        seen.Add(type);
        ComponentSpec? target = null;
        int n = 0;
        // n goes up only on components of the same type. With Light, Mesh, Light on the node, a
        // second written Light has k = 1 and lands on the last one; a third has k = 2, finds none
        // and is appended. On a node without a template this gives each written component its own
        // spec.
        foreach (var cs in node.Components)
            if (cs.Type == type && n++ == k) { target = cs; break; }
        if (target == null)
        {
            // A merged component keeps the template's file and location, so an error in creating
            // it points there; its fields carry their own places.
            target = new ComponentSpec(type, file, loc);
            node.Components.Add(target);
        }

        foreach (var p in el.EnumerateObject())
        {
            if (p.Name == "type") continue;
            var floc = Join(loc, p.Name);
            // Fields are tried before "enabled", so a component that declares a designer field of
            // that name receives the value itself.
            var binding = FieldBinder.Find(type, p.Name);
            if (binding == null)
            {
                if (p.Name == "enabled")
                {
                    if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(file, floc, "expected true or false");
                    target.Enabled = p.Value.GetBoolean();
                    continue;
                }
                throw Fail(file, floc, $"unknown field '{p.Name}' on {type.Name}");
            }
            if (binding.Names is { } names) CheckNames(names, p.Value, file, floc);
            Prefetch(p.Value);
            // The scope travels with the value: a ref written in a template is still looked up
            // there after a scene has overridden other fields of the same component.
            var field = new FieldSpec(binding, p.Value, scope, floc);
            int at = -1;
            // An override takes the old value's slot, so each field is set once and the order
            // stays. The whole value is replaced; arrays are not joined. Comparing by reference
            // works because FieldBinder keeps one binding per type and name.
            for (int j = 0; j < target.Fields.Count; j++) if (target.Fields[j].Binding == binding) { at = j; break; }
            if (at >= 0) target.Fields[at] = field; else target.Fields.Add(field);
        }
    }

    /// <summary>A field that names a tag, a button or a message must name one that exists.</summary>
    void CheckNames(ContentNameAttribute what, JsonElement v, string file, string loc)
    {
        // Other kinds of value pass unchecked here; the field's reader judges them at build time.
        if (v.ValueKind == JsonValueKind.String)
        {
            if (ContentNames.ProblemWith(what, v.GetString()!, library.Vocabulary) is { } problem) throw Fail(file, loc, problem);
        }
        else if (v.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var e in v.EnumerateArray())
            {
                if (e.ValueKind == JsonValueKind.String && ContentNames.ProblemWith(what, e.GetString()!, library.Vocabulary) is { } problem)
                    throw Fail(file, $"{loc}[{i}]", problem);
                i++;
            }
        }
    }

    /// <summary>Read template documents named by field values now, off the main thread.</summary>
    void Prefetch(JsonElement v)
    {
        // Looks at the value itself and through nested arrays, but not into an object's other
        // keys.
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("template", out var t) && t.ValueKind == JsonValueKind.String)
            library.TryPrefetchTemplate(t.GetString()!);
        else if (v.ValueKind == JsonValueKind.Array)
            foreach (var e in v.EnumerateArray())
                if (e.ValueKind is JsonValueKind.Object or JsonValueKind.Array) Prefetch(e);
    }

    /// <summary>
    /// A template's root has the empty location, so its paths start without a dot: "children[0]"
    /// and "name" give "children[0].name".
    /// </summary>
    internal static string Join(string loc, string key) => loc.Length == 0 ? key : loc + "." + key;

    internal static ContentException Fail(string file, string loc, string problem) => new(file, loc, problem);

    static string ReadString(JsonElement v, string file, string loc) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fail(file, loc, "expected a string");

    static Vector3 ReadVector3(JsonElement v, string file, string loc)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw Fail(file, loc, "expected an array of 3 numbers");
        var r = new Vector3(Num(v[0], file, loc), Num(v[1], file, loc), Num(v[2], file, loc));
        return r;
    }

    static float Num(JsonElement v, string file, string loc) =>
        v.ValueKind == JsonValueKind.Number ? (float)v.GetDouble() : throw Fail(file, loc, "expected an array of 3 numbers");
}
