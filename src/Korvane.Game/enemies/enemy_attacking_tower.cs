using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The attack of a tower soldier: starts firing where it stands, then moves between its own
/// shoot points in order, one per crouch; with no shoot point set it fires and crouches in place
/// ("one_farme"). It freezes while the player walks between posts.
/// Designer fields: shoot_point (two entries by default), muzzle, bullet_prefab, bullet_fire_pos.
/// </summary>
public class enemy_attacking_tower : soldier_attack
{
    public Transform?[] shoot_point = new Transform?[2];
    [Transient] public int shoot_pos_int;

    public const float muzzle_seconds = 0.05f;

    protected override string? points_tag => null;

    public void my_spawn_id(int id) => take_spawn_id(id);

    protected override void Start()
    {
        Transform.SetParent(null, true);
        find_player_and_camera();
        start_attack();
    }

    protected override bool skip_frame => enemies_hold || Player_move_assult.is_running;

    protected override int draw_max_shooting() => Random.Range(2, 5);

    protected override void start_phase() => burst_phase(muzzle_seconds);

    public override void move_to_next_pos()
    {
        base.move_to_next_pos();
        if (anim_controller != null && is_alive) set_bool("hide", false);
    }

    Transform? current_shoot_point =>
        (uint)shoot_pos_int < (uint)shoot_point.Length ? shoot_point[shoot_pos_int] : null;

    protected override void on_series_end()
    {
        if (current_shoot_point != null) set_bool("hide", false);
        else set_bool("one_farme", true);
    }

    protected override void on_crouch_end()
    {
        var point = current_shoot_point;
        if (point != null)
        {
            // On to the next shoot point; the attack starts on arrival.
            shoot_pos_int = (shoot_pos_int + 1) % shoot_point.Length;
            next_pos_is(point, shoot_pos_int);
            return;
        }
        start_attack();
        set_bool("one_farme", true);
    }
}
