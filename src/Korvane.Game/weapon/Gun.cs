using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// The player's weapon. Every shot is a ray from the screen centre (the view camera's axis),
/// resolved by the tag of what it hit; a visible bullet then carries the damage there.
/// Four kinds, by flags: automatic rifle (SemiAuto + InfinityAmmo), machine gun (the same +
/// is_machine_gun), bolt-action scoped rifle (neither SemiAuto nor is_rocket_launcher) and
/// rocket launcher (is_rocket_launcher, rockets from the saved "rocket_count"). What a kind
/// does differently lives in its <see cref="GunPolicy"/>, picked from the flags at start; the
/// gun itself runs the ray, the hits, the kill cam, the state machine, the sounds and the HUD.
/// States: <see cref="GunState"/> (ready, cooldown, bolt cycle, reload start, reloading,
/// running or not yet enabled), kept by number in gunState for the components that read it.
/// Poses are clips of the LegacyAnimation on the gun object
/// (IdlePose, ShootPose, ReloadPose, BoltPose, Run_anim); <see cref="gun_pose"/> draws them.
/// Designer fields: the kind flags, FireRate, CooldownTime, BoltTime, KickPower, ZoomFOVLists,
/// templates (player_bullet, Shell, golden_bullet_obj), points (MissileOuter, ShellSpawn,
/// golden_bullet_pos), objects (muzzle, rocket, gun_view, move_gun) and the HUD links
/// (crosshair, zoom_btn, shoot_btn, zoom_panel, non_zoom_panel, zoom_slider, clip_size_panel,
/// head_shot_obj, ingame_music), all optional.
/// </summary>
public partial class Gun : Component
{
    /// <summary>The gun's ray ignores this layer: the player's own colliders, spent cases, effects.</summary>
    public const int ignored_layer = 8;
    public const int ray_mask = ~(1 << ignored_layer);
    public const float ray_length = 1500f;

    public GameObject? crosshair;
    public bool is_machine_gun;
    public bool is_rocket_launcher;
    public GameObject? zoom_btn, shoot_btn;
    public Transform? MissileOuter;
    public bool Active = true;
    public GameObject? Bullets;
    public float LifeTimeBullet = 5f;
    public GameObject? Shell;
    public Transform? ShellSpawn;
    public Camera? NormalCamera;
    public float FireRate = 0.2f;
    public float KickPower = 10f;
    public float[] ZoomFOVLists = [];
    public static int IndexZoom { get => LaunchState.Current.IndexZoom; set => LaunchState.Current.IndexZoom = value; }
    public float CooldownTime = 0.8f;
    public float BoltTime = 0.35f;
    public bool HideGunWhileZooming = true;
    public AudioClip? SoundGunFire, SoundBoltEnd, SoundBoltStart, SoundReloadStart, SoundReloadEnd;
    public float MouseSensitive = 1f;
    public static bool Zooming { get => LaunchState.Current.Zooming; set => LaunchState.Current.Zooming = value; }
    public bool SemiAuto = true;
    public bool InfinityAmmo = true;
    public int BulletNum = 1;
    public int Clip = 30;
    public int ClipSize = 30;
    public int AmmoIn = 1;
    public int AmmoPack = 90;
    public int AmmoPackMax = 90;
    public float gun_assign_speed;
    [Transient] public rotate? rot;
    public float MouseSensitiveZoom = 0.5f;
    [Transient] public bool boltout;
    [Transient] public float timefire;
    [Transient] public int gunState = (int)GunState.Running;
    [Transient] public AudioSource? audiosource;
    [Transient] public float fovTemp = 60f;
    [Transient] public float cooldowntime;
    [Transient] public Quaternion rotationTemp = Quaternion.Identity;
    [Transient] public Vector3 positionTemp;
    public string IdlePose = "Idle", ShootPose = "Shoot", ReloadPose = "Reload", BoltPose = "Bolt", Run_anim = "Run";
    [Transient] public FPSController? FPSmotor;
    [Transient] public bool zoom_temp_bool;
    public GameObject? zoom_panel, non_zoom_panel;
    [Transient] public enemy_damage? enemy_damage_script;
    [Transient] public float lerper;
    [Transient] public int bullet_missed;
    public int max_bullet_threshold = 5;
    public static bool flag_alarmed { get => LaunchState.Current.flag_alarmed; set => LaunchState.Current.flag_alarmed = value; }
    [Transient] public bool can_bolt;
    [Transient] public int cons_bullet_miss;
    public Transform? golden_bullet_pos;
    public GameObject? golden_bullet_obj;
    public GameObject? zoom_slider;
    [Transient] public float zoom_threshold;
    [Transient] public int clip_size_bullets;
    public GameObject? clip_size_panel;
    public GameObject? head_shot_obj;
    public GameObject? ingame_music;
    [Transient] public bool zoom_pressed;
    [Transient] public int gun_damage;
    public GameObject? player_bullet;
    [Transient] public bool once;
    public static int head_shot_count { get => LaunchState.Current.head_shot_count; set => LaunchState.Current.head_shot_count = value; }
    public bool hide_zoom;
    public GameObject? muzzle;
    public GameObject? gun_view;
    public Transform? move_gun;
    [Transient] public Vector3 gun_start_pos;
    public GameObject? rocket;
    [Transient] public InGameGUI? in_game_gui;
    [Transient] public int temp_gun_state;
    public bool gun_with_animator;
    [Transient] public Vector3 temp_gun_view_original_pos = new(-0.114f, 0.156f, -0.311f);

