using System.Collections;

namespace Korvane.Engine;

/// <summary>Yield this from a routine to wait a number of seconds of scaled game time.</summary>
public sealed class WaitForSeconds
{
    public float Seconds { get; set; }
    public WaitForSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Yield this from a routine to wait in real time, which runs on while the game is paused.</summary>
public sealed class WaitForSecondsRealtime
{
    public float Seconds { get; set; }
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }
}

/// <summary>Yield this to resume right after the next physics step.</summary>
public sealed class WaitForFixedUpdate { public static readonly WaitForFixedUpdate Instance = new(); }

/// <summary>A running timed routine. Yield another routine's handle to wait for it to finish.</summary>
public sealed class Routine
{
    internal Component owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal double wakeScaled = double.NegativeInfinity;
    internal double wakeReal = double.NegativeInfinity;
    internal Routine? waitingOn;
    internal bool waitFixed;
    internal long resumeFrame;
    public bool IsDone { get; internal set; }
    public Component Owner => owner;

    internal Routine(Component owner, IEnumerator body) { this.owner = owner; stack.Push(body); }
}

/// <summary>
/// Delayed calls and timed routines. Both belong to a component and are dropped with it; a
/// routine also stops when its object is deactivated. Scaled waits freeze at time scale 0.
/// </summary>
public sealed class Scheduler
{
    struct DelayedCall
    {
        public Component Owner;
        public MessageHandler Handler;
        public double Due;
        public long Seq;
    }

    // Room for a busy mission's timers and routines from the start: a list that first grows
    // in the middle of a fight allocates in a frame that otherwise allocates nothing.
    const int CallRoom = 256, RoutineRoom = 64;
    readonly World world;
    readonly List<DelayedCall> calls = new(CallRoom);
    readonly List<Routine> routines = new(RoutineRoom);
    readonly List<Routine> fresh = new(RoutineRoom);
    long seq;

    internal Scheduler(World world) { this.world = world; }

    public int PendingCalls => calls.Count;
    public int RunningRoutines => routines.Count + fresh.Count;

    public void Invoke(Component owner, string handler, float delay)
    {
        var h = owner.TypeInfo.Find(handler);
        if (h == null)
        {
            world.Log.Error($"Trying to Invoke method: {owner.GetType().Name}.{handler} couldn't be called.");
            return;
        }
        calls.Add(new DelayedCall { Owner = owner, Handler = h, Due = world.Time.TimeAsDouble + Math.Max(0f, delay), Seq = seq++ });
    }

