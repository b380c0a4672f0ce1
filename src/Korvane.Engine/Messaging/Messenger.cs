using System.Runtime.CompilerServices;

namespace Korvane.Engine;

/// <summary>The handlers of one message on one object, cached until the object's components change.</summary>
sealed class MessageRoute
{
    public readonly string Name;
    public readonly int Version;
    public readonly Component[] Targets;
    public readonly MessageHandler[] Handlers;

    // Closed delegates, one per target, made when the route is used a second time (a message an
    // object hears once costs no binding): a send whose value has the handler's own parameter
    // type then calls straight through. Null entries (routines) take the general path.
    Delegate?[]? bound;
    int uses;
    /// <summary>The bound delegate when the route has exactly one target, the common case.</summary>
    internal Delegate? Single;

    public MessageRoute(string name, int version, Component[] targets, MessageHandler[] handlers)
    {
        Name = name; Version = version; Targets = targets; Handlers = handlers;
    }

    public Delegate?[]? Bound
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => bound ?? Use();
    }

    /// <summary>Bind now rather than on the second use (a pooled copy hears each message many times).</summary>
    internal void BindNow()
    {
        if (bound != null) return;
        uses = 1;
        Use();
    }

    Delegate?[]? Use()
    {
        if (++uses < 2) return null;
        var b = new Delegate?[Targets.Length];
        for (int i = 0; i < b.Length; i++) b[i] = Handlers[i].Bind(Targets[i]);
        if (b.Length == 1) Single = b[0];
        return bound = b;
    }
}

/// <summary>
/// Copies of one template (a pool's) hear the same messages: when one builds a route, the others
/// are given theirs at once, so a copy's first use in the middle of play builds nothing.
/// </summary>
interface IRouteSharing
{
    void RouteMade(GameObject copy, string message);
}

/// <summary>Delivery of named messages. Synchronous, in component order, allocation-free once warm.</summary>
public static class Messenger
{
    const int RoutesPerObject = 6, MaxRoutesPerObject = 48;

    /// <summary>
    /// Runs the handler named <paramref name="message"/> on every component of <paramref name="target"/>
    /// that has one, enabled or not. An inactive or destroyed object receives nothing. When a receiver
    /// is required and none ran, one error line is logged; the sender carries on either way.
    /// Returns how many handlers ran.
    /// </summary>
    public static int Send(GameObject? target, string message, in MessageArg arg, SendOptions options)
    {
        int ran = 0;
        if (target is not null && !target.destroyed && target.world != null && target.activeInHierarchy)
        {
            var route = Route(target, message);
            var targets = route.Targets;
            for (int i = 0; i < targets.Length; i++)
            {
                var c = targets[i];
                if (c.destroyed) continue;
                ran++;
                Deliver(target, c, route.Handlers[i], arg);
            }
        }
        if (ran == 0 && options == SendOptions.RequireReceiver) NoReceiver(target, message);
        return ran;
    }

    /// <summary>A send without a value: handlers without a parameter are called straight through.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Send(GameObject? target, string message, SendOptions options)
    {
        // The common case, small enough to inline at the caller: the object's last route is this
        // message's, still current, with one bound handler whose component is alive.
        if (target is not null && target.fastSingle is Action one && ReferenceEquals(target.fastName, message)
            && target.fastVersion == target.componentsVersion && !target.destroyed && target.world != null && target.activeInHierarchy)
        {
            one();
            return 1;
        }
        return SendRouted(target, message, options);
    }

    static int SendRouted(GameObject? target, string message, SendOptions options)
    {
        int ran = 0;
        if (target is not null && !target.destroyed && target.world != null && target.activeInHierarchy)
        {
            var route = Route(target, message);
            var targets = route.Targets;
            if (route.Single is Action one && !targets[0].destroyed) { Remember(target, route); one(); return 1; }
            var bound = route.Bound;
            Remember(target, route);
            for (int i = 0; i < targets.Length; i++)
            {
                var c = targets[i];
                if (c.destroyed) continue;
                ran++;
                if (bound != null && bound[i] is Action call) call();
                else Deliver(target, c, route.Handlers[i], MessageArg.None);
            }
        }
        if (ran == 0 && options == SendOptions.RequireReceiver) NoReceiver(target, message);
        return ran;
    }

    /// <summary>A send of one value: handlers taking exactly <typeparamref name="A"/> are called straight through.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Send<A>(GameObject? target, string message, A value, SendOptions options)
    {
        if (target is not null && target.fastSingle is Action<A> one && ReferenceEquals(target.fastName, message)
            && target.fastVersion == target.componentsVersion && !target.destroyed && target.world != null && target.activeInHierarchy)
        {
            one(value);
            return 1;
        }
        return SendRouted(target, message, value, options);
    }

    static int SendRouted<A>(GameObject? target, string message, A value, SendOptions options)
    {
        int ran = 0;
        if (target is not null && !target.destroyed && target.world != null && target.activeInHierarchy)
        {
            var route = Route(target, message);
            var targets = route.Targets;
            if (route.Single is Action<A> one && !targets[0].destroyed) { Remember(target, route); one(value); return 1; }
            var bound = route.Bound;
            Remember(target, route);
            for (int i = 0; i < targets.Length; i++)
            {
                var c = targets[i];
                if (c.destroyed) continue;
                ran++;
                if (bound != null && bound[i] is Action<A> call) call(value);
                else Deliver(target, c, route.Handlers[i], ArgOf(value));
            }
        }
        if (ran == 0 && options == SendOptions.RequireReceiver) NoReceiver(target, message);
        return ran;
    }

