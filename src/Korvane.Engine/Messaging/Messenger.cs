namespace Korvane.Engine;

/// <summary>Delivery of named messages. Synchronous, in component order, allocation-free.</summary>
public static class Messenger
{
    /// <summary>
    /// Runs the handler named <paramref name="message"/> on every component of <paramref name="target"/>
    /// that has one, enabled or not. An inactive or destroyed object receives nothing. When a receiver
    /// is required and none ran, one error line is logged; the sender carries on either way.
    /// Returns how many handlers ran.
    /// </summary>
    public static int Send(GameObject? target, string message, in MessageArg arg, SendOptions options)
    {
        int ran = 0;
        if (target is not null && !target.destroyed && target.world != null && target.ActiveInHierarchy)
        {
            var list = target.components;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.destroyed) continue;
                var h = c.TypeInfo.Find(message);
                if (h == null) continue;
                ran++;
                if (h.ReturnsRoutine)
                {
                    var it = h.InvokeRoutine!(c, arg);
                    if (it != null) target.World!.Scheduler.Start(c, it);
                }
                else h.Invoke(c, arg);
            }
        }
        if (ran == 0 && options == SendOptions.RequireReceiver)
            (target?.World ?? World.Current)?.Log.Error(NoReceiverLine(message));
        return ran;
    }

    public static string NoReceiverLine(string message) => "SendMessage " + message + " has no receiver!";
}
