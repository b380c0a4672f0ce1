using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The player's run from post to post. The route is the object tagged "player_move_points" and
/// its active descendants (the container itself is never a target). The first leg starts at
/// once; each new wave ("move_to_next_point") starts the next. While running the look is off,
/// the gun is in its running pose and the in-mission panel is hidden; at a stop point (the point's
/// <see cref="speed_giver.action_point"/>) the player halts within a unit of it, the gun and the
/// panel come back, enemy guns re-read the player's position, the look returns and settles to the
/// point's yaw, and the duck markers are read. Run-through points lead straight into the next leg.
/// Designer fields: notTesting, speed.
/// </summary>
public class Player_move_assult : Component
{
    /// <summary>From the start of a leg until the player halts at a stop point.</summary>
    public static bool is_running { get => LaunchState.Current.is_running; set => LaunchState.Current.is_running = value; }

    public bool notTesting = true;
    public float speed = 5f;
    [Transient] public bool once;
    [Transient] public Transform?[] move_points = [];
    [Transient] public int current_point;
    [Transient] public bool start_moving;
    [Transient] public Gun? gun;
    [Transient] public MouseLook? mouse_look_script;
    [Transient] public bool is_stop_point;

    public const float arrival_distance = 1f;
    public const float turn_rate = 5f;

    readonly List<GameObject> enemies = new();

    protected override void Awake() => is_running = false;

    protected override void Start()
    {
        var container = FindWithTag(Tags.player_move_points);
        find_gun_and_look();
        if (container == null) return;
        move_points = route_points.gather(container);
        // The look stays off until the first stop. Without a route it stays on: only a stop turns
        // it back on, so switching it off here would leave the player unable to look all mission.
        if (mouse_look_script != null) mouse_look_script.Enabled = false;
        move_to_next_point();
    }

    void find_gun_and_look()
    {
        if (gun == null || !gun.GameObject.ActiveInHierarchy)
            gun = FindWithTag(Tags.gun)?.GetComponent<Gun>()
                  ?? GetComponent<GunHanddle>()?.CurrentGun
                  ?? GetComponentInChildren<Gun>();
        var root = gun != null ? gun.Transform.Root.GameObject : GameObject;
        mouse_look_script = root.GetComponent<MouseLook>() ?? GetComponent<MouseLook>();
    }

    public void move_to_next_point()
    {
        if (current_point + 1 >= move_points.Length) return;
        current_point += 1;
        var point = move_points[current_point];
        is_stop_point = point?.GameObject.GetComponent<speed_giver>()?.action_point ?? true;
        if (mouse_look_script == null || gun == null || !gun.GameObject.ActiveInHierarchy) find_gun_and_look();
        is_running = true;
        if (mouse_look_script != null) mouse_look_script.Enabled = false;
        GetComponent<DuckManager>()?.leave_stop();
        start_moving = true;
        gun?.run();
    }

    /// <summary>The point being run to or stood at, or null.</summary>
    public Transform? target => (uint)current_point < (uint)move_points.Length ? move_points[current_point] : null;

    InGameGUI? gui;

    protected override void Update()
    {
        if (!start_moving) return;
        hide_panel_while_running();
        var point = target;
        if (point == null) { start_moving = false; return; }
        var goal = point.Position;
        Transform.Position = MathX.MoveTowards(Transform.Position, goal, speed * Time.DeltaTime);
        var along = goal - Transform.Position;
        if (along.LengthSquared() > 1e-8f)
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathX.LookRotation(along, Vector3.UnitY), MathX.Clamp01(turn_rate * Time.DeltaTime));
        float distance = Vector3.Distance(Transform.Position, goal);
        if (distance >= arrival_distance) return;

        if (!is_stop_point)
        {
            start_moving = false;
            move_to_next_point();
            return;
        }
        arrive(point);
    }

    // The mission's start shows the in-mission panel, and the first leg may be under way by then.
    void hide_panel_while_running()
    {
        gui ??= FindWithTag(Tags.ingamegui)?.GetComponent<InGameGUI>();
        if (gui?.ingame_penel != null && gui.ingame_penel.ActiveSelf) gui.deactive_ingame_panel();
    }

    void arrive(Transform point)
    {
        gun?.active_panel();
        // Every enemy gun, not only the first found, aims at the new post.
        enemies.Clear();
        World.FindAllWithTag(Tags.Enemy, enemies);
        foreach (var e in enemies) e.GetComponentInChildren<enemy_weapon_controller>()?.get_player_pos();
        if (mouse_look_script != null)
        {
            mouse_look_script.Enabled = true;
            if (notTesting)
            {
                // The view glides from where the run left it to the stop's yaw, the short way round;
                // left alone, the look would snap back to the yaw it had before the run.
                float yaw = MathX.WrapSigned(Transform.LocalEulerAngles.Y);
                float x = point.GameObject.GetComponent<speed_giver>()?.xTemp ?? 0f;
                mouse_look_script.rotationX = yaw;
                mouse_look_script.rotationXtemp = yaw + MathX.DeltaAngle(yaw, x);
            }
        }
        GetComponent<DuckManager>()?.UpdateDuckPositions();
        is_running = false;
        start_moving = false;
        gun?.stop();
    }
}
