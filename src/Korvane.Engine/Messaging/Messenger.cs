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

    Delegate?[]? Use()
    {
        if (++uses < 2) return null;
        var b = new Delegate?[Targets.Length];
        for (int i = 0; i < b.Length; i++) b[i] = Handlers[i].Bind(Targets[i]);
        if (b.Length == 1) Single = b[0];
        return bound = b;
    }
}

/// <summary>Delivery of named messages. Synchronous, in component order, allocation-free once warm.</summary>
public static class Messenger
{
    const int RoutesPerObject = 6;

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
    public static int Send(GameObject? target, string message, SendOptions options)
    {
        int ran = 0;
        if (target is not null && !target.destroyed && target.world != null && target.activeInHierarchy)
        {
            var route = Route(target, message);
            var targets = route.Targets;
            if (route.Single is Action one && !targets[0].destroyed) { one(); return 1; }
            var bound = route.Bound;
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
    public static int Send<A>(GameObject? target, string message, A value, SendOptions options)
    {
        int ran = 0;
        if (target is not null && !target.destroyed && target.world != null && target.activeInHierarchy)
        {
            var route = Route(target, message);
            var targets = route.Targets;
            if (route.Single is Action<A> one && !targets[0].destroyed) { one(value); return 1; }
            var bound = route.Bound;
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
        return target.lastRoute = FindRoute(target, message);
    }

    static MessageRoute FindRoute(GameObject target, string message)
    {
        var routes = target.routes;
        if (routes != null)
        {
            for (int i = 0; i < routes.Length; i++)
            {
                var r = routes[i];
                if (r != null && (ReferenceEquals(r.Name, message) || r.Name == message) && r.Version == target.componentsVersion)
                    return r;
            }
        }
        else target.routes = routes = new MessageRoute?[RoutesPerObject];

        var ts = new List<Component>();
        var hs = new List<MessageHandler>();
        foreach (var c in target.components)
        {
            if (c.destroyed) continue;
            var h = c.TypeInfo.Find(message);
            if (h == null) continue;
            ts.Add(c); hs.Add(h);
        }
        var route = new MessageRoute(message, target.componentsVersion, ts.ToArray(), hs.ToArray());
        routes[target.nextRoute] = route;
        target.nextRoute = (target.nextRoute + 1) % RoutesPerObject;
        return route;
    }

    public static string NoReceiverLine(string message) => "SendMessage " + message + " has no receiver!";
}