    /// <summary>Zoom strength 0..1 used when no zoom slider is linked (the dial and the wheel move it).</summary>
    public float zoom_value = 1f;
    /// <summary>The crosshair's colour over a soldier.</summary>
    public Color crosshair_enemy_color = new(0.95f, 0.15f, 0.1f);
    /// <summary>Seconds the head-shot banner stays up.</summary>
    public float head_shot_banner_time = 1.2f;

    [Transient] public LegacyAnimation? anim;
    /// <summary>Last shot's outcome, for the HUD and tests: the object the ray hit (or null) and the damage sent.</summary>
    [Transient] public GameObject? last_target;
    [Transient] public float last_damage;
    /// <summary>The crosshair is over a living soldier.</summary>
    [Transient] public bool aim_on_enemy;

    /// <summary>The state machine's state, by name; <see cref="gunState"/> holds its number.</summary>
    public GunState state { get => (GunState)gunState; set => gunState = (int)value; }

    GunPolicy? kind;
    /// <summary>The rules of this gun's kind, picked from its flags when it starts.</summary>
    public GunPolicy policy => kind ??= GunPolicy.For(this);

    // ---- set-up ----

    protected override void Awake()
    {
        rotationTemp = Transform.LocalRotation;
        positionTemp = Transform.LocalPosition;
        in_game_gui = FindWithTag(Tags.ingamegui)?.GetComponent<InGameGUI>();
        bullet_missed = 0;
        kind = GunPolicy.For(this);
    }

    protected override void OnEnable()
    {
        show_buttons(true);
        if (non_zoom_panel != null) non_zoom_panel.SetActive(true);
        policy.enabled(this);
        state = GunState.Ready;
        if (gun_view != null) gun_view.SetActive(true);
    }

