using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The player's ride round a circuit of points (a helicopter's or a boat's): the container tagged
/// <see cref="container_tag"/> and its active descendants, ridden 1, 2, … n, 1, 2, … (never the
/// container itself). Each point's <see cref="speed_giver"/> sets the speed, and may show the next
/// enemies, alert them, or lose the mission when any are left. A new wave ("increase_speed") rides
/// at 10 until the next interjection point.
/// The ride turns toward its point at <see cref="damping"/> and moves along its heading; inside
/// <see cref="capture_radius"/> it goes straight for the point, so a turn too slow for the arrival
/// radius cannot leave it circling. On a player rig with a look, the heading is the ride's own and
/// the view turns with it, so the player keeps looking where they aim.
/// Designer fields: chasing_speed, damping, capture_radius.
/// </summary>
public abstract class ride_circuit : Component
{
    [Transient] public Transform?[] way_points = [];
    public float chasing_speed = 10f;
    public GameObject? player;
    [Transient] public int current_pt = -1;
    [Transient] public Vector3 current_target;
    [Transient] public bool is_moving;
    [Transient] public bool is_effect_called;
    [Transient] public int frame_counter;
    public float damping = 0.9f;
    [Transient] public Vector3 final_target;
    [Transient] public int rand_pt;
    [Transient] public bool can_alert_local;
    [Transient] public bool can_fail_level_local;
    [Transient] public bool slow_speed;
    [Transient] public bool increase_speed_bool;

    /// <summary>Within this distance of its point (or the circling radius, when larger) the ride goes straight there.</summary>
    public float capture_radius = 12f;
    /// <summary>The ride's heading (the object's rotation when it has no look of its own).</summary>
    [Transient] public Quaternion heading = Quaternion.Identity;
    /// <summary>Points reached so far.</summary>
    [Transient] public int arrivals;

    public const float arrival_distance = 3.3f;
    public const float wave_speed = 10f;

    /// <summary>
    /// A ride circling its point does so where the point sits square to its heading, turning at
    /// damping × 90° per second: radius speed / (damping × π/2). Half as far again is always captured.
    /// </summary>
    public float capture_distance =>
        MathF.Max(capture_radius, 1.5f * chasing_speed / (MathF.Max(damping, 1e-3f) * MathF.PI / 2f));

    protected abstract string container_tag { get; }
    protected virtual bool shows_enemy_at_every_point => false;
    protected virtual bool frozen => false;

    MouseLook? look;
    readonly List<GameObject> soldiers = new();

    protected override void Start()
    {
        look = GetComponent<MouseLook>();
        heading = Transform.Rotation;
        var container = FindWithTag(container_tag);
        if (container == null)
        {
            GameLog.Info("heli_wandering_pos Container Could not found");
            return;
        }
        way_points = route_points.gather(container);
        face_the_circuit();
        next_point();
    }

    // A rider with a look starts facing the middle of the circuit: what the ride goes round is what there is to shoot.
    void face_the_circuit()
    {
        if (look == null || way_points.Length < 2) return;
        // The ride sets off heading for its first point; the view keeps its angle to that heading.
        var first = (way_points[1]?.Position ?? Transform.Position) - Transform.Position;
        first.Y = 0f;
        if (first.LengthSquared() > 1e-6f) heading = MathX.LookRotation(first, Vector3.UnitY);
        var middle = Vector3.Zero;
        for (int i = 1; i < way_points.Length; i++) middle += way_points[i]?.Position ?? Vector3.Zero;
        middle /= way_points.Length - 1;
        var to = middle - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-6f) return;
        float yaw = MathX.ToEuler(MathX.LookRotation(to, Vector3.UnitY)).Y;
        Transform.Rotation = MathX.Euler(0f, yaw, 0f);
        look.rotationX = look.rotationXtemp = yaw;
    }

    public void increase_speed()
    {
        increase_speed_bool = true;
        chasing_speed = wave_speed;
    }

    void next_point()
    {
        if (way_points.Length < 2) return;
        rand_pt += 1;
        if (rand_pt >= way_points.Length) rand_pt = 1;
        current_pt = rand_pt;
        var point = way_points[current_pt];
        if (point == null || !point.GameObject.IsAlive) { is_moving = false; return; }
        current_target = point.Position;
        is_moving = true;

        var env = FindWithTag(Tags.env);
        if (env == null)
        {
            GameLog.Info("Bird_Movement_1 ::: Not able to get env");
            return;
        }
        if (shows_enemy_at_every_point) env.SendMessage(Messages.show_enemy);

        var marker = point.GameObject.GetComponent<speed_giver>();
        bool interjection = marker?.interjection_point ?? false;
        float speed = marker?.speed ?? 5f;
        slow_speed = interjection;
        if (interjection)
        {
            if (increase_speed_bool)
            {
                env.SendMessage(Messages.show_enemy);
                increase_speed_bool = false;
            }
            chasing_speed = speed;
        }
        else if (!increase_speed_bool) chasing_speed = speed;
        can_alert_local = marker?.can_alert ?? false;
        can_fail_level_local = marker?.can_fail_level ?? false;
    }

    protected override void Update()
    {
        if (golden_effect_controller.is_golden_bullet || tutorial.is_tut_running || frozen || !is_moving) return;
        float dt = Time.DeltaTime;
        var position = Transform.Position;
        var to_target = current_target - position;

        var before = heading;
        if (to_target.LengthSquared() > 1e-8f)
            heading = Quaternion.Slerp(heading, MathX.LookRotation(to_target, Vector3.UnitY), MathX.Clamp01(damping * dt));
        if (to_target.Length() <= capture_distance)
            position = MathX.MoveTowards(position, current_target, chasing_speed * dt);
        else
            position += Vector3.Transform(Vector3.UnitZ, heading) * (chasing_speed * dt);
        Transform.Position = position;
        apply_heading(before);

        frame_counter += 1;
        bool arrived;
        if (frame_counter >= 5)
        {
            frame_counter = 0;
            arrived = Vector3.Distance(position, current_target) <= arrival_distance;
        }
        else arrived = position == current_target;
        if (arrived) arrive();
    }

    void apply_heading(Quaternion before)
    {
        if (look == null)
        {
            Transform.Rotation = heading;
            return;
        }
        // The view turns with the ride by the change of heading about the vertical.
        float turn = MathX.DeltaAngle(MathX.ToEuler(before).Y, MathX.ToEuler(heading).Y);
        if (turn == 0f) return;
        Transform.Rotation = MathX.Euler(0f, turn, 0f) * Transform.Rotation;
        look.rotationX += turn;
        look.rotationXtemp += turn;
    }

    void arrive()
    {
        is_moving = false;
        arrivals += 1;
        if (can_fail_level_local && World.CountWithTag(Tags.enemy_soldier) > 0)
        {
            var hud = FindWithTag(Tags.ingamegui);
            hud?.SendMessage(Messages.game_lost_called);
        }
        if (can_alert_local)
        {
            soldiers.Clear();
            World.FindAllWithTag(Tags.enemy_soldier, soldiers);
            foreach (var s in soldiers) s.SendMessage(Messages.start_action, SendOptions.DontRequireReceiver);
        }
        next_point();
    }
}
