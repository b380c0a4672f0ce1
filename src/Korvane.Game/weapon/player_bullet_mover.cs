using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// A visible shot of the player's gun. It flies straight to the point the gun chose, at 500 m/s,
/// and on arrival delivers the damage fixed at the moment of the shot to the object the ray hit,
/// then shows the impact for the surface's tag. It lives long enough to reach the end of the
/// gun's longest ray (1500 m, so 3 s and a little), then expires; with no target it goes at once.
/// A rocket plays its own flight sound (an <see cref="AudioSource"/> on it or below) while the
/// sound level is above 0. A <see cref="Tracer"/> on the projectile or its children
/// is fired along the path. The gun takes its shots from the world's <see cref="ObjectPool"/>;
/// a pooled shot goes back to it instead of being destroyed.
/// Designer fields: is_rocket, explosion, the impact templates by surface (sand, water, wood,
/// metal, wall), the metal decal (left as a child of what was hit, so it moves with it).
/// </summary>
public class player_bullet_mover : Component, IPooled
{
    public const float speed = 500f;

    [Transient] public Vector3 target;
    [Transient] public GameObject? target_object;
    [Transient] public float damage_is;
    /// <summary>The gun that fired this shot; it sounds the hit marker when the shot strikes a soldier.</summary>
    [Transient] public Gun? shooter;
    public bool is_rocket;
    public GameObject? explosion;
    [Transient] public bool is_call;
    public float max_explode_distance = 15f, min_explode_distance = 6f;
    public GameObject? sand_effect_prefab, water_effect_prefab, wood_effect_prefab, metal_effect_prefab;
    public GameObject? metal_effect_prefab_impact;
    /// <summary>A puff of masonry where a bullet strikes a "wall" (which takes no damage).</summary>
    public GameObject? wall_effect_prefab;

    /// <summary>Long enough to cover the gun's whole ray: a far head shot still lands.</summary>
    public const float lifetime = Gun.ray_length / speed + 0.1f;

    bool resolved;
    // When an unresolved shot is removed (set at its start).
    double expires_at = double.PositiveInfinity;

    protected override void Start()
    {
        if (is_rocket && GetComponentInChildren<AudioSource>() is { } flight)
        {
            if (GameManager1.sound_volume > 0f) { flight.Volume = Math.Min(1f, GameManager1.sound_volume); flight.Play(); }
            else flight.Stop();
        }
        if (target == Vector3.Zero) { remove(); return; }
        expires_at = Time.TimeAsDouble + lifetime;
        if (target != Transform.Position) Transform.LookAt(target);
        GetComponentInChildren<Tracer>()?.Fire(Transform.Position, target);
    }

    void IPooled.OnSpawned()
    {
        target = Vector3.Zero;
        target_object = null;
        damage_is = 0f;
        shooter = null;
        is_call = false;
        resolved = false;
        expires_at = double.PositiveInfinity;
    }

    void IPooled.OnDespawned() { }

    void remove() => ObjectPool.Release(GameObject);

    protected override void Update()
    {
        if (Time.TimeAsDouble >= expires_at - 1e-5) { expires_at = double.PositiveInfinity; remove(); return; }
        if (resolved) return;
        if (Vector3.DistanceSquared(Transform.Position, target) < 1e-6f)
        {
            resolved = true;
            if (is_rocket) arrive_rocket(); else arrive_bullet();
            remove();
            return;
        }
        Transform.Position = MathX.MoveTowards(Transform.Position, target, speed * Time.DeltaTime);
    }

    GameObject? live_target => target_object != null ? target_object : null;

    static bool is_soldier(GameObject t) =>
        t.CompareTag(Tags.Enemy) || t.CompareTag(Tags.enemy_soldier) || Gun.soldier_root(t).CompareTag(Tags.enemy_soldier);

    // The sound of a round striking a living soldier: not a vehicle (also "Enemy"), not the dead.
    void hit_marker(GameObject t)
    {
        if (shooter != null && (t.CompareTag(Tags.enemy_soldier) || Gun.soldier_root(t).CompareTag(Tags.enemy_soldier)))
            shooter.hit_marker();
    }

    void spawn(GameObject? template)
    {
        if (template != null) ObjectPool.Of(World).Spawn(template, Transform.Position, Quaternion.Identity);
    }

    void arrive_bullet()
    {
        var t = live_target;
        if (t == null) return;
        if (t.CompareTag(Tags.body)) { hit_marker(t); t.GetComponentInParent<enemy_damage>()?.damage_is(damage_is); }
        else if (is_soldier(t)) { hit_marker(t); t.SendMessage(Messages.damage_is, damage_is); }
        else if (t.CompareTag(Tags.wall)) spawn(wall_effect_prefab);
        else if (t.CompareTag(Tags.explosion_barrel)) { t.SendMessage(Messages.explode_barrel); spawn(sand_effect_prefab); }
        else if (t.CompareTag(Tags.sand)) spawn(sand_effect_prefab);
        else if (t.CompareTag(Tags.water)) spawn(water_effect_prefab);
        else if (t.CompareTag(Tags.wood)) { spawn(wood_effect_prefab); chip_tower(t, 100f); }
        else if (t.CompareTag(Tags.metal))
        {
            spawn(metal_effect_prefab);
            if (metal_effect_prefab_impact != null)
            {
                var decal = Instantiate(metal_effect_prefab_impact, Transform.Position + new Vector3(0.08f, 0, 0), MathX.Euler(0, 0, 90));
                decal.Transform.SetParent(t.Transform, true);
            }
            chip_tower(t, 100f);
        }
    }

    // A tower hit on its timber or its metal takes fixed damage, whatever the gun.
    void chip_tower(GameObject t, float amount)
    {
        if (t.GetComponent<heli_controller>() == null) return;
        damage_is = amount;
        t.SendMessage(Messages.damage_is, amount);
    }

    void explode() => spawn(explosion);

    void report_blast(string barrel_message)
    {
        if (is_call) return;
        is_call = true;
        FindWithTag(Tags.rocket_damage_controller)?.SendMessage(Messages.rocket_hit, GameObject);
        var t = live_target;
        if (t != null && t.CompareTag(Tags.explosion_barrel)) t.SendMessage(barrel_message, SendOptions.DontRequireReceiver);
    }

    void arrive_rocket()
    {
        var t = live_target;
        if (t == null) return;
        if (t.CompareTag(Tags.blocker) || t.CompareTag(Tags.explosion_barrel)) { explode(); report_blast(Messages.explode_barrel_rocket); }
        else if (t.CompareTag(Tags.body)) { explode(); hit_marker(t); damage_is = 5000f; t.GetComponentInParent<enemy_damage>()?.damage_is(damage_is); }
        else if (is_soldier(t)) { explode(); hit_marker(t); damage_is = 5000f; t.SendMessage(Messages.damage_is, damage_is); }
        else if (t.CompareTag(Tags.wood)) { explode(); report_blast(Messages.explode_barrel); chip_tower(t, 5010f); }
        else if (t.CompareTag(Tags.metal)) { explode(); chip_tower(t, 5001f); }
        else if (t.CompareTag(Tags.water)) spawn(water_effect_prefab);
        else if (t.CompareTag(Tags.sand)) { explode(); report_blast(Messages.explode_barrel_rocket); chip_tower(t, 5010f); }
    }
}
