namespace Korvane.Game;

/// <summary>
/// A soldier that stands where it was placed until an alarm, then fires from there through
/// <see cref="enemy_attacking_tower"/>.
/// </summary>
public class enemy_movement_tower_island : route_walker
{
    protected override void hand_over() => hand_over_to(GetComponent<enemy_attacking_1>());

    public override void start_action()
    {
        if (!alarm_first_steps(out _)) return;
        set_bool("being_hit", false);
        hand_over_to(GetComponent<enemy_attacking_tower>());
    }
}
