using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;

namespace Korvane.Game;

/// <summary>
/// A self-contained rifleman on the soldier's root (tagged "enemy_soldier"): it plays its body
/// clips by name, stands facing the player's position taken at start, fires one bullet each time
/// its firing clip comes round, keeps its own health with a bar over its head and dies shot,
/// blasted or bombed. With <see cref="is_paratrooper"/> it is lifted 50 units when it wakes,
/// sinks back under its canopy (the steps are taken on every fifth frame only), drops the canopy
/// on landing and opens fire half a second later; a paratrooper ignores the alarm.
/// It freezes, descent and fire included, while the HUD is not in play.
/// Designer fields: animations (4 death when shot, 5 firing, 6 death by blast, 7 standing or
/// hanging), anim, bullet_prefab, bullet_fire_pos, blood_prefab, blood_ins_pos,
/// air_strike_explosion, arrow_ptr (shown on levels up to 9), health_dis_contrl, is_paratrooper,
/// parachute_obj.
/// </summary>
public class enemy_controller : Component
{
    [Transient] public GameObject? player;
    [Transient] public Vector3 player_pos;
    [Transient] public Transform? cam_transform;
    [Transient] public bool is_running;
    [Transient] public string current_animation = "";
    [Transient] public bool is_dead;
    [Transient] public Vector3 target_point;
    [Transient] public int counter;
    public int health_value = 100;
    [Transient] public bool is_soldier_dead;
    [Transient] public int bullet_count;
    [Transient] public InGameGUI? gui_script;
    [Transient] public int my_pos_id = -1;
    public string[] animations = [];
    public LegacyAnimation? anim;
    public GameObject? bullet_prefab;
    public Transform? bullet_fire_pos;
    public GameObject? blood_prefab;
    public Transform? blood_ins_pos;
    public GameObject? air_strike_explosion;
    public GameObject? arrow_ptr;
    public GameObject? health_dis_contrl;
    public bool is_paratrooper;
    public GameObject? parachute_obj;
    [Transient] public Rigidbody? gameobject_rigid;

    /// <summary>Radius of the blast another rifleman announces with "explode".</summary>
    public const float explode_radius = 15f;
    /// <summary>Height a paratrooper starts above its placed position.</summary>
    public const float drop_height = 50f;
    /// <summary>Seconds from landing to the first shot.</summary>
    public const float landing_delay = 0.5f;
    /// <summary>Seconds from death until the body is removed.</summary>
    public const float body_lifetime = 4f;

    const int shot_death = 4, firing = 5, blast_death = 6, approach = 7;

    // The landing routine is started once; the descent check would otherwise start one per fifth
    // frame during the half second before the soldier leaves its approach.
    bool landing;

    protected override void Awake()
    {
        if (!is_paratrooper) return;
        target_point = Transform.Position - new Vector3(0f, 0.3f, 0f);
        Transform.Position += new Vector3(0f, drop_height, 0f);
    }

    protected override void Start()
    {
        player = FindWithTag(Tags.Player);
        if (player != null) player_pos = player.Transform.Position;
        cam_transform = Camera.MainOf(World)?.Transform;
        is_running = true;
        if (!is_paratrooper) target_point = Vector3.Zero;
        current_animation = clip(approach);
        anim?.CrossFade(current_animation, 0.01f);
        gui_script = FindWithTag(Tags.ingamegui)?.GetComponent<InGameGUI>();
        int level = GameManager.level_no < 1 ? 1 : GameManager.level_no;
        if (level <= 9 && arrow_ptr != null) arrow_ptr.SetActive(true);
        Transform.Rotation = MathX.Euler(0f, Random.Range(0, 360), 0f) * Transform.Rotation;
        gameobject_rigid = GetComponent<Rigidbody>();
    }

    string clip(int index) => index >= 0 && index < animations.Length ? animations[index] ?? "" : "";

    // A missing HUD (a bare test scene) counts as play.
    bool frozen => gui_script != null && gui_script.Mode != 0;

    protected override void Update()
    {
        if (is_dead || frozen)
        {
            if (is_dead && is_paratrooper)
            {
                if (parachute_obj != null && parachute_obj.ActiveSelf) parachute_obj.SetActive(false);
                if (gameobject_rigid != null && !gameobject_rigid.UseGravity) fall();
            }
            return;
        }

        if (is_running)
        {
            counter += 1;
            if (counter % 5 == 0)
            {
                counter = 0;
                if (is_paratrooper)
                {
                    Transform.Position = MathX.MoveTowards(Transform.Position, target_point, 45f * Time.DeltaTime);
                    face_player();
                    if (Vector3.Distance(Transform.Position, target_point) < 0.2f && !landing)
                    {
                        landing = true;
                        StartRoutine(start_shooting_paraTrooper());
                        parachute_obj?.SetActive(false);
                    }
                }
            }
        }
        else face_player();

        if (anim != null && current_animation.Length > 0 && !anim.IsPlaying(current_animation))
        {
            anim.CrossFade(current_animation, 0.01f);
            if (current_animation == clip(firing) && !golden_effect_controller.is_golden_bullet) fire_one_bullet();
        }
    }