    protected override void Start()
    {
        temp_gun_view_original_pos = new Vector3(-0.114f, 0.156f, -0.311f);
        head_shot_count = 0;
        flag_alarmed = false;
        IndexZoom = 0;
        anim = GetComponent<LegacyAnimation>();
        audiosource = GetComponent<AudioSource>() ?? GetComponentInChildren<AudioSource>();
        FPSmotor = (NormalCamera != null ? NormalCamera.GetComponentInParent<FPSController>() : null) ?? Transform.Root.GameObject.GetComponentInChildren<FPSController>();
        Zooming = false;
        set_scope(false);
        if (NormalCamera != null) fovTemp = NormalCamera.FieldOfView;

        var data = game_data.Instance;
        // A level key created as 0 still counts as the first level: no gun has 0 rounds or 0 damage.
        int clip_level = Math.Max(1, data.ist_clip_size);
        int damage_level = Math.Max(1, data.ist_damage);
        int zoom_level = Math.Max(1, data.zoom);

        clip_size_bullets = Clip = ClipSize = AmmoIn = policy.clip_size(this, clip_level);
        policy.load_stock(this, clip_level);

        zoom_threshold = zoom_level * 5 + 15;

        policy.set_up(this);

        gun_damage = policy.damage(this, damage_level);
        int level = GameManager.level_no;
        if (level == 1 || level == 2) gun_damage = 150;

        if (hide_zoom && zoom_btn != null) zoom_btn.SetActive(false);

        if (Prefs.GetInt("run") == 0)
        {
            anim?.CrossFade(Run_anim, 0.1f);
            Prefs.SetInt("run", 1);
        }
        report_ammo();
    }

    internal static GameObject? hud_object() => World.Current?.FindWithTag(Tags.ingamegui);

    // ---- firing ----

    /// <summary>One shot, when the gun is active, ready, loaded and FireRate has passed since the last.</summary>
    public void Shoot()
    {
        // The view rides the kill-cam bullet until it is back: a held trigger starts no second one.
        if (golden_effect_controller.is_golden_bullet) return;
        if (!Active || !(Time.Time > timefire + FireRate) || state != GunState.Ready || AmmoIn < 1) { trigger_pulled(fired: false); return; }
        trigger_pulled(fired: true);

        FPSmotor?.Stun(KickPower);
        play(SoundGunFire);
        policy.fired(this);
        GetComponentInChildren<gun_pose>()?.fire();

        var cam = view_camera();
        last_target = null;
        last_damage = 0f;
        if (cam != null && Physics.Raycast(cam.Transform.Position, cam.Transform.Forward, ray_length, ray_mask, out var hit))
            resolve_hit(cam, hit);
        else
            bullet_missed++;

        policy.spin_barrel(this, 1f, 50f * Time.DeltaTime);

        boltout = false;
        if (anim != null) { anim.Stop(); anim.Play(ShootPose); }
        timefire = cooldowntime = Time.Time;
        can_bolt = false;

        policy.spend_round(this);
        report_ammo();
    }

    void resolve_hit(Camera cam, RaycastHit hit)
    {
        if (!flag_alarmed)
        {
            flag_alarmed = true;
            foreach (var s in World.FindAllWithTag(Tags.enemy_soldier))
                s.SendMessage(Messages.start_shooting, SendOptions.DontRequireReceiver);
            ingame_music?.SendMessage(Messages.change_music, 2);
        }

        var hitObject = hit.GameObject;
        GameObject target = hitObject;
        float damage = 0f;
        bool fire_bullet = true;
        GameObject resolving = hitObject;

        if (hitObject.CompareTag(Tags.head))
        {
            if (head_shot_obj != null)
            {
                hitObject.Tag = GameObject.Untagged;
                head_shot_count += 1;
                head_shot_obj.SetActive(true);
                CancelInvoke(nameof(hide_head_shot));
                Invoke(nameof(hide_head_shot), head_shot_banner_time);
                FindWithTag(Tags.interactive_sound)?.SendMessage(Messages.play_head_shot);
            }
            else GameLog.Info("head shot blip is missing");
            resolving = target = soldier_root(hitObject);
            cons_bullet_miss = 0;
            damage = 1000f;
        }

        var root = soldier_root(resolving);
        if (resolving.CompareTag(Tags.blocker))
        {
            bullet_missed++;
            cons_bullet_miss++;
        }
        else if (golden_bullet_obj != null && bullet_manager.Instance.should_golden_bullet()
                 && (resolving.CompareTag(Tags.enemy_soldier) || root.CompareTag(Tags.enemy_soldier)))
        {
            // The kill cam takes over the last soldier.
            var soldier_damage = root.GetComponent<enemy_damage>();
            if (soldier_damage?.animator != null) soldier_damage.animator.Speed = 0f;
            var from = golden_bullet_pos != null ? golden_bullet_pos.Position : cam.Transform.Position;
            var gb = Instantiate(golden_bullet_obj, from, Quaternion.Identity);
            gb.SendMessage(Messages.set_final_target, hit.Point);
            gb.SendMessage(Messages.set_final_gb, resolving);
            cons_bullet_miss = 0;
            fire_bullet = policy.fires_beside_kill_cam;
        }
        else if (resolving.CompareTag(Tags.Enemy) || resolving.CompareTag(Tags.enemy_soldier) || root.CompareTag(Tags.enemy_soldier))
        {
            // The figure's ragdoll sits on the soldier's root, above the limb that was hit.
            var ragdoll = resolving.GetComponent<Ragdoll>() ?? root.GetComponent<Ragdoll>();
            if (ragdoll != null)
            {
                enemy_damage_script = ragdoll.GetComponentInParent<enemy_damage>();
                enemy_damage_script?.set_hit_data(new Ray(cam.Transform.Position, cam.Transform.Forward),
                    [ragdoll.BodyPartOf(hit.Collider)], hit.Collider);
            }
            target = root;
            cons_bullet_miss = 0;
            damage += gun_damage;
        }
        else
        {
            bullet_missed++;
            cons_bullet_miss++;
        }

        last_target = target;
        last_damage = damage;
        if (fire_bullet) fire_visible_bullet(cam, target, damage, hit.Point);

        if (cons_bullet_miss >= 2 && flag_alarmed)
        {
            cons_bullet_miss = 0;
            float penalty = policy.miss_penalty(this);
            if (penalty > 0f) FindWithTag(Tags.Player)?.SendMessage(Messages.make_damage, penalty);
        }
    }

