using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// A tower soldier: raised at once (or, with <see cref="is_para"/>, when its parachute lands),
/// it walks to <see cref="pos_to_shoot"/> if it has one and then fires through
/// <see cref="enemy_attacking_tower"/>. Designer fields: speed, anim_controller, pos_to_shoot, is_para.
/// </summary>
public class enemy_movement_tower : route_walker
{
    public GameObject? pos_to_shoot;
    [Transient] public bool move;
    public bool is_para;
    [Transient] public float step;

    /// <summary>How near <see cref="pos_to_shoot"/> counts as there.</summary>
    public const float firing_spot_reach = 5f;

    protected override void Start()
    {
        Transform.SetParent(null, true);
        if (!is_para) start_action();
    }

    /// <summary>The player opened fire; a parachutist waits for its landing instead.</summary>
    public void start_shooting()
    {
        if (IsActiveAndEnabled && !is_para) start_action();
    }

    // Approaching the firing spot goes on even while a kill cam runs.
    protected override void before_step()
    {
        if (pos_to_shoot == null || !move || game_data.is_game_end) return;
        step = speed * Time.DeltaTime;
        var goal = pos_to_shoot.Transform;
        step_toward(goal.Position, step);
        if (distance_to(goal) < firing_spot_reach)
        {
            var attack = GetComponent<enemy_attacking_tower>();
            if (attack != null) attack.Enabled = true;
            Enabled = false;
            move = false;
        }
    }

    protected override void hand_over() => hand_over_to(GetComponent<enemy_attacking_tower>(), stay_enabled: true);

    public override void start_action()
    {
        if (!alarm_first_steps(out _)) return;
        set_bool("being_hit", false);
        var attack = GetComponent<enemy_attacking_tower>();
        if (attack == null) return;
        if (pos_to_shoot == null) attack.Enabled = true;
        else
        {
            set_bool("running", true);
            move = true;
        }
        attack.take_spawn_id(my_spawn_id_is);
    }
}