    // A route that just got its one bound handler becomes the object's fast route.
    static void Remember(GameObject target, MessageRoute route)
    {
        if (route.Single == null || route.Version != target.componentsVersion) return;
        target.fastName = route.Name;
        target.fastVersion = route.Version;
        target.fastSingle = route.Single;
    }

    static MessageArg ArgOf<A>(A value)
    {
        if (typeof(A) == typeof(float)) return MessageArg.Of((float)(object)value!);
        if (typeof(A) == typeof(int)) return MessageArg.Of((int)(object)value!);
        if (typeof(A) == typeof(bool)) return MessageArg.Of((bool)(object)value!);
        if (typeof(A) == typeof(System.Numerics.Vector3)) return MessageArg.Of((System.Numerics.Vector3)(object)value!);
        if (value is string str) return MessageArg.Of(str);
        return MessageArg.Of(value as EngineObject);
    }

    static void Deliver(GameObject target, Component c, MessageHandler h, in MessageArg arg)
    {
        if (h.ReturnsRoutine)
        {
            var it = h.InvokeRoutine(c, arg);
            if (it != null) target.world!.Scheduler.Start(c, it);
        }
        else h.Invoke(c, arg);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void NoReceiver(GameObject? target, string message) =>
        (target?.World ?? World.Current)?.Log.Error(NoReceiverLine(message));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static MessageRoute Route(GameObject target, string message)
    {
        var last = target.lastRoute;
        if (last != null && ReferenceEquals(last.Name, message) && last.Version == target.componentsVersion) return last;
        var route = FindRoute(target, message, out bool made, out bool evicted);
        if (made && target.routeSharing is { } sharing)
        {
            route.BindNow();
            // Only while the copies' route tables have room: sharing that pushed routes out
            // would have every copy rebuild them in turn.
            if (!evicted) sharing.RouteMade(target, message);
        }
        return target.lastRoute = route;
    }

    /// <summary>
    /// Give <paramref name="obj"/> (a pooled copy, waiting or in use, or an object that will first
    /// hear it in the middle of play) its route for <paramref name="message"/>, bound, unless it
    /// has one already or no free place for one.
    /// </summary>
    internal static void Prepare(GameObject obj, string message)
    {
        if (obj.destroyed) return;
        if (Cached(obj, message) is { } known) { known.BindNow(); return; }
        var routes = obj.routes;
        if (routes != null && routes.Length >= MaxRoutesPerObject && AllLive(obj, routes)) return;
        FindRoute(obj, message, out _, out _).BindNow();
    }

    static bool AllLive(GameObject obj, MessageRoute?[] routes)
    {
        foreach (var r in routes) if (r == null || r.Version != obj.componentsVersion) return false;
        return true;
    }

    static MessageRoute? Cached(GameObject target, string message)
    {
        var routes = target.routes;
        if (routes == null) return null;
        for (int i = 0; i < routes.Length; i++)
        {
            var r = routes[i];
            if (r != null && (ReferenceEquals(r.Name, message) || r.Name == message) && r.Version == target.componentsVersion)
                return r;
        }
        return null;
    }

    static MessageRoute FindRoute(GameObject target, string message, out bool made, out bool evicted)
    {
        made = evicted = false;
        if (Cached(target, message) is { } found) return found;
        var routes = target.routes ??= new MessageRoute?[RoutesPerObject];

        // Counted first, then filled: the route's two arrays are all it makes.
        int n = 0;
        foreach (var c in target.components)
            if (!c.destroyed && c.TypeInfo.Find(message) != null) n++;
        Component[] ts = n == 0 ? [] : new Component[n];
        MessageHandler[] hs = n == 0 ? [] : new MessageHandler[n];
        n = 0;
        foreach (var c in target.components)
        {
            if (c.destroyed) continue;
            var h = c.TypeInfo.Find(message);
            if (h == null) continue;
            ts[n] = c; hs[n] = h; n++;
        }
        var route = new MessageRoute(message, target.componentsVersion, ts, hs);
        if (routes[target.nextRoute] is { } taken && taken.Version == target.componentsVersion)
        {
            // A free place, or one whose route went stale when the components changed, first.
            for (int i = 0; i < routes.Length; i++)
                if (routes[i] is not { } r || r.Version != target.componentsVersion) { target.nextRoute = i; break; }
        }
        if (routes[target.nextRoute] is { } live && live.Version == target.componentsVersion && routes.Length < MaxRoutesPerObject)
        {
            // An object that hears more messages keeps them all (up to a point) rather than
            // rebuilding one route after another as they push each other out.
            int at = routes.Length;
            Array.Resize(ref target.routes, 2 * at);
            routes = target.routes!;
            target.nextRoute = at;
        }
        evicted = routes[target.nextRoute] is { } pushed && pushed.Version == target.componentsVersion;
        routes[target.nextRoute] = route;
        target.nextRoute = (target.nextRoute + 1) % routes.Length;
        made = true;
        return route;
    }

    public static string NoReceiverLine(string message) => "SendMessage " + message + " has no receiver!";
}
