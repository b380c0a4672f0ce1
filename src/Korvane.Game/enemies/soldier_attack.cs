using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;

namespace Korvane.Game;

/// <summary>
/// A soldier at war: it runs to its attack point, then repeats attacks until it dies; an attack
/// is max_shooting_allowed + 1 shooting animations, each opening with a burst (or one shot in the
/// single-shot variants), and then one crouch in cover. A hit while running plays "hit_state" and
/// the soldier runs on; a hit while standing only flashes "being_hit" for 0.2 s.
///
/// Where shots go is the whole of enemy accuracy: a point scattered around the player's camera,
/// and every fifth bullet of the soldier straight at the player (see <see cref="enemy_aim"/>).
/// A spawn id that selects no attack point leaves the soldier fighting where it stands.
/// Designer fields: speed, anim_controller, bullet_prefab, bullet_fire_pos, muzzle, states.
/// </summary>
public abstract class soldier_attack : soldier_behaviour
{
    public float speed = 5f;
    public GameObject? bullet_prefab;
    public Transform? bullet_fire_pos;
    public GameObject? muzzle;
    [Transient] public Transform? cam_transform;
    [Transient] public int bullet_count;
    [Transient] public Transform? target_transform;
    public string[] states = ["shooting_state", "crouch_state", "hit_state"];
    [Transient] public int counter;
    [Transient] public dest_positions? attacking_pos_class;
    [Transient] public bool is_running;
    [Transient] public int shoot_counter;
    [Transient] public int max_shooting_allowed = 5;
    [Transient] public Transform? player_transform;
    [Transient] public Vector3 temp_pos;
    [Transient] public bool pos_bool = true;
    [Transient] public int temp;
    [Transient] public bool wait;

    public const float arrival_distance = 0.2f;

    public int my_spawn_id_is = -1;

    /// <summary>The spawn id, as a movement behaviour hands it over.</summary>
    public void take_spawn_id(int id)
    {
        if (is_alive) my_spawn_id_is = id;
    }

    /// <summary>Run to point 0 of the attack route of the spawn id.</summary>
    public void request_for_next_attacking_pos() => go_to_attack_point(my_spawn_id_is);

    /// <summary>The point container of this variant's attack routes, or null for none.</summary>
    protected virtual string? points_tag => Tags.dest_pos;

    protected override void Awake()
    {
        base.Awake();
        find_points();
    }

    void find_points()
    {
        if (points_tag is not { } tag) return;
        var holder = FindWithTag(tag);
        attacking_pos_class = holder != null ? holder.GetComponent<dest_positions>() : null;
    }

    protected void find_player_and_camera()
    {
        player_transform = FindWithTag(Tags.Player)?.Transform;
        cam_transform = FindWithTag(Tags.MainCamera)?.Transform ?? player_transform;
        fit_to_rifle();
        // A bullet in flight per soldier covers a fight's peak (about half the soldiers' shots are
        // in the air at once): made as the soldier arrives, not at its first burst.
        if (bullet_prefab != null) ObjectPool.Of(World).Reserve(bullet_prefab, 1);
    }

    HumanFigure? figure;

    /// <summary>Where the muzzle of the figure's rifle sits, in the rifle's own frame.</summary>
    static readonly Vector3 rifle_muzzle = new(0f, 0.01f, 0.92f);

    /// <summary>
    /// A figure-built soldier fires from its rifle's muzzle, with a small flash there, unless the
    /// template names its own fire point and flash.
    /// </summary>
    void fit_to_rifle()
    {
        figure = GetComponentInChildren<HumanFigure>();
        if (figure == null || (bullet_fire_pos != null && muzzle != null)) return;
        figure.EnsureBuilt();
        var rifle = figure.Part("rifle");
        if (rifle == null) return;
        if (bullet_fire_pos == null)
        {
            var point = World.CreateObject("fire_pos", rifle);
            point.Transform.LocalPosition = rifle_muzzle;
            bullet_fire_pos = point.Transform;
        }
        if (muzzle == null)
        {
            var flash = World.CreateObject("muzzle", bullet_fire_pos);
            flash.Transform.LocalScale = new Vector3(0.16f, 0.16f, 0.3f);
            var mesh = flash.AddComponent<MeshRenderer>();
            mesh.Shape = Shape.Sphere;
            mesh.Color = Color.FromHex("#ffd27a");
            mesh.Unlit = true;
            mesh.CastShadows = false;
            mesh.ReceiveShadows = false;
            flash.SetActive(false);
            muzzle = flash;
        }
    }

    /// <summary>Take the attack point of the spawn id and run there (or fight here when there is none).</summary>
    protected void go_to_attack_point(int spawn_id)
    {
        if (attacking_pos_class == null) find_points();
        var point = attacking_pos_class != null ? attacking_pos_class.attack_point_of(spawn_id) : null;
        if (point == null)
        {
            GameLog.Info("soldier '" + Name + "' has no attack point for spawn id " + spawn_id + "; it fights where it stands");
            start_attack();
            return;
        }
        next_pos_is(point, 0);
    }

    // ---- the frame ----

    /// <summary>Frames in which the soldier holds still entirely.</summary>
    protected virtual bool skip_frame => enemies_hold;

    protected override void Update()
    {
        if (!check_alive()) return;
        if (skip_frame) return;
        if (anim_controller == null) return;

        if (is_running) run_step();
        // The same wait as the route walkers: an awaited state is seen on its first current
        // frame, however few frames it lasts; the burst (or single shot) is its start step.
        run_state_wait();
    }

    protected override bool has_start_phase => true;

