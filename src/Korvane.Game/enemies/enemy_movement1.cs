using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;
using Korvane.Engine.Navigation;

namespace Korvane.Game;

/// <summary>
/// The soldier that moves by path finding. Before the alarm it wanders between free points of the
/// wandering pool ("dest_wand"), looking around at each with "look_here_there" and "idle_look" in
/// turn. After the alarm it runs between free points of the firing pool ("dest_pos") and takes the
/// cover each point's <see cref="target_properties"/> names: behind low cover (or at a point with no
/// annotation) it fires fifteen stand-and-fire animations; at a pillar it steps out to the pillar's
/// firing spot and leaves after fifteen frames outside the stand-and-fire state. From the end of the
/// first firing cycle on it runs at speed 4. Shots come from the controller's firing animations.
///
/// The arrival test at a firing point runs only while the soldier holds one, and not while it stands
/// at a pillar (it would stop the step-out). A pool with no free point serves the soldier on a later
/// frame. At death the soldier gives its points back to both pools and its agent is removed.
/// The agent's speed before the first cycle and the walkable ground are scene data.
/// </summary>
public class enemy_movement1 : Component, wandering_point_receiver, firing_point_receiver
{
    [Transient] public Animator? anim;
    [Transient] public Transform? player_look_pos;
    [Transient] public position_distributor? pos_dest;
    [Transient] public dest_positions? dest_positions_script;
    [Transient] public enemy_damage? en_dam;
    [Transient] public Vector3 target_point_wand;
    [Transient] public Vector3 target_point_firing;
    [Transient] public NavMeshAgent? navmesh;
    [Transient] public int recieve_pos_wand = -1;
    [Transient] public int recieve_pos_firing = -1;
    [Transient] public bool stop_next_pos;
    [Transient] public int counter, counter_firing_mode, counter_pillar;
    [Transient] public bool seeing_around;
    [Transient] public bool is_soldier_dead;
    [Transient] public bool is_firing_mode_already_on = true;
    [Transient] public bool crouching;
    [Transient] public int fifteen_times;
    [Transient] public bool firing_mode_activated;
    [Transient] public int altering_look_here_there;
    [Transient] public Transform? target_transform;
    [Transient] public Transform? target_transform_for_firing;
    [Transient] public bool pillar_bool;
    [Transient] public target_properties? target_pro_script;
    [Transient] public int fifteen_times_pillar;
    [Transient] public bool one_time;
    [Transient] public bool pillar_check;
    [Transient] public Transform? rec_pos_pillar;
    [Transient] public bool firsttime_look_towards_player_bool = true;

    /// <summary>Speed of every run after the first firing cycle, in metres per second.</summary>
    public const float after_first_cycle_speed = 4f;
    public const int stand_and_fire_count = 15;
    public const float wander_arrival = 1f;
    public const float firing_arrival = 1f;
    public const float pillar_arrival = 2f;

    // Controller state tags read on the base layer.
    public const string idle_look_tag = "idle_look_tag";
    public const string look_here_there_tag = "look_here_there_tag";
    public const string firing_stand_tag = "firing_stand_tag";
    public const string idle_for_pillar = "idle_for_pillar";
    public const string hit_tag = "hit_tag";

    protected override void Start()
    {
        anim = GetComponentInChildren<Animator>();
        navmesh = GetComponent<NavMeshAgent>();
        en_dam = GetComponent<enemy_damage>();
        pos_dest = FindWithTag(Tags.dest_wand)?.GetComponent<position_distributor>();
        player_look_pos = FindWithTag(Tags.Player)?.Transform;
        dest_positions_script ??= find_firing_pool();
        if (pos_dest != null) pos_dest.get_random_position(this, recieve_pos_wand);
        else GameLog.Info("soldier '" + Name + "' finds no wandering points; it stands until the alarm");
        // A soldier that arrives after the alarm (a later wave) joins the fight at once.
        if (Gun.flag_alarmed && !firing_mode_activated) start_firing();
    }

    dest_positions? find_firing_pool() => FindWithTag(Tags.dest_pos)?.GetComponent<dest_positions>();

    // ---- deliveries from the pools ----

    public void set_next_firing_pos(Transform next_position, int next_point_index)
    {
        if (firing_mode_activated || is_soldier_dead) return;
        target_transform = next_position;
        recieve_pos_wand = next_point_index;
        if (stop_next_pos) return;
        go_to(next_position.Position);
        target_point_wand = next_position.Position;
    }

