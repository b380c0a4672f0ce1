using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// Every enemy shot: flies in a straight line at <see cref="speed"/> to <see cref="target"/> (set by
/// the shooter right after spawning) and hurts the player only if its trigger volume touches a
/// collider tagged "Player" on the way. Bullets take their damage from the level; rockets keep
/// theirs, and on reaching their point show their blast and, one time in four, hit the player
/// for 4. The projectile is removed on arrival, or <see cref="lifetime"/> seconds after it starts.
/// A <see cref="Tracer"/> on the same object is fired along the path as its trail.
/// Shooters take their projectiles from the world's <see cref="ObjectPool"/>; a pooled one goes
/// back to it instead of being destroyed, and starts each use as a fresh copy would.
/// Designer fields: damage, is_rocket, on_boat.
/// </summary>
public class enemy_bullet_mover : Component, IPooled
{
    public const float speed = 150f;
    public const float lifetime = 5f;

    [Transient] public Vector3 target;
    public float damage = 10f;
    public bool is_rocket;
    [Transient] public GameObject? player;
    public bool on_boat;

    // Whether a physics step has seen the projectile where it now stands; arrival waits for one,
    // so a shot that ends inside the player's volume is always reported before it is removed.
    bool seen_by_physics = true;
    // When the projectile is removed if it has not arrived (set at its start).
    double expires_at = double.PositiveInfinity;
    // The template's damage, for a reused copy whose damage its last use changed.
    float template_damage;
    bool template_damage_known;

    /// <summary>Damage of an enemy bullet on a level: half the level number, kept within [3, 6].</summary>
    public static float bullet_damage(int level) => Math.Clamp(level / 2, 3, 6);

    protected override void Start()
    {
        player = FindWithTag(Tags.Player);
        if (!is_rocket) define_damage();
        face(target);
        if (on_boat)
        {
            var health = player != null ? player.GetComponent<player_damage_controller>() : null;
            if (health != null && health.pos_to_shoot_heli.Length > 0) target = health.random_heli_aim_point();
        }
        var trail = GetComponent<Tracer>();
        if (trail != null && target != Vector3.Zero)
        {
            var from = Transform.Position;
            trail.Duration = MathF.Max(Vector3.Distance(from, target) / speed, 0.02f);
            trail.Fire(from, target);
        }
        expires_at = Time.TimeAsDouble + lifetime;
    }

    /// <summary>Spawn a projectile from the world's pool, aimed at <paramref name="aim"/>; null when the template has no mover.</summary>
    public static enemy_bullet_mover? spawn(World world, GameObject template, Vector3 at, Vector3 aim, out GameObject shot)
    {
        shot = ObjectPool.Of(world).Spawn(template, at, Quaternion.Identity);
        var mover = shot.GetComponent<enemy_bullet_mover>();
        if (mover != null) mover.target = aim;
        return mover;
    }

    void IPooled.OnSpawned()
    {
        if (!template_damage_known) { template_damage = damage; template_damage_known = true; }
        damage = template_damage;
        target = Vector3.Zero;
        player = null;
        seen_by_physics = true;
        expires_at = double.PositiveInfinity;
    }

    void IPooled.OnDespawned() { }

    void remove() => ObjectPool.Release(GameObject);

    public void define_damage() => damage = bullet_damage(GameManager.level_no);

    protected override void FixedUpdate() => seen_by_physics = true;

    protected override void Update()
    {
        // The one removal scheduled at the start: a projectile that never arrives.
        if (Time.Time >= expires_at - 1e-5f) { expires_at = double.PositiveInfinity; remove(); return; }
        if (target == Vector3.Zero) return;
        var pos = Transform.Position;
        if (Vector3.DistanceSquared(pos, target) < 1e-10f)
        {
            if (!seen_by_physics) return;
            if (is_rocket)
            {
                SendMessage(Messages.show_explosion);
                if (Random.Range(1, 5) == 3 && player != null) player.SendMessage(Messages.make_damage, 4f);
            }
            remove();
            return;
        }
        Transform.Position = MathX.MoveTowards(pos, target, speed * Time.DeltaTime);
        face(target);
        if (Transform.Position != pos) seen_by_physics = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        if (on_boat) damage = 3f;
        var to = player != null ? player : other.GameObject;
        to.SendMessage(Messages.make_damage, damage);
        if (is_rocket)
        {
            SendMessage(Messages.show_explosion);
            SendMessage(Messages.Active);
        }
    }

    void face(Vector3 point)
    {
        if (point == Vector3.Zero) return;
        var d = point - Transform.Position;
        if (d.LengthSquared() > 1e-8f) Transform.LookAt(point);
    }
}
