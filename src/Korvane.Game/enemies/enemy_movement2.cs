using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The route walker of most soldiers: patrols its wandering route, reacts to hits and to the
/// alarm, then hands over to <see cref="enemy_attacking_1"/> and switches itself off.
/// The soldier's health relays the alarm, hits and the kill-cam halt to it; the same relays are
/// taken here as messages, so the walker answers them whichever of the two delivers first
/// (each step is harmless when repeated).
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

    /// <summary>A hit that did not kill: play the hit reaction.</summary>
    public void damage_is(float d)
    {
        if (IsActiveAndEnabled && is_alive) hit_play_2();
    }

    /// <summary>The kill cam: stop now, resume walking on the first frame after it.</summary>
    public void golden_shot_stop_navmesh_agent()
    {
        if (!IsActiveAndEnabled || !is_alive) return;
        is_normal_moving = false;
        golden_bullet_start = true;
    }
}