    public void set_next_firing_pos_for_firing(Transform next_position, int next_point_index)
    {
        if (is_soldier_dead) return;
        target_transform_for_firing = next_position;
        recieve_pos_firing = next_point_index;
        Invoke(nameof(move_firing_positions), 0.1f);
    }

    public void move_firing_positions()
    {
        if (is_soldier_dead || target_transform_for_firing == null) return;
        if (firing_mode_activated) set_bool("scared_run", true);
        set_bool("crouch", false);
        crouching = false;
        var at = target_transform_for_firing.Position;
        go_to(at);
        target_point_firing = at;
    }

    void go_to(Vector3 point)
    {
        if (navmesh == null) return;
        if (!navmesh.SetDestination(point))
            GameLog.Info("soldier '" + Name + "' cannot reach the point at " + point);
        navmesh.IsStopped = false;
    }

    // ---- the frame ----

    protected override void Update()
    {
        if (is_soldier_dead) return;
        if (en_dam != null && en_dam.is_dead) { die(); return; }

        wander_arrival_test();
        if (seeing_around) look_around_step();
        if (holds_firing_point && !pillar_bool) firing_arrival_test();
        if (pillar_bool && !one_time) step_out_from_pillar();
        if (pillar_bool) pillar_arrival_test();
        if (pillar_bool && pillar_check && !state_is(firing_stand_tag)) count_pillar_frame();
        if (fifteen_times_pillar >= stand_and_fire_count) leave_pillar();
        if (crouching && !state_is(firing_stand_tag)) count_stand_and_fire();
        if (fifteen_times >= stand_and_fire_count) leave_low_cover();
    }

    /// <summary>A firing point has been delivered and is still held.</summary>
    bool holds_firing_point => recieve_pos_firing >= 0 && target_transform_for_firing != null;

    void wander_arrival_test()
    {
        if (++counter < 5) return;
        counter = 0;
        if (recieve_pos_wand < 0 || seeing_around || firing_mode_activated) return;
        if (Vector3.Distance(Transform.Position, target_point_wand) > wander_arrival) return;
        stop_agent();
        string tag = altering_look_here_there == 1 ? idle_look_tag : look_here_there_tag;
        set_bool(altering_look_here_there == 1 ? "idle_look" : "look_here_there", true);
        if (state_is(tag)) seeing_around = true;
    }

    void look_around_step()
    {
        string tag = altering_look_here_there == 1 ? idle_look_tag : look_here_there_tag;
        if (state_is(tag)) return;
        seeing_around = false;
        set_bool(altering_look_here_there == 1 ? "idle_look" : "look_here_there", false);
        altering_look_here_there = altering_look_here_there == 1 ? 0 : 1;
        // After the alarm the delivery is ignored: the drawn point stays held, as the one before it was.
        pos_dest?.get_random_position(this, recieve_pos_wand);
    }

    void firing_arrival_test()
    {
        if (++counter_firing_mode < 5) return;
        counter_firing_mode = 0;
        if (crouching) return;
        if (Vector3.Distance(Transform.Position, target_point_firing) > firing_arrival) return;
        stop_agent();
        set_bool("after_fire_simple_run", false);
        set_bool("scared_run", false);
        // A point without an annotation is a plain point: the soldier fires from where it stands.
        var props = target_transform_for_firing!.GameObject.GetComponent<target_properties>();
        if (props != null && props.is_blocker)
        {
            set_bool("crouch", true);
            set_bool("one_frame", true);
            set_bool("after_fire_simple_run", false);
        }
        if (props != null && props.is_pillar)
        {
            target_pro_script = props;
            set_bool("crouch", false);
            set_bool("idle_pillar", true);
            stop_agent();
            if (state_is(idle_for_pillar)) pillar_bool = true;
        }
        if (state_is(firing_stand_tag)) crouching = true;
    }

    void step_out_from_pillar()
    {
        rec_pos_pillar = target_pro_script?.get_pillar_new_destination();
        if (navmesh != null) navmesh.ResetPath();
        if (rec_pos_pillar != null) go_to(rec_pos_pillar.Position);
        set_bool("idle_pillar", false);
        set_bool("after_pillar_run", true);
        one_time = true;
    }

