using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// A soldier before it fights: it walks its wandering route (the one its spawn id selects) in
/// straight lines, pauses at each point with an idle animation, and reacts to hits and alarms.
/// When the reaction has played out it hands the soldier to an attack behaviour. The variants
/// differ in how they start, what they hand over to and how they take an alarm.
///
/// A spawn id that selects no route leaves the soldier standing where it was placed (it still
/// takes alarms and fights); a later "my_spawn_id" with a good id sets it walking.
/// Designer fields: speed, anim_controller, states, my_spawn_id_is.
/// </summary>
public abstract class route_walker : soldier_behaviour
{
    public float speed = 15f;
    [Transient] public Transform? target_transform;
    [Transient] public bool is_normal_moving;
    [Transient] public array_class_of_trans? wandering_class_trans;
    public string[] states = ["idle_state", "hit_state", "first_reaction_state", "hit_state_2"];
    [Transient] public bool is_chukanna;
    [Transient] public bool is_hitted;
    [Transient] public int switcher = -1;
    [Transient] public int counter;
    [Transient] public bool golden_bullet_start;
    public int my_spawn_id_is = -1;

    /// <summary>The soldier has been handed to its attack behaviour; this one takes no more alarms.</summary>
    [Transient] public bool handed_over;
    /// <summary>The spawn id selected no route: the soldier stands until a good id or an alarm comes.</summary>
    [Transient] public bool has_no_route;

    public const float arrival_distance = 0.2f;

    public void my_spawn_id(int id)
    {
        if (!is_alive) return;
        my_spawn_id_is = id;
        // The route request may already have found nothing; try again with the new id.
        if (has_no_route && !handed_over && can_act)
        {
            has_no_route = false;
            request_for_next_pos();
        }
    }

    protected void find_routes()
    {
        var wand = FindWithTag(Tags.dest_wand);
        wandering_class_trans = wand != null ? wand.GetComponent<array_class_of_trans>() : null;
    }

    /// <summary>Begin walking the route after a short random pause, so soldiers do not step in unison.</summary>
    protected void start_route()
    {
        find_routes();
        Invoke(nameof(request_for_next_pos), Random.Range(0.01f, 0.3f));
    }

    protected override void Update()
    {
        if (!check_alive()) return;
        before_step();
        if (!Enabled) return;
        if (enemies_hold) return;

        if (golden_bullet_start)
        {
            golden_bullet_start = false;
            is_normal_moving = true;
        }

        if (is_normal_moving) walk_step();
        run_state_wait();
    }

    /// <summary>Runs before anything else in the frame step, even while a kill cam runs.</summary>
    protected virtual void before_step() { }

    void walk_step()
    {
        if (target_transform == null)
        {
            // The point is gone: treat it as reached, so the soldier pauses and walks on.
            is_normal_moving = false;
            play_idle_anim();
            return;
        }
        step_toward(target_transform.Position, speed * Time.DeltaTime);
        counter += 1;
        if (counter > 4)
        {
            counter = 0;
            if (distance_to(target_transform) <= arrival_distance)
            {
                is_normal_moving = false;
                play_idle_anim();
            }
        }
    }

    // ---- the route ----

    public void request_for_next_pos()
    {
        if (!can_act || handed_over) return;
        if (wandering_class_trans == null) find_routes();
        var route = wandering_class_trans != null ? wandering_class_trans.route_of(my_spawn_id_is) : null;
        int next = switcher;
        Transform? point = null;
        // An unset (or removed) entry is passed over; only a route with no point at all leaves the soldier standing.
        for (int tries = 0; route != null && point == null && tries < route.count; tries++)
        {
            next += 1;
            if (next >= route.count) next = 0;
            point = route.point(next);
        }
        if (point == null)
        {
            stand_without_route();
            return;
        }
        next_pos_is(point, next);
    }

