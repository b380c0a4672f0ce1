namespace Korvane.Game;

/// <summary>
/// The route walker of wave soldiers: as <see cref="enemy_movement2"/>, but the alarm reaches it
/// only as the message "start_action" (from the ride circuits), never from the player's first shot.
/// </summary>
public class enemy_movement_wave : route_walker
{
    protected override void Start() => start_route();

    protected override void hand_over() => hand_over_to(GetComponent<enemy_attacking_1>());
}