    void fire_visible_bullet(Camera cam, GameObject target, float damage, Vector3 point)
    {
        if (player_bullet == null) return;
        var from = MissileOuter != null ? MissileOuter.Position : cam.Transform.Position;
        var b = ObjectPool.Of(World).Spawn(player_bullet, from, Quaternion.Identity);
        var mover = b.GetComponent<player_bullet_mover>();
        if (mover == null) return;
        mover.shooter = this;
        mover.target_object = target;
        mover.damage_is = damage;
        mover.target = point == Vector3.Zero
            ? cam.Transform.Position + 150f * Transform.Forward
            : point + new Vector3(Random.Range(-0.35f, 0.35f), Random.Range(-0.35f, 0.35f), Random.Range(-0.35f, 0.35f));
    }

    internal void flash_muzzle()
    {
        if (muzzle == null) return;
        muzzle.SetActive(true);
        Invoke(nameof(muzzle_off), 0.05f);
    }

    void muzzle_off() { if (muzzle != null) muzzle.SetActive(false); }

    void hide_head_shot() { if (head_shot_obj != null) head_shot_obj.SetActive(false); }

    internal void eject_shell()
    {
        play(SoundShell);
        if (Shell == null || ShellSpawn == null) return;
        var s = ObjectPool.Of(World).Spawn(Shell, ShellSpawn.Position, ShellSpawn.Rotation);
        // A case is usually a Debris (a ballistic look, outside the solver); a rigid body still works.
        var rb = s.GetComponent<Rigidbody>();
        var debris = rb == null ? s.GetComponent<Debris>() : null;
        if (rb != null || debris != null)
        {
            var velocity = 2f * ShellSpawn.Right + 0.8f * ShellSpawn.Up;
            var spin = 10f * MathX.ToEuler(random_rotation()) * MathX.Deg2Rad;
            if (rb != null) { rb.Velocity = velocity; rb.AngularVelocity = spin; }
            else { debris!.Velocity = velocity; debris.AngularVelocity = spin; }
        }
        ObjectPool.Of(World).DespawnAfter(s, 5f);
    }

    Quaternion random_rotation() =>
        MathX.Euler(Random.Range(0f, 360f), Random.Range(0f, 360f), Random.Range(0f, 360f));

