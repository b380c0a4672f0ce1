namespace Korvane.Game;

/// <summary>
/// The attack of a soldier placed in the level itself: its spawn id is set in the level, its
/// attack routes are under "dest_pos_active", it fires one bullet per shooting animation and
/// stays in one attack for 5 to 14 shots.
/// </summary>
public class enemy_attacking_active_sol : soldier_attack
{
    protected override string? points_tag => Tags.dest_pos_active;

    protected override void OnEnable() => Transform.SetParent(null, true);

    protected override void Start()
    {
        find_player_and_camera();
        request_for_next_attacking_pos();
    }

    protected override int draw_max_shooting() => Random.Range(5, 15);

    protected override void start_phase() => single_shot_phase();

    // The alarm means nothing to a soldier already at war.
    public void start_action() { }
}