    protected override void state_began() => temp = 0;

    void run_step()
    {
        if (target_transform == null)
        {
            // Nowhere (left) to run to: fight from here.
            start_attack();
            return;
        }
        step_toward(target_transform.Position, speed * Time.DeltaTime);
        counter += 1;
        if (counter > 4)
        {
            counter = 0;
            if (distance_to(target_transform) <= arrival_distance) start_attack();
        }
    }

    public void next_pos_is(Transform target_transform_is, int next_pos_number)
    {
        if (!is_alive) return;
        target_transform = target_transform_is;
        move_to_next_pos();
    }

    public virtual void move_to_next_pos()
    {
        if (anim_controller == null || !is_alive) return;
        is_running = true;
        set_bool("running", true);
        set_float("rand_running", 0f);
    }

    /// <summary>Shooting animations per attack (and the aim scatter), drawn for each attack.</summary>
    protected abstract int draw_max_shooting();

    public void start_attack()
    {
        if (anim_controller == null || !is_alive) return;
        is_running = false;
        max_shooting_allowed = draw_max_shooting();
        set_bool("hide", true);
        set_bool("attack", true);
        set_bool("shoot", true);
        wait_for_state(states[0]);
        face_player();
    }

    public void check_end_state() => check_state_end();

    protected override void state_ended(string state)
    {
        if (state == states[0])
        {
            shoot_counter += 1;
            if (shoot_counter > max_shooting_allowed)
            {
                shoot_counter = 0;
                set_bool("shoot", false);
                wait = false;
                set_bool("attack", false);
                on_series_end();
                wait_for_state(states[1]);
            }
            else wait_for_state(states[0]);
        }
        else if (state == states[1]) on_crouch_end();
        else if (state == states[2])
        {
            is_running = true;
            set_bool("being_hit", false);
        }
    }

    /// <summary>The last shooting animation of an attack ended; the crouch comes next.</summary>
    protected virtual void on_series_end() { }

    /// <summary>The crouch ended: a new attack.</summary>
    protected virtual void on_crouch_end() => start_attack();

    // ---- hits ----

    /// <summary>A hit that did not kill.</summary>
    public void play_hit_2()
    {
        if (anim_controller == null || !can_act) return;
        if (!is_running)
        {
            set_bool("being_hit", true);
            Invoke(nameof(make_hit_false), 0.2f);
        }
        else
        {
            is_running = false;
            set_bool("being_hit", true);
            wait_for_state(states[2]);
        }
    }

    public void make_hit_false()
    {
        if (!is_alive) return;
        set_bool("being_hit", false);
    }

    // ---- firing ----

    /// <summary>A shot becomes due for a following frame while the body is in its attack.</summary>
    public void true_bool()
    {
        if (!can_act) return;
        if (get_bool("attack")) wait = true;
    }

    protected void face_player()
    {
        if (player_transform != null) face(player_transform.Position);
    }

    protected Vector3 camera_position =>
        cam_transform != null ? cam_transform.Position : player_transform != null ? player_transform.Position : Vector3.Zero;

    /// <summary>
    /// One bullet to <see cref="temp_pos"/> (every fifth to the player), with the fire sound.
    /// </summary>
    protected void fire_bullet(bool slow_playback, float muzzle_seconds)
    {
        if (!is_alive || bullet_prefab == null) return;
        if (slow_playback && anim_controller != null) anim_controller.Speed = 0.7f;
        var at = bullet_fire_pos != null ? bullet_fire_pos.Position : Transform.Position + new Vector3(0f, 1.5f, 0f);
        enemy_aim.fire(this, bullet_prefab, at, temp_pos, player_transform, ref bullet_count);
        if (figure != null) figure.Fire();
        if (muzzle_seconds > 0f && muzzle != null)
        {
            muzzle.SetActive(true);
            Invoke(nameof(muzzle_off), muzzle_seconds);
        }
        FindWithTag(Tags.interactive_sound)?.SendMessage(Messages.play_fire_sound);
    }

    public void muzzle_off()
    {
        if (muzzle != null) muzzle.SetActive(false);
    }

    protected override void on_death() => muzzle_off();

    /// <summary>
    /// The burst: it lasts max_shooting_allowed + 2 frames of the state, each frame's delayed call
    /// making a shot due for a following one, all at one aim point (every fifth bullet excepted).
    /// </summary>
    protected void burst_phase(float muzzle_seconds)
    {
        int m = max_shooting_allowed;
        if (temp > m)
        {
            temp_pos = enemy_aim.scatter_point(Random, camera_position, m);
            start_phase_running = false;
            temp = 0;
        }
        else temp += 1;
        if (pos_bool)
        {
            temp_pos = enemy_aim.scatter_point(Random, camera_position, m);
            pos_bool = false;
        }
        if (wait)
        {
            wait = false;
            face_player();
            if (!golden_effect_controller.is_golden_bullet) fire_bullet(true, muzzle_seconds);
        }
        Invoke(nameof(true_bool), 0.005f);
    }

    /// <summary>One shot on the first frame a shooting animation is seen, aimed afresh.</summary>
    protected void single_shot_phase()
    {
        start_phase_running = false;
        if (!current_state_is(states[0])) return;
        face_player();
        if (golden_effect_controller.is_golden_bullet) return;
        temp_pos = enemy_aim.single_shot_point(Random, camera_position);
        fire_bullet(false, 0f);
    }

    // Nothing in the game calls these.
    public void stop_movement() => is_running = false;
    public void start_movement() { }
    public void release_position() { }
    public void make_shoot_true() { }
}
