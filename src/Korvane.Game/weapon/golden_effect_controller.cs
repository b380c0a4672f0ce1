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
                // A limb of a soldier that keeps its health on its root (a rifleman) passes the hit to the root.
                var limb_health = target.CompareTag(Tags.body) ? target.GetComponentInParent<enemy_damage>() : null;
                if (limb_health != null) limb_health.damage_is(kill_damage);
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
