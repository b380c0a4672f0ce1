using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// An ordered list of points (scene objects; moving one moves the point): a soldier's wandering
/// or attack route, or a vehicle's start and route points. Designer field: trasn.
/// </summary>
public class class_of_trans : Component
{
    public Transform?[] trasn = [];

    /// <summary>Number of entries, set or not.</summary>
    public int count => trasn?.Length ?? 0;

    /// <summary>Point <paramref name="index"/>, or null when the index is outside the list or the entry is unset.</summary>
    public Transform? point(int index)
    {
        var t = trasn;
        if (t == null || (uint)index >= (uint)t.Length) return null;
        var p = t[index];
        return p == null || !p.GameObject.IsAlive ? null : p;
    }
}
