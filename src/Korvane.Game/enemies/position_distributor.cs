using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The wandering pool (on the object tagged "dest_wand"): points that at most one soldier holds at
/// a time. Designer field: wandering_pos. A request with no free point waits, the soldier keeping
/// what it holds, and is retried every frame; points of dead soldiers are freed.
/// </summary>
public class position_distributor : Component
{
    public Transform?[] wandering_pos = [];
    [Transient] public bool[] pos_free_lock_wand = [];
    [Transient] public int counter_wand;

    readonly point_pool<wandering_point_receiver> pool = new(static (r, p, i) => r.set_next_firing_pos(p, i));

    protected override void Start() => pool.ensure(wandering_pos, ref pos_free_lock_wand);

    protected override void Update() =>
        pool.retry(wandering_pos, ref pos_free_lock_wand, ref counter_wand, Random);

    /// <summary>
    /// Hand <paramref name="move_script"/> a free wandering point through its set_next_firing_pos,
    /// freeing <paramref name="recieve"/> (the index it holds, or −1). False when none is free now:
    /// the requester keeps its point and is served on a later frame.
    /// </summary>
    public bool get_random_position(wandering_point_receiver move_script, int recieve) =>
        pool.request(wandering_pos, ref pos_free_lock_wand, ref counter_wand, Random, move_script, recieve);

    /// <summary>Free every wandering point <paramref name="move_script"/> holds (a soldier leaving the field).</summary>
    public void release_positions(wandering_point_receiver move_script)
    {
        pool.ensure(wandering_pos, ref pos_free_lock_wand);
        pool.release_all(pos_free_lock_wand, move_script);
    }

    /// <summary>The soldier holding wandering point <paramref name="index"/>, or null.</summary>
    public Component? holder_of(int index) => pool.holder(index);

    /// <summary>Requests waiting for a free point.</summary>
    public int waiting_requests => pool.waiting_count;
}
