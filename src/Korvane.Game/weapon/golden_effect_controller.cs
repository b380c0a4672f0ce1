using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;

namespace Korvane.Game;

/// <summary>
/// The golden-bullet kill cam, on the kill-cam bullet the gun spawns for the last soldier.
/// At creation it freezes every soldier, sets the time scale to 0.5 and raises
/// <see cref="is_golden_bullet"/>; the flight lasts the length of the camera clip "cam_anim1"
/// ÷ 14.5 game seconds while the time scale sinks toward 0.1; on arrival it deals 10000 to the
/// soldier hit, puts the time scale back to 1 and hands the camera to <see cref="goBack_to_player"/>,
/// which clears the flag once it is home. The sequence always ends: also when the target is gone
/// before impact, when the clip is missing and when the bullet has no camera.
/// Designer fields: cam_object (the camera riding on the bullet, with "cam_anim1").
/// </summary>
public class golden_effect_controller : Component
{
    /// <summary>A kill cam is running.</summary>
    public static bool is_golden_bullet { get => LaunchState.Current.is_golden_bullet; set => LaunchState.Current.is_golden_bullet = value; }

    public const string cam_clip = "cam_anim1";
    public const float kill_damage = 10000f;

    public GameObject? cam_object;
    public float speed_of_bullet = 200f;
    [Transient] public Vector3 final_target;
    [Transient] public GameObject? final_gb;
    [Transient] public float bullet_damage_value = 10f;
    [Transient] public bool start_movement;
    [Transient] public GameObject? zoom_panel;
    [Transient] public LegacyAnimation? cam_anim;
    [Transient] public float speed_lerper;
    public float time_of_lerper = 0.25f;
    [Transient] public Vector3 start_position;

    /// <summary>Kill cams started in this launch (the sim reports it).</summary>
    public static int kill_cams_started { get => LaunchState.Current.kill_cams_started; set => LaunchState.Current.kill_cams_started = value; }

    [Transient] public bool impacted;

    protected override void Awake()
    {
        foreach (var s in FindAllWithTag(Tags.enemy_soldier))
            s.SendMessage(Messages.golden_shot_stop_navmesh_agent, SendOptions.DontRequireReceiver);
        Time.TimeScale = 0.5f;
        is_golden_bullet = true;
        kill_cams_started++;
        zoom_panel = FindWithTag(Tags.zoom_panel);
        zoom_panel?.SetActive(false);
        // The HUD belongs to the player's view: over the bullet's camera it would only hide the shot.
        var hud = FindWithTag(Tags.ingamegui)?.GetComponent<InGameGUI>()?.hud_canvas;
        if (hud != null && hud.ActiveSelf) { hidden_hud = hud; hud.SetActive(false); }
    }

    [Transient] public GameObject? hidden_hud;

    void restore_hud()
    {
        if (hidden_hud != null && hidden_hud.IsAlive) hidden_hud.SetActive(true);
        hidden_hud = null;
    }

    protected override void Start()
    {
        speed_of_bullet = 10f;
        FindWithTag(Tags.interactive_sound)?.SendMessage(Messages.play_golden_shot, SendOptions.DontRequireReceiver);
        cam_anim = cam_object != null ? cam_object.GetComponent<LegacyAnimation>() : null;
        var clip = cam_anim?[cam_clip];
        // Without the clip the flight keeps its default length rather than none at all.
        if (clip != null && clip.Length > 0f)
        {
            time_of_lerper = clip.Length / 14.5f;
            clip.Speed = 2.5f;
            cam_anim!.Play(cam_clip);
        }
        else GameLog.Info("kill cam clip " + cam_clip + " is missing");
        if (!(time_of_lerper > 0f)) time_of_lerper = 0.25f;
        start_position = Transform.Position;
    }

    public void set_final_target(Vector3 target)
    {
        final_target = target;
        if (target != Transform.Position) Transform.LookAt(target);
    }

    public void set_final_gb(GameObject? target)
    {
        if (target != null) final_gb = target;
    }

    public void start_moving()
    {
        start_movement = true;
        SendMessage(Messages.fade_out, SendOptions.DontRequireReceiver);
        Time.TimeScale = 0.5f;
        if (cam_anim != null && cam_anim.HasClip(cam_clip)) cam_anim.CrossFade(cam_clip, 0.01f);
    }

    protected override void Update()
    {
        if (impacted || !(Time.TimeScale > 0f) || !start_movement) return;
        speed_lerper += Time.DeltaTime / time_of_lerper;
        Time.TimeScale = MathX.MoveTowards(Time.TimeScale, 0.1f, 0.5f * Time.DeltaTime);
        Transform.Position = Vector3.Lerp(start_position, final_target, MathF.Min(speed_lerper, 1f));
        if (speed_lerper >= 1f) impact();
    }

