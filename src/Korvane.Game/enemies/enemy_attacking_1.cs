using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The attack of most soldiers: runs to point 0 of its attack route (the one its spawn id selects
/// under "dest_pos"), then fires bursts with a muzzle flash from there and crouches between attacks.
/// Hits reach it through the soldier's health (<see cref="enemy_damage"/>); the kill-cam halt is
/// taken here as a message.
/// </summary>
public class enemy_attacking_1 : soldier_attack
{
    public const float muzzle_seconds = 0.01f;

    public void my_spawn_id(int id) => take_spawn_id(id);

    protected override void Start()
    {
        find_player_and_camera();
        request_for_next_attacking_pos();
    }

    protected override int draw_max_shooting() => Random.Range(5, 8);

    protected override void start_phase() => burst_phase(muzzle_seconds);

    /// <summary>The kill cam stops the run for good.</summary>
    public void golden_shot_stop_navmesh_agent()
    {
        if (IsActiveAndEnabled) is_running = false;
    }
}
