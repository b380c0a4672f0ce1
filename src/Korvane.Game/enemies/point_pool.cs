using Korvane.Engine;

namespace Korvane.Game;

/// <summary>Takes wandering points from the wandering pool (<see cref="position_distributor"/>).</summary>
public interface wandering_point_receiver
{
    void set_next_firing_pos(Transform next_position, int next_point_index);
}

/// <summary>Takes firing points from the firing pool (<see cref="dest_positions"/>).</summary>
public interface firing_point_receiver
{
    void set_next_firing_pos_for_firing(Transform next_position, int next_point_index);
}

/// <summary>
/// The locking draw shared by both pools. A draw picks uniformly among the free points only, so it
/// always ends in one step. With none free the requester keeps the point it holds and its request
/// waits; the owning pool retries waiting requests every frame. A point held by a soldier that died
/// (root retagged "dead_soldier") or was destroyed is freed before every draw.
/// </summary>
internal sealed class point_pool<T> where T : class
{
    readonly Action<T, Transform, int> deliver;
    Component?[] holders = [];
    readonly List<(T who, int held)> waiting = new();

    public point_pool(Action<T, Transform, int> deliver) { this.deliver = deliver; }

    public int waiting_count => waiting.Count;

    /// <summary>Size the lock flags (all free) and holders to the pool; only when the pool's size changed.</summary>
    public void ensure(Transform?[]? points, ref bool[] locks)
    {
        int n = points?.Length ?? 0;
        if (locks == null || locks.Length != n) locks = new bool[n];
        if (holders.Length != n) holders = new Component?[n];
    }

    /// <summary>
    /// Hand <paramref name="who"/> a free point, unlocking <paramref name="recieve"/> (the point it holds,
    /// or −1) only once a new one is locked. True when delivered now; false when the request waits.
    /// </summary>
    public bool request(Transform?[]? points, ref bool[] locks, ref int counter, SeededRandom random, T who, int recieve)
    {
        ensure(points, ref locks);
        remove_waiting(who);
        if (!alive(who)) { release_all(locks, who); return false; }
        if (try_grant(points!, locks, ref counter, random, who, recieve)) return true;
        waiting.Add((who, recieve));
        return false;
    }

    /// <summary>Retry the requests that found no free point; the oldest first.</summary>
    public void retry(Transform?[]? points, ref bool[] locks, ref int counter, SeededRandom random)
    {
        if (waiting.Count == 0) return;
        ensure(points, ref locks);
        release_dead(locks);
        for (int i = waiting.Count - 1; i >= 0; i--)
            if (!alive(waiting[i].who)) waiting.RemoveAt(i);
        while (waiting.Count > 0 && free_count(points!, locks) > 0)
        {
            // Taken off the list before delivering: the receiver may ask again from inside the delivery.
            var (who, held) = waiting[0];
            waiting.RemoveAt(0);
            try_grant(points!, locks, ref counter, random, who, held);
        }
    }

    /// <summary>Free every point <paramref name="who"/> holds and forget its waiting request.</summary>
    public void release_all(bool[] locks, object who)
    {
        for (int i = 0; i < holders.Length && i < locks.Length; i++)
            if (ReferenceEquals(holders[i], who)) { holders[i] = null; locks[i] = false; }
        remove_waiting(who);
    }

    void remove_waiting(object who)
    {
        for (int i = waiting.Count - 1; i >= 0; i--)
            if (ReferenceEquals(waiting[i].who, who)) waiting.RemoveAt(i);
    }

    /// <summary>The requester holding point <paramref name="index"/>, or null.</summary>
    public Component? holder(int index) => (uint)index < (uint)holders.Length ? holders[index] : null;

    bool try_grant(Transform?[] points, bool[] locks, ref int counter, SeededRandom random, T who, int recieve)
    {
        release_dead(locks);
        int free = free_count(points, locks);
        if (free == 0) return false;
        int k = random.Range(0, free);
        int i = 0;
        for (; i < points.Length; i++)
            if (is_free(points, locks, i) && k-- == 0) break;
        counter = i;
        // Unlock the held point only after the draw, so a request never returns the point already held;
        // and only when this requester holds it, so a stale index cannot free another soldier's point.
        if ((uint)recieve < (uint)locks.Length && (holders[recieve] is null || ReferenceEquals(holders[recieve], who)))
        {
            locks[recieve] = false;
            holders[recieve] = null;
        }
        locks[i] = true;
        holders[i] = who as Component;
        deliver(who, points[i]!, i);
        return true;
    }

    static bool is_free(Transform?[] points, bool[] locks, int i) => !locks[i] && points[i] != null && points[i]!.GameObject.IsAlive;

    static int free_count(Transform?[] points, bool[] locks)
    {
        int n = 0;
        for (int i = 0; i < points.Length; i++) if (is_free(points, locks, i)) n++;
        return n;
    }

    void release_dead(bool[] locks)
    {
        for (int i = 0; i < holders.Length; i++)
        {
            var h = holders[i];
            if (h is not null && !alive(h)) { holders[i] = null; locks[i] = false; }
        }
    }

    /// <summary>A requester counts as alive until it is destroyed or its soldier's root carries "dead_soldier".</summary>
    static bool alive(object who)
    {
        if (who is not Component c) return true;
        if (!c.IsAlive) return false;
        var go = c.GameObject;
        return go.IsAlive && !go.Transform.Root.GameObject.CompareTag(Tags.dead_soldier);
    }
}
