using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// A launched projectile (content tags it "Bullet"): it carries an integer <see cref="Damage"/>,
/// flies at <see cref="Speed"/> along <see cref="Direction"/> (its forward axis when zero), one
/// move per physics step, and is removed after <see cref="Lifetime"/> seconds.
/// Before each move it casts a ray along the path (layers in <see cref="LayerMask"/>, triggers
/// included, its own colliders ignored); when the ray meets a collider the projectile stops at
/// the hit point for that step, so its trigger collider overlaps the target at the end of the
/// step and both sides get OnTriggerEnter however fast it flies. It then flies on through (the
/// collider just met is skipped by the next cast) unless <see cref="StopOnHit"/> is set.
/// The last hit is in <see cref="LastHit"/>.
/// Named messages: "Active" stops and removes a plain projectile; on a projectile that also
/// carries a <see cref="Blast"/> the blast answers it instead.
/// </summary>
public class Projectile : Component
{
    public int Damage = 50;
    public float Speed = 100f;
    public Vector3 Direction;
    public float Lifetime = 5f;
    public int LayerMask = PhysicsWorld.AllLayers;
    /// <summary>Stay at the first hit point instead of flying on.</summary>
    public bool StopOnHit;

    public bool HasHit { get; private set; }
    public RaycastHit LastHit { get; private set; }
    public bool Stopped { get; private set; }

    float age;
    Collider? skip;
    Collider? own;

    protected internal override void Start()
    {
        own = GetComponentInChildren<Collider>();
        if (Direction.LengthSquared() < 1e-10f) Direction = Transform.Forward;
    }

    protected internal override void FixedUpdate()
    {
        float dt = PhysicsWorld.Step;
        age += dt;
        if (age >= Lifetime) { Destroy(GameObject); return; }
        if (Stopped || !(Speed > 0f)) return;
        var dir = Direction.LengthSquared() > 1e-10f ? Vector3.Normalize(Direction) : Transform.Forward;
        float step = Speed * dt;
        var from = Transform.Position;
        var physics = World.GetOrAddSystem<PhysicsWorld>();
        if (Cast(physics, from, dir, step, out var hit))
        {
            HasHit = true;
            LastHit = hit;
            skip = hit.Collider;
            Transform.Position = hit.Point;
            if (StopOnHit) Stopped = true;
            return;
        }
        skip = null;
        Transform.Position = from + dir * step;
    }

    bool Cast(PhysicsWorld physics, Vector3 from, Vector3 dir, float step, out RaycastHit hit)
    {
        // Skip the collider we are passing through; look past it along the same path.
        float travelled = 0f;
        for (int guard = 0; guard < 4; guard++)
        {
            if (!physics.Raycast(from + dir * travelled, dir, step - travelled, LayerMask, out hit, true, own)) return false;
            if (!ReferenceEquals(hit.Collider, skip)) { hit.Distance += travelled; return true; }
            travelled += hit.Distance + 1e-3f;
            if (travelled >= step) break;
        }
        hit = default;
        return false;
    }

    /// <summary>Named message: stop and remove this projectile (a blast on the same object handles it instead).</summary>
    public void Active()
    {
        if (GetComponent<Blast>() != null) return;
        Stopped = true;
        Destroy(GameObject);
    }
}

/// <summary>
/// The blast of a rocket or shell. Answers two named messages:
/// "show_explosion" — spawns <see cref="ExplosionEffect"/> (when set) at the object's position
/// with no rotation and pushes every rigid body within <see cref="Radius"/> away with an impulse of
/// up to <see cref="Force"/>, falling off with distance;
/// "Active" — the blast goes off where it is: a <see cref="Projectile"/> on the object stops, its
/// colliders switch off, its own MeshRenderers hide, its inactive children (the explosion
/// visuals placed under it, hidden at spawn) are activated, and the object removes itself after
/// <see cref="DestroyDelay"/> seconds. A second "Active" does nothing.
/// Designer fields: ExplosionEffect, Radius, Force, Upwards, LayerMask, DestroyDelay.
/// </summary>
public class Blast : Component, IPooled
{
    public GameObject? ExplosionEffect;
    public float Radius = 6f;
    public float Force = 400f;
    /// <summary>Metres below the centre the push seems to come from, so things are thrown up too.</summary>
    public float Upwards = 1f;
    public int LayerMask = PhysicsWorld.AllLayers;
    public float DestroyDelay = 2f;

    public bool HasGoneOff { get; private set; }
    public int ExplosionsShown { get; private set; }
    // Room for a crowd of ragdoll limbs from the start, so a copy's first blast does not grow it.
    readonly List<Rigidbody> bodies = new(64);

    /// <summary>Named message: show the explosion and push nearby bodies.</summary>
    public void show_explosion()
    {
        ExplosionsShown++;
        var at = Transform.Position;
        // From the pool: every enemy rocket goes off this way, and a finished effect goes back whole.
        if (ExplosionEffect != null) ObjectPool.Of(World).Spawn(ExplosionEffect, at, Quaternion.Identity);
        if (!(Radius > 0f) || Force == 0f) return;
        // One scratch list per blast: every enemy rocket goes off this way, so no list per rocket.
        bodies.Clear();
        World.GetOrAddSystem<PhysicsWorld>().OverlapSphereBodies(at, Radius, LayerMask, bodies);
        foreach (var rb in bodies) rb.AddExplosionForce(Force, at, Radius, Upwards, ForceMode.Impulse);
        bodies.Clear();
    }

    /// <summary>Named message: go off here and remove the object shortly after.</summary>
    public void Active()
    {
        if (HasGoneOff) return;
        HasGoneOff = true;
        var p = GetComponent<Projectile>();
        if (p != null && p.Enabled) { p.Enabled = false; changed.Add(p); }
        var cs = GameObject.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c is Collider col && col.Enabled) { col.Enabled = false; changed.Add(col); }
            else if (c is MeshRenderer mr && mr.Visible) { mr.Visible = false; changed.Add(mr); }
        }
        var t = GameObject.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveSelf) continue;
            opened.Add(child);
        }
        foreach (var child in opened) child.SetActive(true);
        // A pooled copy goes back whole, to be handed out again as it was before it went off.
        if (ObjectPool.IsPooled(GameObject)) ObjectPool.Of(World).DespawnAfter(GameObject, DestroyDelay);
        else Destroy(GameObject, DestroyDelay);
    }

    // What going off switched, put back when a pooled copy is handed out again.
    readonly List<Component> changed = new(4);
    readonly List<GameObject> opened = new(4);

    void IPooled.OnSpawned()
    {
        if (!HasGoneOff) return;
        HasGoneOff = false;
        foreach (var c in changed)
        {
            if (c is MeshRenderer mr) mr.Visible = true;
            else c.Enabled = true;
        }
        foreach (var child in opened) if (child.IsAlive) child.SetActive(false);
        changed.Clear();
        opened.Clear();
    }

    void IPooled.OnDespawned() { }
}
