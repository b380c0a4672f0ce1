using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The firing pool and the attack routes (on the objects tagged "dest_pos" and "dest_pos_active").
/// Designer fields: array_class_of_trans (entry s is the attack route of spawn id s; attacks use its
/// first point) and dest_pos (the firing pool). Draws behave as in <see cref="position_distributor"/>.
/// </summary>
public class dest_positions : Component
{
    public class_of_trans?[] array_class_of_trans = [];
    public Transform?[] dest_pos = [];
    [Transient] public bool[] pos_free_lock_fired = [];
    [Transient] public int counter_fired;

    readonly point_pool<firing_point_receiver> pool = new(static (r, p, i) => r.set_next_firing_pos_for_firing(p, i));

    protected override void Start() => pool.ensure(dest_pos, ref pos_free_lock_fired);

    protected override void Update() =>
        pool.retry(dest_pos, ref pos_free_lock_fired, ref counter_fired, Random);

    /// <summary>
    /// Hand <paramref name="movement_script"/> a free firing point through its
    /// set_next_firing_pos_for_firing, freeing <paramref name="recieve"/> (the index it holds, or −1).
    /// False when none is free now: the requester keeps its point and is served on a later frame.
    /// </summary>
    public bool get_random_position_for_firing(firing_point_receiver movement_script, int recieve) =>
        pool.request(dest_pos, ref pos_free_lock_fired, ref counter_fired, Random, movement_script, recieve);

    /// <summary>Free every firing point <paramref name="movement_script"/> holds.</summary>
    public void release_positions(firing_point_receiver movement_script)
    {
        pool.ensure(dest_pos, ref pos_free_lock_fired);
        pool.release_all(pos_free_lock_fired, movement_script);
    }

    /// <summary>The soldier holding firing point <paramref name="index"/>, or null.</summary>
    public Component? holder_of(int index) => pool.holder(index);

    /// <summary>Requests waiting for a free point.</summary>
    public int waiting_requests => pool.waiting_count;

    /// <summary>
    /// Point 0 of the attack route of <paramref name="spawn_id"/>, or null when the id selects no
    /// route: that soldier has no attack point and stays where it is; others are unaffected.
    /// </summary>
    public Transform? attack_point_of(int spawn_id) =>
        global::Korvane.Game.array_class_of_trans.select(array_class_of_trans, spawn_id)?.point(0);
}
