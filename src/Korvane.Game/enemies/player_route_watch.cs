using System.Linq.Expressions;
using System.Reflection;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// Whether the player is walking between posts: <c>is_running</c> of the player's route mover,
/// <c>Player_move_assult</c>. Read by name, so soldiers work the same in a level without a route
/// mover (the player never moves there); the reader is compiled once and allocates nothing.
/// </summary>
public struct player_route_watch
{
    const string mover_type = "Player_move_assult";
    const string moving_field = "is_running";

    static bool resolved;
    static Type? type;
    static Func<Component, bool>? read;

    Component? mover;
    bool looked;

    public bool player_is_moving(Component asker)
    {
        if (!resolve()) return false;
        if (mover == null)
        {
            if (looked && asker.World.Time.FrameCount % 30 != 0) return false;
            looked = true;
            var player = asker.FindWithTag(Tags.Player);
            mover = player != null ? player.GetComponent(type!) : null;
            if (mover == null) return false;
        }
        return read!(mover);
    }

    static bool resolve()
    {
        if (resolved) return read != null;
        resolved = true;
        type = ComponentRegistry.Find(mover_type, out _);
        if (type == null) return false;
        var p = Expression.Parameter(typeof(Component));
        var self = Expression.Convert(p, type);
        Expression? value = type.GetField(moving_field, BindingFlags.Public | BindingFlags.Instance) is { } f
            ? Expression.Field(self, f)
            : type.GetProperty(moving_field, BindingFlags.Public | BindingFlags.Instance) is { } pr ? Expression.Property(self, pr) : null;
        if (value == null || value.Type != typeof(bool)) return false;
        read = Expression.Lambda<Func<Component, bool>>(value, p).Compile();
        return true;
    }
}
