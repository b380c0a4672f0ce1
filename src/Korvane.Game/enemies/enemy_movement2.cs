using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The route walker of most soldiers: patrols its wandering route, reacts to hits and to the
/// alarm, then hands over to <see cref="enemy_attacking_1"/> and switches itself off.
/// Hits reach it through the soldier's health (<see cref="enemy_damage"/>), however the damage
/// arrived. The alarm and the kill-cam halt are taken here as messages as well as relayed by the
/// health, so the walker answers whichever delivers first (each step is harmless when repeated).
/// </summary>
public class enemy_movement2 : route_walker
{
    protected override void Start() => start_route();

    protected override void hand_over() => hand_over_to(GetComponent<enemy_attacking_1>());

    /// <summary>The player opened fire.</summary>
    public void start_shooting()
    {
        if (IsActiveAndEnabled) start_action();
    }

    /// <summary>The kill cam: stop now, resume walking on the first frame after it.</summary>
    public void golden_shot_stop_navmesh_agent()
    {
        if (!IsActiveAndEnabled || !is_alive) return;
        is_normal_moving = false;
        golden_bullet_start = true;
    }
}
