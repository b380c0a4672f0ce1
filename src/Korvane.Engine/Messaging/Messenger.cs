namespace Korvane.Engine;

/// <summary>The handlers of one message on one object, cached until the object's components change.</summary>
sealed class MessageRoute
{
    public readonly string Name;
    public readonly int Version;
    public readonly Component[] Targets;
    public readonly MessageHandler[] Handlers;

    public MessageRoute(string name, int version, Component[] targets, MessageHandler[] handlers)
    {
        Name = name; Version = version; Targets = targets; Handlers = handlers;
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
            var handlers = route.Handlers;
            for (int i = 0; i < targets.Length; i++)
            {
                var c = targets[i];
                if (c.destroyed) continue;
                ran++;
                var h = handlers[i];
                if (h.ReturnsRoutine)
                {
                    var it = h.InvokeRoutine(c, arg);
                    if (it != null) target.world.Scheduler.Start(c, it);
                }
                else h.Invoke(c, arg);
            }
        }
        if (ran == 0 && options == SendOptions.RequireReceiver)
            (target?.World ?? World.Current)?.Log.Error(NoReceiverLine(message));
        return ran;
    }

    static MessageRoute Route(GameObject target, string message)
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
