using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// Routes grouped by spawn id: entry s is the route of the soldier placed at start point s.
/// Designer field: class_of_trans_array.
/// </summary>
public class array_class_of_trans : Component
{
    public class_of_trans?[] class_of_trans_array = [];

    /// <summary>
    /// The route of <paramref name="spawn_id"/>, or null when the id selects none (−1 for a soldier
    /// that was never given one, an id beyond the routes, an unset entry or an empty route).
    /// A soldier without a route stays where it stands; nothing else is affected.
    /// </summary>
    public class_of_trans? route_of(int spawn_id) => select(class_of_trans_array, spawn_id);

    internal static class_of_trans? select(class_of_trans?[]? routes, int spawn_id)
    {
        if (routes == null || (uint)spawn_id >= (uint)routes.Length) return null;
        var r = routes[spawn_id];
        if (EngineObject.IsNullOrDead(r) || r!.count == 0) return null;
        return r;
    }
}