    internal void report_ammo()
    {
        if (clip_size_panel == null) return;
        clip_size_panel.SendMessage(Messages.set_clip_capacity, ClipSize, SendOptions.DontRequireReceiver);
        clip_size_panel.SendMessage(Messages.set_bullet_active, AmmoIn, SendOptions.DontRequireReceiver);
        clip_size_panel.SendMessage(Messages.show_magazine, policy.rounds_left(this), SendOptions.DontRequireReceiver);
    }

    // ---- every frame ----

    protected override void Update()
    {
        // Every gun that zooms keeps its scope control (the automatic guns as well: while zoomed
        // they show a sight with a centre mark, so the player still sees where the shot goes).
        if (!can_zoom && zoom_btn != null) zoom_btn.SetActive(false);

        var cam = view_camera();
        if (cam != null && Physics.Raycast(cam.Transform.Position, cam.Transform.Forward, ray_length, ray_mask, out var hit))
        {
            aim_on_enemy = soldier_root(hit.GameObject).CompareTag(Tags.enemy_soldier);
            tint_crosshair(aim_on_enemy);
        }
        if (sight_picture() is { } sight) sight.OnTarget = aim_on_enemy;

        if (policy.out_of_stock(this))
        {
            hud_object()?.SendMessage(Messages.rocket_finished, SendOptions.DontRequireReceiver);
            return;
        }

        // The scope shows the view through the scope alone: the gun model steps aside.
        if (HideGunWhileZooming && gun_view != null && state != GunState.Running) gun_view.SetActive(!Zooming);
        if (HideGunWhileZooming && FPSmotor != null && NormalCamera != null && NormalCamera.Enabled) FPSmotor.HideGun(!Zooming);

        if (pose_time(ShootPose) > 0.9f) can_bolt = true;
        if (state == GunState.Bolt && pose_time(BoltPose) > 0.9f) show_buttons(true);
        policy.show_load(this);

        if (zoom_pressed) { zoom_temp_bool = true; once = true; zoom_pressed = false; }

        if (anim == null || !Active) return;

        policy.spin_barrel(this, 0f, Time.DeltaTime);

        run_state_machine();

        if (FPSmotor != null)
        {
            float mult = Zooming ? MouseSensitiveZoom : MouseSensitive;
            FPSmotor.sensitivityXMult = FPSmotor.sensitivityYMult = mult;
            FPSmotor.Noise = Zooming;
        }

        if (NormalCamera != null)
        {
            if (Zooming && ZoomFOVLists.Length > 0)
            {
                NormalCamera.FieldOfView = MathF.Max(40f - slider_value() * zoom_threshold, 2.5f);
                policy.zoomed(this);
            }
            else if (!Zooming)
                NormalCamera.FieldOfView += (fovTemp - NormalCamera.FieldOfView) / 10f;
        }

        // The gun's sounds follow slow motion, never below half speed.
        if (audiosource != null) audiosource.Pitch = MathF.Max(Time.TimeScale, 0.5f);
    }