    void impact()
    {
        impacted = true;
        // A target removed during the flight takes nothing; the sequence still ends.
        var target = final_gb != null && final_gb.IsAlive ? final_gb : null;
        if (target != null)
        {
            var root = Gun.soldier_root(target);
            if (target.CompareTag(Tags.enemy_soldier) || root.CompareTag(Tags.enemy_soldier) || target.CompareTag(Tags.body))
            {
                bullet_damage_value = bullet_manager.Instance.bullet_damage_capacity;
                if (target.CompareTag(Tags.body)) target.GetComponentInParent<enemy_damage>()?.damage_is(kill_damage);
                else root.SendMessage(Messages.damage_is, kill_damage, SendOptions.DontRequireReceiver);
            }
        }
        Time.TimeScale = 1f;
        SendMessage(Messages.play_hit_sound, SendOptions.DontRequireReceiver);
        send_camera_back();
        zoom_panel?.SetActive(true);
        restore_hud();
        Destroy(GameObject);
    }

    void send_camera_back()
    {
        var cam = cam_object;
        var back = cam != null && cam.IsAlive ? cam.GetComponent<goBack_to_player>() : null;
        if (cam == null || back == null)
        {
            // No camera to fly home: the kill cam is over here.
            is_golden_bullet = false;
            return;
        }
        cam.Transform.SetParent(null, true);
        cam.GetComponent<LegacyAnimation>()?.Stop();
        cam.SendMessage(Messages.start_backing, GameObject);
    }

    protected override void OnDestroy()
    {
        // Removed before its impact (a scene change, say): the world must not stay slowed.
        if (impacted) return;
        impacted = true;
        restore_hud();
        is_golden_bullet = false;
        if (Time.TimeScale > 0f) Time.TimeScale = 1f;
        if (cam_object != null && cam_object.IsAlive && cam_object.Transform.Parent != Transform) Destroy(cam_object);
    }
}

/// <summary>
/// Launch of the kill-cam bullet: the barrel it leaves and the muzzle flash are left behind in
/// the world, the flash goes after 1 s and the barrel after 0.5 s, and the flight starts.
/// Designer fields: barrel_obj, muzzle, start, end, speed (the approach move, which the launch skips).
/// </summary>
public class golden_bullet_starter : Component
{
    public GameObject? barrel_obj;
    public Transform? start, end;
    public GameObject? muzzle;
    public float speed = 20f;
    [Transient] public bool reached;

    protected override void OnEnable() => SendMessage(Messages.play_fire_sound, SendOptions.DontRequireReceiver);

    protected override void Start()
    {
        barrel_obj?.Transform.SetParent(null, true);
        muzzle?.Transform.SetParent(null, true);
        reached = true;
        launch();
    }

    protected override void Update()
    {
        if (reached || start == null || end == null) return;
        Transform.Position = MathX.MoveTowards(Transform.Position, end.Position, speed * Time.DeltaTime);
        if (Transform.Position == end.Position) { reached = true; launch(); }
    }

    void launch()
    {
        if (muzzle != null) { muzzle.SetActive(true); Destroy(muzzle, 1f); }
        SendMessage(Messages.start_moving, SendOptions.DontRequireReceiver);
        if (barrel_obj != null) Destroy(barrel_obj, 0.5f);
        SendMessage(Messages.play_moving_sound, SendOptions.DontRequireReceiver);
    }
}

/// <summary>
/// The kill cam's sounds. The player is detached at start so the hit outlives the bullet; every
/// sound is silent while the sound level is 0 (as every other cue), the manager's switch is off
/// or the saved "Sound" is "yes". Designer fields: the three clips, audio_player.
/// </summary>
public class golden_bullet_sounds : Component
{
    public AudioClip? bullet_fire_sound, bullet_moving_sound, bullet_hit_sound;
    public AudioSource? audio_player;

    protected override void Start()
    {
        if (audio_player != null && audio_player.Transform != Transform) audio_player.Transform.SetParent(null, true);
    }

    static bool may_play() =>
        bullet_manager.Instance.is_sound_on && Prefs.GetString("Sound") != "yes" && GameManager1.sound_volume > 0f;

    public void play_fire_sound() => play(bullet_fire_sound);
    public void play_moving_sound() => play(bullet_moving_sound);

    public void play_hit_sound()
    {
        if (audio_player == null) return;
        if (may_play())
        {
            if (audio_player.Loop) audio_player.Stop();
            play(bullet_hit_sound);
        }
        if (bullet_manager.Instance.is_sound_on && audio_player.Transform != Transform) Destroy(audio_player.GameObject, 0.5f);
    }

    public void set_looping(bool loop) { if (audio_player != null) audio_player.Loop = loop; }

