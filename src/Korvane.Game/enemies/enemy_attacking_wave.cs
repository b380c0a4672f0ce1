namespace Korvane.Game;

/// <summary>
/// The attack of wave soldiers: as <see cref="enemy_attacking_1"/>, but one bullet per shooting
/// animation, aimed afresh each time, and a crouch after every second one.
/// </summary>
public class enemy_attacking_wave : soldier_attack
{
    public void my_spawn_id(int id) => take_spawn_id(id);

    protected override void Start()
    {
        find_player_and_camera();
        request_for_next_attacking_pos();
    }

    protected override int draw_max_shooting() => Random.Range(1, 2);

    protected override void start_phase() => single_shot_phase();
}