    public void next_pos_is(Transform target_transform_is, int next_pos_number)
    {
        if (!is_alive) return;
        switcher = next_pos_number;
        target_transform = target_transform_is;
        set_float("mover_speed", 0.2f);
        is_normal_moving = true;
    }

    void stand_without_route()
    {
        if (!has_no_route)
            GameLog.Info("soldier '" + Name + "' has no route for spawn id " + my_spawn_id_is + "; it stands where it is");
        has_no_route = true;
        is_normal_moving = false;
        set_float("mover_speed", 0.1f);
    }

    public void play_idle_anim()
    {
        set_float("rand_idle", Random.Range(0, 3));
        set_float("mover_speed", 0.1f);
        wait_for_state(states[0]);
    }

    // Available to animation events; nothing in the game calls these.
    public void stop_movement() { is_normal_moving = false; golden_bullet_start = true; }
    public void start_movement() { if (is_alive) is_normal_moving = true; }
    public void move_to_next_pos() { if (!is_alive) return; set_float("mover_speed", 0.2f); is_normal_moving = true; }
    public void release_position() { }

    // ---- reactions ----

    protected override void state_ended(string state)
    {
        if (state == states[0])
        {
            set_float("mover_speed", 0.2f);
            request_for_next_pos();
        }
        else if (state == states[1])
        {
            set_bool("being_hit", false);
            react_once();
        }
        else if (state == states[2])
        {
            set_bool("being_react", false);
            hand_over();
        }
        else if (state == states[3])
        {
            set_float("mover_speed", 0.2f);
            set_bool("being_hit", false);
            hand_over();
        }
    }

    /// <summary>The first reaction to an alarm, played once in a soldier's life.</summary>
    protected void react_once()
    {
        if (is_chukanna) return;
        is_chukanna = true;
        set_bool("being_react", true);
        set_float("rand_reaction", Random.Range(0, 3) == 1 ? 1f : 0f);
        wait_for_state(states[2]);
    }

    /// <summary>Standing idle at a point (the body's walking speed reads "standing").</summary>
    protected bool is_standing_idle => get_float("mover_speed") < 0.11f;

    /// <summary>A non-lethal hit.</summary>
    public void hit_play_2()
    {
        if (!can_act || handed_over) return;
        is_hitted = true;
        if (is_normal_moving)
        {
            is_normal_moving = false;
            set_bool("being_hit", true);
            wait_for_state(states[1]);
        }
        else if (is_standing_idle)
        {
            set_bool("being_hit", true);
            wait_for_state(states[3]);
        }
    }

    /// <summary>
    /// The alarm, first two steps: a hit soldier is reacting already; a walking one stops and
    /// plays its first reaction. False when the alarm is ignored.
    /// </summary>
    protected bool alarm_first_steps(out bool was_walking)
    {
        was_walking = false;
        if (!is_alive || handed_over || is_hitted) return false;
        if (is_normal_moving)
        {
            was_walking = true;
            is_normal_moving = false;
            react_once();
        }
        return true;
    }

    /// <summary>The alarm.</summary>
    public virtual void start_action()
    {
        if (!alarm_first_steps(out bool was_walking) || was_walking) return;
        if (is_standing_idle)
        {
            // Caught standing: no reaction, straight to the attack position.
            set_float("mover_speed", 0.2f);
            set_bool("running", true);
            set_bool("being_hit", false);
            hand_over();
        }
    }

    /// <summary>Give the soldier to its attack behaviour.</summary>
    protected abstract void hand_over();

    /// <summary>Switch this behaviour off and start <paramref name="attack"/> with the spawn id.</summary>
    protected void hand_over_to(soldier_attack? attack, bool stay_enabled = false)
    {
        if (!is_alive) return;
        if (!stay_enabled)
        {
            handed_over = true;
            is_normal_moving = false;
            waiting_end_state = false;
            Enabled = false;
        }
        if (attack == null) return;
        attack.Enabled = true;
        attack.take_spawn_id(my_spawn_id_is);
    }
}
