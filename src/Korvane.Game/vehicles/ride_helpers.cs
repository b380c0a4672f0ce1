using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;

namespace Korvane.Game;

/// <summary>The hover seat of a static level: before the first frame its object stands level, facing north.</summary>
public class heli_static_movement : Component
{
    [Transient] public Transform? trans;

    protected override void Start()
    {
        trans = Transform;
        trans.Rotation = Quaternion.Identity;
    }
}

/// <summary>Before the first frame, puts its object inside the helicopter tagged "player_heli".</summary>
public class go_into_heli : Component
{
    protected override void Start()
    {
        var heli = FindWithTag(Tags.player_heli);
        if (heli != null) Transform.SetParent(heli.Transform, true);
    }
}

/// <summary>Before the first frame, takes the world rotation of the object tagged "lookingpos".</summary>
public class heli_to_look : Component
{
    public GameObject? start_pos;

    protected override void Start()
    {
        start_pos = FindWithTag(Tags.lookingpos);
        if (start_pos != null) Transform.Rotation = start_pos.Transform.Rotation;
    }
}

/// <summary>Before the first frame, turns to face the object tagged "look".</summary>
public class lookat : Component
{
    public GameObject? look;

    protected override void Start()
    {
        look = FindWithTag(Tags.look);
        if (look != null && look.Transform.Position != Transform.Position) Transform.LookAt(look.Transform);
    }
}

/// <summary>
/// Flies the player's helicopter to the first point of its circuit ("heli_wandering_pos") at
/// <see cref="speed"/>, then hands over to the circuit ride <see cref="bird_movement_1"/>.
/// </summary>
public class heli_movement : Component
{
    public float speed = 3.5f;
    [Transient] public Transform? target_transform;
    [Transient] public int counter;
    [Transient] public bool reached;
    [Transient] public Transform?[] way_points = [];
    public GameObject? first_pos;
    public float damping = 0.9f;

    public const float arrival_distance = 0.2f;

    protected override void Start()
    {
        var container = FindWithTag(Tags.heli_wandering_pos);
        if (container == null) return;
        way_points = route_points.gather(container);
        if (way_points.Length < 2) return;
        target_transform = way_points[1];
        if (target_transform != null && target_transform.Position != Transform.Position) Transform.LookAt(target_transform);
    }

    protected override void Update()
    {
        if (target_transform == null) return;
        Transform.Position = MathX.MoveTowards(Transform.Position, target_transform.Position, speed * Time.DeltaTime);
        counter += 1;
        if (counter < 5) return;
        counter = 0;
        if (Vector3.Distance(Transform.Position, target_transform.Position) > arrival_distance) return;
        reached = true;
        var ride = GetComponent<bird_movement_1>();
        if (ride != null) ride.Enabled = true;
        Enabled = false;
    }
}

/// <summary>
/// A paratrooper's descent: it sinks toward <see cref="spawn_pos"/> at <see cref="speed"/>; on
/// landing the canopy goes and, the first time, the soldier's tower behaviour starts.
/// Designer fields: parachute (the canopy), spawn_pos, speed.
/// </summary>
public class Parachute : Component
{
    public GameObject? parachute;
    public Transform? spawn_pos;
    public float speed = 10f;
    public bool once = true;

    protected override void Update()
    {
        if (spawn_pos == null) return;
        var goal = spawn_pos.Position;
        Transform.Position = MathX.MoveTowards(Transform.Position, goal, speed * Time.DeltaTime);
        if (Transform.Position != goal) return;
        parachute?.SetActive(false);
        if (!once) return;
        once = false;
        GetComponent<enemy_movement_tower>()?.start_action();
    }

    public void rotate_para()
    {
        var spin = parachute?.GetComponent<rotate>();
        if (spin != null) spin.Enabled = true;
    }
}

/// <summary>Before the first frame, pushes each part with a force equal to its own position, ten times as strong upward.</summary>
public class upperja : Component
{
    public GameObject?[] parts = [];

    protected override void Start()
    {
        foreach (var p in parts)
        {
            var body = p?.GetComponent<Rigidbody>();
            if (body == null) continue;
            var at = p!.Transform.Position;
            body.AddForce(new Vector3(at.X, at.Y * 10f, at.Z));
        }
    }
}

/// <summary>Hidden at creation, shown again 0.03 s after the first frame; it leaves its parent unless it is a boat's.</summary>
public class enable_after : Component
{
    public bool is_boat;
    public MeshRenderer? mesh;

    protected override void Awake()
    {
        mesh ??= GetComponent<MeshRenderer>();
        if (mesh != null) mesh.Visible = false;
    }

    protected override void Start()
    {
        if (!is_boat) Transform.SetParent(null, true);
        Invoke(nameof(show), 0.03f);
    }

    public void show()
    {
        if (mesh != null) mesh.Visible = true;
    }

    public void destroy() { }
}

/// <summary>Each time it is enabled, switches its object off <see cref="disable_after"/> seconds later.</summary>
public class diable_after : Component
{
    public float disable_after = 1.5f;

    protected override void OnEnable() => Invoke(nameof(switch_off), disable_after);

    public void switch_off() => GameObject.SetActive(false);
}

/// <summary>Before the first frame, leaves its parent.</summary>
public class disbale_parent : Component
{
    protected override void Start() => Transform.SetParent(null, true);
}

/// <summary>Before the first frame, leaves its parent.</summary>
public class remove_parent : Component
{
    protected override void Start() => Transform.SetParent(null, true);
}

/// <summary>Before the first frame, plays the clip <see cref="animation_name"/> at 0.3 of its speed.</summary>
public class animation_acc_time : Component
{
    public LegacyAnimation? anim_com;
    public string animation_name = "";

    protected override void Start()
    {
        anim_com ??= GetComponent<LegacyAnimation>();
        var clip = anim_com?[animation_name];
        if (clip != null) clip.Speed = 0.3f;
    }
}

/// <summary>Turns the scene's sky slowly: before the first frame it draws a speed in [−3.5, 3.5] degrees per second.</summary>
public class sky_box_rotation : Component
{
    [Transient] public SkyMaterial? skybox;
    public float speed;

    protected override void Start()
    {
        skybox = RenderSettings.Of(World).Sky;
        speed = Random.Range(-3.5f, 3.5f);
    }

    protected override void Update()
    {
        if (skybox != null) skybox.Rotation = Time.Time * speed;
    }
}

/// <summary>Sends "change_tex" with a number to <see cref="obj"/>.</summary>
public class texture_no : Component
{
    public GameObject? obj;

    public void texture_is(int n) => obj?.SendMessage(Messages.change_tex, n, SendOptions.DontRequireReceiver);
}

/// <summary>Level data: the level's number, its start positions and the player's start transforms.</summary>
public class player_start : Component
{
    public int level_no;
    public array_start_pos? start_positions_script;
    public Transform?[] mission_start_transform = [];
}

/// <summary>No behaviour.</summary>
public class send_message_to_fire : Component { }

/// <summary>No behaviour.</summary>
public class NewBehaviourScript : Component { }

/// <summary>A marker sphere in the level design view only; nothing in play.</summary>
public class draw_gizmos : Component
{
    public Color color = Color.White;
    public float radius = 0.4f;
}