    void play(AudioClip? clip)
    {
        if (clip == null || audio_player == null || !may_play()) return;
        audio_player.PlayOneShot(clip, GameManager1.sound_volume);
    }
}

/// <summary>
/// The kill cam's tint: "fade_out" raises a screen wash of <see cref="tint"/> from clear to half
/// strength (its alpha × 0.5) over the flight; it clears when the bullet goes.
/// Designer fields: tint (colour and, in its alpha, the strength at full fade), duration.
/// </summary>
public class fade_in_out : Component
{
    public Color tint = new(1f, 0.78f, 0.3f, 0.6f);
    [Transient] public bool is_fade_out, is_fade_in;
    [Transient] public float fade_out_value, fade_in_value;
    [Transient] public Color start_color, end_color;
    public float duration = 1f;
    [Transient] public float lerper;

    public void fade_out()
    {
        is_fade_out = true;
        fade_out_value = 0.5f;
        start_color = tint;
        end_color = new Color(tint.R, tint.G, tint.B, 0f);
        apply();
    }

    protected override void Update()
    {
        if (!is_fade_out) return;
        end_color = end_color with { A = MathX.MoveTowards(end_color.A, 1f, 0.7f * Time.DeltaTime) };
        if (end_color.A >= fade_out_value) { end_color = end_color with { A = fade_out_value }; lerper = 0f; is_fade_out = false; }
        apply();
    }

    // The tint's own alpha is the wash's strength at full fade.
    void apply() => ScreenOverlay.Of(World).TintColor = end_color with { A = end_color.A * tint.A };

    protected override void OnDisable() => ScreenOverlay.Of(World).TintColor = Color.Clear;
}

/// <summary>
/// The kill-cam camera's way home: after the impact it faces where the bullet was and flies to
/// the player at <see cref="speed"/>; within 5 m it ends the kill cam and removes itself.
/// Designer fields: speed.
/// </summary>
public class goBack_to_player : Component
{
    [Transient] public bool start_going_back;
    public float speed = 300f;
    [Transient] public GameObject? target_obj;
    [Transient] public Transform? player_trans;
    Vector3 last_target;

    protected override void Start() => player_trans = FindWithTag(Tags.Player)?.Transform;

    public void start_backing(GameObject? target)
    {
        target_obj = target;
        if (target != null) last_target = target.Transform.Position;
        start_going_back = true;
    }

    protected override void Update()
    {
        if (!start_going_back) return;
        if (player_trans == null || !player_trans.GameObject.IsAlive) { finish(); return; }
        if (target_obj != null && target_obj.IsAlive) Transform.LookAt(target_obj.Transform.Position);
        var home = player_trans.Position;
        Transform.Position = MathX.MoveTowards(Transform.Position, home, speed * Time.DeltaTime);
        float d = Vector3.Distance(Transform.Position, home);
        if (d < 5f || Transform.Position == home) finish();
    }

    void finish()
    {
        start_going_back = false;
        golden_effect_controller.is_golden_bullet = false;
        Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        // Gone before it got home: the kill cam must still end.
        if (start_going_back) golden_effect_controller.is_golden_bullet = false;
    }
}

/// <summary>In the mission scene: a mission never starts frozen by a kill cam left over.</summary>
public class golden_bullet_setter : Component
{
    protected override void Start() => golden_effect_controller.is_golden_bullet = false;
}

/// <summary>
/// Poses the kill-cam camera around the bullet it rides on as the flight goes: from beside the
/// bullet, a little above and behind it, it swings round to follow right behind, always looking
/// at a point just ahead of the slug. Once detached (flying home) it leaves the camera alone.
/// Designer fields: start_offset, end_offset (in the bullet's frame), look_ahead.
/// </summary>
public class kill_cam_pose : Component
{
    public Vector3 start_offset = new(0.45f, 0.14f, -0.7f);
    public Vector3 end_offset = new(0.06f, 0.06f, -0.55f);
    public float look_ahead = 0.6f;
    golden_effect_controller? flight;

    protected override void Start() => flight = GetComponentInParent<golden_effect_controller>();

    protected override void LateUpdate()
    {
        if (flight == null || !flight.IsAlive || Transform.Parent == null) return;
        float u = MathX.Clamp01(flight.speed_lerper);
        // Ease in and out, so the swing starts and settles gently.
        u = u * u * (3f - 2f * u);
        Transform.LocalPosition = Vector3.Lerp(start_offset, end_offset, u);
        var bullet = flight.Transform;
        var ahead = bullet.Position + bullet.Forward * look_ahead;
        if (ahead != Transform.Position) Transform.Rotation = MathX.LookRotation(ahead - Transform.Position, bullet.Up);
    }
}