    public void CancelInvoke(Component owner, string? handler)
    {
        int keep = 0;
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (ReferenceEquals(c.Owner, owner) && (handler == null || c.Handler.Name == handler)) continue;
            calls[keep++] = c;
        }
        calls.RemoveRange(keep, calls.Count - keep);
    }

    public bool IsInvoking(Component owner, string handler)
    {
        foreach (var c in calls) if (ReferenceEquals(c.Owner, owner) && c.Handler.Name == handler) return true;
        return false;
    }

    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner.destroyed || owner.gameObject == null || !owner.gameObject.ActiveInHierarchy)
        {
            world.Log.Error($"Routine couldn't be started because the object '{owner.gameObject?.Name}' is inactive!");
            r.IsDone = true;
            return r;
        }
        // Runs to its first yield at once, as a plain call would.
        Advance(r);
        if (!r.IsDone) fresh.Add(r);
        return r;
    }

    public void Stop(Routine r) { r.IsDone = true; }

    public void StopAll(Component owner)
    {
        foreach (var r in routines) if (ReferenceEquals(r.owner, owner)) r.IsDone = true;
        foreach (var r in fresh) if (ReferenceEquals(r.owner, owner)) r.IsDone = true;
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var r in routines) if (ReferenceEquals(r.owner.gameObject, go)) r.IsDone = true;
        foreach (var r in fresh) if (ReferenceEquals(r.owner.gameObject, go)) r.IsDone = true;
    }

    /// <summary>Resume routines that were waiting for the physics step.</summary>
    internal void AfterFixedStep()
    {
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (!r.IsDone && r.waitFixed && Alive(r)) { r.waitFixed = false; Advance(r); }
        }
    }

    /// <summary>Resume due routines, then run due delayed calls in the order they were asked for.</summary>
    internal void RunFrame()
    {
        if (fresh.Count > 0) { routines.AddRange(fresh); fresh.Clear(); }
        // A little slack so a delay of 0.4 s at 0.02 s frames fires on frame 20, not 21.
        double now = world.Time.TimeAsDouble + Slack, real = world.Time.RealtimeAsDouble + Slack;
        long frame = world.Time.FrameCount;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsDone || !Alive(r)) { r.IsDone = true; continue; }
            if (r.waitFixed || r.resumeFrame > frame) continue;
            if (r.waitingOn != null) { if (!r.waitingOn.IsDone) continue; r.waitingOn = null; }
            if (now < r.wakeScaled || real < r.wakeReal) continue;
            Advance(r);
        }
        routines.RemoveAll(static r => r.IsDone);

        if (calls.Count > 0)
        {
            // Calls added while running wait for the next frame unless already due; order is stable.
            int n = calls.Count;
            bool any = false;
            for (int i = 0; i < n; i++) if (calls[i].Due <= now) { any = true; break; }
            if (any)
            {
                due.Clear();
                int keep = 0;
                for (int i = 0; i < calls.Count; i++)
                {
                    if (calls[i].Due <= now) due.Add(calls[i]);
                    else calls[keep++] = calls[i];
                }
                calls.RemoveRange(keep, calls.Count - keep);
                due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq));
                foreach (var c in due)
                {
                    if (c.Owner.destroyed || c.Owner.gameObject == null || c.Owner.gameObject.destroyed) continue;
                    if (c.Handler.ReturnsRoutine)
                    {
                        var it = c.Handler.InvokeRoutine(c.Owner, MessageArg.None);
                        if (it != null && c.Owner.gameObject.ActiveInHierarchy) Start(c.Owner, it);
                    }
                    else c.Handler.Invoke(c.Owner, MessageArg.None);
                }
            }
        }
    }

    readonly List<DelayedCall> due = new(CallRoom);
    const double Slack = 1e-5;

    // Between frames the upcoming frame already counts as "the next one".
    long NextFrame => world.IsStepping ? world.Time.FrameCount + 1 : world.Time.FrameCount;

    /// <summary>Drop everything that belongs to components of a destroyed object.</summary>
    internal void OnDestroyed(Component c)
    {
        CancelInvoke(c, null);
        StopAll(c);
    }

    static bool Alive(Routine r) => !r.owner.destroyed && r.owner.gameObject != null && !r.owner.gameObject.destroyed && r.owner.gameObject.ActiveInHierarchy;

    void Advance(Routine r)
    {
        r.wakeScaled = double.NegativeInfinity;
        r.wakeReal = double.NegativeInfinity;
        while (r.stack.Count > 0)
        {
            var it = r.stack.Peek();
            bool moved;
            try { moved = it.MoveNext(); }
            catch (Exception e)
            {
                world.Log.Error($"routine of {r.owner.GetType().Name} on '{r.owner.gameObject?.Name}' failed: {e}");
                r.IsDone = true;
                return;
            }
            if (r.IsDone) return;
            if (!moved) { r.stack.Pop(); continue; }
            switch (it.Current)
            {
                case null:
                    r.resumeFrame = NextFrame;
                    return;
                case WaitForSeconds w:
                    r.wakeScaled = world.Time.TimeAsDouble + w.Seconds;
                    r.resumeFrame = NextFrame;
                    return;
                case WaitForSecondsRealtime w:
                    r.wakeReal = world.Time.RealtimeAsDouble + w.Seconds;
                    r.resumeFrame = NextFrame;
                    return;
                case WaitForFixedUpdate:
                    r.waitFixed = true;
                    return;
                case Routine other:
                    if (!other.IsDone) { r.waitingOn = other; r.resumeFrame = NextFrame; return; }
                    continue;
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                default:
                    r.resumeFrame = NextFrame;
                    return;
            }
        }
        r.IsDone = true;
    }
}