    // Only the heading turns: a soldier below the player's post stays upright.
    void face_player()
    {
        var d = player_pos - Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-8f) return;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
    }

    IEnumerator start_shooting_paraTrooper()
    {
        yield return new WaitForSeconds(landing_delay);
        is_running = false;
        current_animation = clip(firing);
    }

    /// <summary>The alarm: open fire. A paratrooper starts only when it lands.</summary>
    public void start_shooting()
    {
        if (is_paratrooper || is_dead) return;
        is_running = false;
        current_animation = clip(firing);
    }

    void fire_one_bullet()
    {
        if (bullet_prefab == null) return;
        var from = bullet_fire_pos != null ? bullet_fire_pos.Position : Transform.Position + new Vector3(0f, 1.4f, 0f);
        var centre = cam_transform != null ? cam_transform.Position : player_pos;
        var aim = enemy_aim.single_shot_point(Random, centre);
        bullet_count += 1;
        if (enemy_aim.is_true_shot(bullet_count)) aim = player_pos;
        enemy_bullet_mover.spawn(World, bullet_prefab, from, aim, out _);
    }

    public void my_spawn_id(int id) => my_pos_id = id;

    public void damage_is(float d)
    {
        if (is_soldier_dead) return;
        health_value -= (int)MathF.Truncate(d);
        lose_health(shot_death, 0.01f);
    }

    /// <summary>Another rifleman was hit hard: the blast reaches soldiers within 15 units of <paramref name="point"/>.</summary>
    public void explode(Vector3 point)
    {
        if (is_soldier_dead) return;
        if (Vector3.Distance(Transform.Position, point) > explode_radius) return;
        fall();
        health_value -= 100;
        lose_health(blast_death, 0.01f, 0.8f);
    }

    public void die_with_air_strike()
    {
        if (is_soldier_dead) return;
        health_value -= 1000;
        lose_health(shot_death, 0.01f);
        if (is_dead && air_strike_explosion != null) Instantiate(air_strike_explosion, Transform.Position, Quaternion.Identity);
    }

    // A barrel or a building going off with the rifleman inside its inner ring kills it as it
    // kills every other soldier there: thrown by the blast.
    public void die_with_barrel_explosion() => blast_kill();

    public void die_with_building() => blast_kill();

    void blast_kill()
    {
        if (is_soldier_dead) return;
        fall();
        health_value -= 1000;
        lose_health(blast_death, 0.01f, 0.8f);
    }

    public void damage()
    {
        if (is_soldier_dead) return;
        health_value -= 200;
        GameLog.Info("damage is called " + health_value);
        lose_health(shot_death, 0.01f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Bullet)) return;
        var projectile = other.GetComponent<Projectile>() ?? other.GetComponentInParent<Projectile>();
        int d = projectile != null ? projectile.Damage : 50;
        health_value -= d;
        if (d > 80)
        {
            var at = Transform.Position;
            foreach (var s in World.FindAllWithTag(Tags.enemy_soldier))
                if (!ReferenceEquals(s, GameObject)) s.SendMessage(Messages.explode, at, SendOptions.DontRequireReceiver);
        }
        bool was_reported = is_soldier_dead;
        report_health();
        if (health_value > 0 || was_reported) return;
        anim?.Stop();
        die(shot_death, 0.1f);
        (projectile?.GameObject ?? other.GameObject).SendMessage(Messages.Active, SendOptions.DontRequireReceiver);
    }

    // The common tail of the damage handlers: the bar, the blood, and death at 0.
    void lose_health(int death_clip, float fade, float speed = 1f)
    {
        report_health();
        if (health_value <= 0 && !is_soldier_dead) die(death_clip, fade, speed);
    }

    void report_health()
    {
        health_dis_contrl?.SendMessage(Messages.change_health, health_value, SendOptions.DontRequireReceiver);
        if (blood_prefab != null)
            Instantiate(blood_prefab, blood_ins_pos != null ? blood_ins_pos.Position : Transform.Position + new Vector3(0f, 1.2f, 0f), Quaternion.Identity);
    }

    void die(int death_clip, float fade, float speed = 1f)
    {
        is_dead = true;
        current_animation = clip(death_clip);
        if (anim != null && current_animation.Length > 0)
        {
            var state = anim[current_animation];
            if (state != null) state.Speed = speed;
            anim.CrossFade(current_animation, fade);
        }
        is_soldier_dead = true;
        Tag = Tags.dead_soldier;
        GameManager.soldier_killed += 1;
        FindWithTag(Tags.ingamegui)?.SendMessage(Messages.update_soldier_killed, SendOptions.DontRequireReceiver);
        Destroy(GameObject, body_lifetime);
    }

    void fall()
    {
        if (gameobject_rigid == null) return;
        gameobject_rigid.IsKinematic = false;
        gameobject_rigid.UseGravity = true;
    }
}