    void pillar_arrival_test()
    {
        if (++counter_pillar < 5) return;
        counter_pillar = 0;
        // A pillar without a firing spot is fired from where the soldier stands.
        var spot = rec_pos_pillar != null ? rec_pos_pillar.Position : Transform.Position;
        if (Vector3.Distance(Transform.Position, spot) < pillar_arrival)
        {
            face_player();
            stop_agent();
            set_bool("after_pillar_run", false);
            set_bool("start_fire_for_pillar", true);
            set_bool("one_frame", true);
        }
        if (state_is(firing_stand_tag)) pillar_check = true;
    }

    void count_pillar_frame()
    {
        GameLog.Info("print for fire, for pillar");
        if (firsttime_look_towards_player_bool) { face_player(); firsttime_look_towards_player_bool = false; }
        fifteen_times_pillar += 1;
        set_bool("crouch", false);
    }

    void leave_pillar()
    {
        set_bool("one_frame", false);
        fifteen_times_pillar = 0;
        end_firing_cycle();
        pillar_bool = false;
        draw_firing_point();
    }

    void count_stand_and_fire()
    {
        if (firsttime_look_towards_player_bool) { face_player(); firsttime_look_towards_player_bool = false; }
        GameLog.Info("print for fire, for blocker");
        fifteen_times += 1;
        crouching = false;
        set_bool("crouch", false);
    }

    void leave_low_cover()
    {
        set_bool("one_frame", false);
        fifteen_times = 0;
        end_firing_cycle();
        crouching = false;
        set_bool("after_fire_simple_run", true);
        draw_firing_point();
    }

    void end_firing_cycle()
    {
        set_bool("start_fire_for_pillar", false);
        set_bool("after_fire_simple_run", true);
        if (navmesh != null) navmesh.Speed = after_first_cycle_speed;
    }

    void draw_firing_point()
    {
        dest_positions_script ??= find_firing_pool();
        if (dest_positions_script != null) dest_positions_script.get_random_position_for_firing(this, recieve_pos_firing);
        else GameLog.Info("soldier '" + Name + "' finds no firing points; it fights where it stands");
    }

    // ---- the alarm and the kill cam ----

    /// <summary>The alarm: the player opened fire. Taken even while this behaviour is disabled.</summary>
    public void start_firing()
    {
        if (is_soldier_dead || (en_dam != null && en_dam.is_dead)) return;
        set_bool("after_fire_simple_run", false);
        set_bool("look_here_there", false);
        set_bool("idle_look", false);
        set_bool("scared_run", true);
        firsttime_look_towards_player_bool = true;
        firing_mode_activated = true;
        stop_next_pos = true;
        if (!state_is(hit_tag)) set_bool("scared_run", true);
        if (!is_firing_mode_already_on) return;
        is_firing_mode_already_on = false;
        firsttime_look_towards_player_bool = true;
        draw_firing_point();
    }

    public void golden_shot_stop_navmesh_agent()
    {
        if (navmesh == null) return;
        navmesh.ResetPath();
        navmesh.IsStopped = true;
    }

    // ---- death ----

    void die()
    {
        is_soldier_dead = true;
        CancelInvoke();
        pos_dest?.release_positions(this);
        dest_positions_script?.release_positions(this);
        recieve_pos_wand = recieve_pos_firing = -1;
        // Removed whether or not it was on its way: a standing soldier's agent goes too.
        if (navmesh != null)
        {
            navmesh.IsStopped = true;
            navmesh.ResetPath();
            navmesh.Enabled = false;
            Destroy(navmesh);
            navmesh = null;
        }
        Enabled = false;
    }

    protected override void OnDestroy()
    {
        // A body removed before its death was handled still gives its points back.
        pos_dest?.release_positions(this);
        dest_positions_script?.release_positions(this);
    }

    // ---- helpers ----

    void stop_agent()
    {
        if (navmesh == null) return;
        navmesh.ResetPath();
        navmesh.IsStopped = true;
    }

    void face_player()
    {
        if (player_look_pos == null) return;
        var d = player_look_pos.Position - Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() > 1e-8f) Transform.Rotation = MathX.LookRotation(d, Vector3.UnitY);
    }

    bool state_is(string tag) => anim != null && anim.GetCurrentStateInfo().IsTag(tag);

    void set_bool(string name, bool v) { if (anim != null) anim.SetBool(name, v); }
}