    /// <summary>Sway: the gun lags the view's turns, rolls with sideways input and bobs with the rig's speed.</summary>
    protected override void FixedUpdate()
    {
        if (FPSmotor == null || !Active) return;
        float speed = MathX.Clamp((FPSmotor.motor != null ? FPSmotor.motor.velocity.Length() : 0f) * 0.5f, 0f, 10f);
        float amplitude, frequency;
        if (speed > 2f) { amplitude = 0.2f; frequency = 1.4f; }
        else if (speed < 1f) { amplitude = 0.05f; frequency = 0f; }
        else { amplitude = 0.1f; frequency = 1f; }
        float t = Time.Time, step = Time.FixedDeltaTime;
        var target = positionTemp + new Vector3(amplitude * 0.2f * MathF.Sin(frequency * 5f * t), amplitude * 0.3f * MathF.Cos(frequency * 10f * t), 0f);
        Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, target, MathX.Clamp01(4f * step));
        var turn = FPSmotor.rotationDif;
        var rest = MathX.ToEuler(rotationTemp);
        var aim = MathX.Euler(rest.X + turn.X, rest.Y + turn.Y, rest.Z + 7f * FPSmotor.direction.X);
        Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, aim, MathX.Clamp01(3f * step));
    }

    // A bolt cycle through the scope rolls the view and tips it a little.
    void bolt_roll(float roll, float stun)
    {
        if (FPSmotor == null) return;
        FPSmotor.CameraForceRotation(new Vector3(0f, 0f, roll));
        FPSmotor.Stun(stun);
    }

    void run_state_machine()
    {
        switch (state)
        {
            case GunState.Ready:
                anim!.CrossFade(policy.ready_pose(this), 1f);
                if (AmmoIn < 1)
                {
                    if (Clip < 1 || !policy.cycles_bolt) state = GunState.ReloadStart;
                    else
                    {
                        anim.CrossFade(BoltPose, 0.5f);
                        state = GunState.Bolt;
                        if (Zooming) bolt_roll(20f, 0.2f);
                        play(SoundBoltStart);
                        Clip -= 1;
                    }
                }
                break;
            case GunState.Cooldown:
                if (Time.Time >= cooldowntime + CooldownTime) state = GunState.Ready;
                break;
            case GunState.Bolt:
            {
                float t = pose_time(BoltPose);
                if (t > BoltTime && !boltout)
                {
                    boltout = true;
                    eject_shell();
                    if (Zooming) bolt_roll(-5f, 0.1f);
                }
                if (t > 0.9f)
                {
                    state = GunState.Ready;
                    show_buttons(true);
                    AmmoIn = clip_size_bullets;
                    report_ammo();
                    anim!.CrossFade(IdlePose, 0.3f);
                    play(SoundBoltEnd);
                }
                break;
            }
            case GunState.ReloadStart:
                if (Zooming) Zoom();
                show_buttons(policy.buttons_at_reload_start(this));
                if (anim!.HasClip(ReloadPose) && AmmoPack >= 1)
                {
                    anim.CrossFade(ReloadPose, policy.reload_fade);
                    anim.Rewind(ReloadPose);
                    state = GunState.Reloading;
                    play(SoundReloadStart);
                }
                break;
            case GunState.Reloading:
                if (pose_time(ReloadPose) >= 0.9f)
                {
                    state = GunState.Ready;
                    policy.refill(this);
                }
                break;
        }
    }

    /// <summary>
    /// Normalised time of a pose clip. A clip that is missing or no longer playing counts as
    /// finished, so a wait on it can never stick.
    /// </summary>
    public float pose_time(string clip)
    {
        var s = anim?[clip];
        if (s == null || !s.Enabled) return 1f;
        return s.NormalizedTime;
    }

    // ---- zoom ----

    /// <summary>Toggle the scope.</summary>
    public void Zoom()
    {
        Zooming = !Zooming;
        if (!Zooming)
        {
            zoom_pressed = false; once = false; zoom_temp_bool = false;
            set_scope(false);
            if (non_zoom_panel != null) non_zoom_panel.SetActive(true);
        }
        else
        {
            zoom_pressed = true;
            policy.zoom_in(this);
        }
    }

    /// <summary>Leave the scope at once: overlay down and the normal field of view back this frame.</summary>
    public void leave_scope()
    {
        if (Zooming) Zoom();
        set_scope(false);
        if (NormalCamera != null) NormalCamera.FieldOfView = fovTemp;
    }

    public void Reload()
    {
        if (state == GunState.Ready) state = GunState.ReloadStart;
    }

    public void ZoomDelta(int plus)
    {
        if (!Active) return;
        if (plus > 0) IndexZoom = Math.Min(IndexZoom + 1, Math.Max(ZoomFOVLists.Length - 1, 0));
        else IndexZoom = Math.Max(IndexZoom - 1, 0);
    }

    /// <summary>The zoom dial sends 0..100; the scope's zoom strength follows it.</summary>
    public void fov_radial_slider_value(float value) => set_slider_value(value / 100f);

    /// <summary>Move the zoom strength by <paramref name="delta"/> (the mouse wheel), kept in 0..1.</summary>
    public void nudge_zoom(float delta) => set_slider_value(slider_value() + delta);

    public void SetActive(bool active)
    {
        Active = active;
        GameObject.SetActive(active);
        Zooming = false;
        set_scope(false);
        IndexZoom = 0;
        if (NormalCamera != null) NormalCamera.FieldOfView = fovTemp;
    }

    public void update_rocket() => policy.update_rocket(this);

    // ---- route running ----

    public void run()
    {
        if (Zooming) Zoom();
        anim?.CrossFade(Run_anim, 0.1f);
        temp_gun_state = gunState;
        if (gun_view != null)
        {
            gun_start_pos = gun_view.Transform.LocalPosition;
            if (move_gun != null)
                gun_view.Transform.LocalPosition = MathX.MoveTowards(gun_view.Transform.LocalPosition, move_gun.LocalPosition, 5f);
        }
        state = GunState.Running;
        hud_object()?.SendMessage(Messages.deactive_ingame_panel, SendOptions.DontRequireReceiver);
    }

    public void stop() => state = (GunState)temp_gun_state == GunState.Reloading ? GunState.ReloadStart : GunState.Ready;

    public void active_panel()
    {
        hud_object()?.SendMessage(Messages.activeate_ingame_panel, SendOptions.DontRequireReceiver);
        flag_alarmed = false;
        // A new post starts a fresh count of misses, as it starts a fresh alarm.
        cons_bullet_miss = 0;
        if (gun_view != null) gun_view.Transform.LocalPosition = gun_start_pos;
        anim?.Play(ShootPose);
    }

    /// <summary>
    /// The root of the unit an object belongs to: the nearest ancestor (or itself) that is a
    /// soldier root (tagged "enemy_soldier" or "dead_soldier", or holding its health), else the
    /// topmost object. Soldiers may stand under a wave group, whose own root is no soldier.
    /// </summary>
    public static GameObject soldier_root(GameObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject;
            if (g.CompareTag(Tags.enemy_soldier) || g.CompareTag(Tags.dead_soldier) || g.GetComponent<enemy_damage>() != null) return g;
        }
        return o.Transform.Root.GameObject;
    }

    // ---- links to the view and the HUD ----

    Camera? view_camera() => NormalCamera ?? Camera.Main;

    internal void show_buttons(bool on)
    {
        if (zoom_btn != null && !hide_zoom) zoom_btn.SetActive(on);
        if (shoot_btn != null) shoot_btn.SetActive(on);
    }

    /// <summary>The gun can zoom: it has zoom steps and is not a rocket launcher.</summary>
    public bool can_zoom => policy.can_zoom(this);

    ScopeVignette? sight_cache;
    GameObject? sight_cache_of;

    ScopeVignette? sight_picture()
    {
        if (zoom_panel == null) return null;
        if (!ReferenceEquals(sight_cache_of, zoom_panel)) { sight_cache_of = zoom_panel; sight_cache = zoom_panel.GetComponent<ScopeVignette>(); }
        return sight_cache;
    }

    internal void set_scope(bool on)
    {
        if (zoom_panel != null) zoom_panel.SetActive(on);
        else if (World.Current != null) ScreenOverlay.Of(World).ScopeVisible = on;
    }

    bool tinted_red;
    GameObject? tinted;

    void tint_crosshair(bool red)
    {
        if (crosshair == null || (tinted_red == red && tinted == crosshair)) return;
        tinted_red = red;
        tinted = crosshair;
        var c = red ? crosshair_enemy_color : Color.White;
        foreach (var e in crosshair.GetComponentsInChildren<UiElement>(true)) e.Color = c;
    }

    // The HUD's zoom slider when the scene links one, else the gun's own zoom strength.
    float slider_value()
    {
        var s = zoom_slider != null ? zoom_slider.GetComponent<Slider>() : null;
        return s != null ? s.NormalizedValue : zoom_value;
    }

    void set_slider_value(float v)
    {
        zoom_value = MathX.Clamp01(v);
        var s = zoom_slider != null ? zoom_slider.GetComponent<Slider>() : null;
        if (s != null) s.NormalizedValue = zoom_value;
    }
}
