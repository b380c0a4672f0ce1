using Korvane.Engine;

namespace Korvane.Game;

/// <summary>A point container read as a route: the container first, then its active descendants depth first.</summary>
public static class route_points
{
    public static Transform[] gather(GameObject container)
    {
        var list = new List<Transform> { container.Transform };
        add_children(container.Transform, list);
        return list.ToArray();
    }

    static void add_children(Transform t, List<Transform> into)
    {
        foreach (var c in t.Children)
        {
            if (!c.GameObject.ActiveInHierarchy) continue;
            into.Add(c);
            add_children(c, into);
        }
    }
}
