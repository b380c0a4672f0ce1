namespace Korvane.Engine;

/// <summary>
/// Builds detached objects from node specs in two passes: every object and component first,
/// then the fields, so refs may point anywhere in the document. On failure everything made
/// here is marked destroyed and the error goes on; no world is touched.
/// </summary>
sealed class ObjectBuilder
{
    readonly BuildContext ctx;

    public ObjectBuilder(ContentLibrary library) { ctx = new BuildContext(library); }

    /// <param name="created">Called after the first pass with the roots (a prototype registers itself there, so it may refer to itself).</param>
    /// <param name="into">An empty object the first root is built into (a prototype left for its first use) instead of a new one.</param>
    public List<GameObject> Build(PreparedDocument doc, Action<List<GameObject>>? created = null, GameObject? into = null)
    {
        var roots = new List<GameObject>(doc.Roots.Count);
        try
        {
            foreach (var n in doc.Roots) roots.Add(Create(n, null, roots.Count == 0 ? into : null));
            created?.Invoke(roots);
            foreach (var n in doc.Roots) Fill(n);
            foreach (var n in doc.Roots) CheckReceivers(n);
            return roots;
        }
        catch
        {
            foreach (var r in roots) if (r != into) World.DestroyDetached(r);
            if (into != null) Empty(into);
            throw;
        }
    }

    /// <summary>What a failed build left in <paramref name="go"/> goes, so it is empty as before.</summary>
    static void Empty(GameObject go)
    {
        foreach (var child in go.Transform.children.ToArray()) World.DestroyDetached(child.GameObject);
        foreach (var c in go.components) c.destroyed = true;
        go.components.Clear();
    }

    static GameObject Create(NodeSpec n, Transform? parent, GameObject? into = null)
    {
        var go = into ?? new GameObject(n.Name);
        go.Name = n.Name;
        if (n.Tag != GameObject.Untagged) go.Tag = n.Tag;
        if (!n.Active) go.SetActive(false);
        var t = go.Transform;
        t.LocalPosition = n.Position;
        t.LocalRotation = n.Rotation;
        t.LocalScale = n.Scale;
        if (parent != null) t.SetParentSilently(parent);
        n.Built = go;
        foreach (var cs in n.Components)
        {
            Component c;
            try { c = (Component)Activator.CreateInstance(cs.Type)!; }
            catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException or MemberAccessException)
            {
                throw new ContentException(cs.File, cs.Location, $"cannot create {cs.Type.Name}: {(e.InnerException ?? e).Message}", e);
            }
            if (cs.Enabled == false) c.Enabled = false;
            go.AddComponent(c);
            cs.Built = c;
        }
        foreach (var child in n.Children) Create(child, t);
        return go;
    }

    void Fill(NodeSpec n)
    {
        foreach (var cs in n.Components)
        {
            var target = cs.Built!;
            foreach (var f in cs.Fields)
                f.Binding.Field.SetValue(target, f.Binding.Reader(f.Value, f.Scope, f.Location, ctx));
        }
        foreach (var child in n.Children) Fill(child);
    }

    /// <summary>A message wired in content (a button's click, a slider's change) must reach a handler on its receiver.</summary>
    static void CheckReceivers(NodeSpec n)
    {
        foreach (var cs in n.Components)
        {
            var c = cs.Built!;
            foreach (var f in ContentNames.WiredMessages(cs.Type))
            {
                if (f.Field.GetValue(c) is not string message || message.Length == 0) continue;
                var receiver = f.Receiver.GetValue(c) switch
                {
                    GameObject go => go,
                    Component rc => rc.gameObject,
                    _ => null,
                };
                if (ContentNames.ReceiverProblem(receiver, message, f.Receiver.Name) is { } problem)
                {
                    var (file, location) = Where(cs, f.Field.Name);
                    throw new ContentException(file, location, problem);
                }
            }
        }
        foreach (var child in n.Children) CheckReceivers(child);
    }

    /// <summary>Where the field's value was written (a scene may override a template's), or the component's place.</summary>
    static (string file, string location) Where(ComponentSpec cs, string field)
    {
        foreach (var f in cs.Fields) if (f.Binding.Field.Name == field) return (f.Scope.File, f.Location);
        return (cs.File, DocumentReader.Join(cs.Location, field));
    }
}
