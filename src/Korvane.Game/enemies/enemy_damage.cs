using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;

namespace Korvane.Game;

/// <summary>
/// Health and death of an animated enemy soldier, on its root (tagged "enemy_soldier").
/// Health is an integer; float damage is truncated toward zero. Death retags the root
/// "dead_soldier" in the same frame, so no later search for living enemies finds the body.
/// Designer fields: blood_prefab (spawned on every hit that lands), explosion_prefeb (air strike
/// death), barrel_explosion (barrel death), hud (indicator hidden at death).
/// </summary>
public class enemy_damage : Component
{
    public int health_value = 100;
    [Transient] public bool is_dead;
    public GameObject? blood_prefab;
    public GameObject? explosion_prefeb;
    public GameObject? barrel_explosion;
    [Transient] public Animator? animator;
    [Transient] public Ray ray;
    [Transient] public int[] parts = [];
    public GameObject? hud;

    /// <summary>Set by the "start_shooting" alarm. The behaviours on the soldier answer the alarm themselves.</summary>
    [Transient] public bool is_alarmed;
    /// <summary>The collider the gun's ray last hit, for the hit jolt and the fall.</summary>
    [Transient] public Collider? last_hit_collider;

    /// <summary>Seconds from death until the body is removed.</summary>
    public const float body_lifetime = 5f;

    protected override void Start()
    {
        animator = GetComponentInChildren<Animator>();
        // A level of 0 means none yet and counts as level 1.
        int level = GameManager.level_no < 1 ? 1 : GameManager.level_no;
        health_value = 20 * level;
        // Limbs follow the animation; nothing in the figure simulates while it lives.
        foreach (var rb in GetComponentsInChildren<Rigidbody>(true)) rb.IsKinematic = true;
    }

    /// <summary>Called by the gun with the shot and the body part it hit.</summary>
    public void set_hit_data(Ray shot, int[] body_parts, Collider? hit)
    {
        ray = shot;
        parts = body_parts;
        last_hit_collider = hit;
    }

    public void damage_is(float d) => apply_hit(d);

    public void die_with_barrel_explosion()
    {
        apply_hit(1000f);
        spawn_effect(barrel_explosion);
    }

    public void die_with_building() => apply_hit(1000f);

    public void die_with_air_strike()
    {
        apply_hit(1000f);
        spawn_effect(explosion_prefeb);
    }

    public void start_shooting()
    {
        is_alarmed = true;
        // The path-finding soldier takes the alarm here, even while it is disabled.
        var nav = GetComponent<enemy_movement1>();
        if (nav == null) return;
        nav.start_firing();
        if (animator != null) animator.SetBool("scared_run", true);
    }

    public void golden_shot_stop_navmesh_agent() { }

    // The spawn id belongs to the soldier's movement and attack behaviours.
    public void my_spawn_id(int id) { }

    void spawn_effect(GameObject? template)
    {
        if (template != null) Instantiate(template, Transform.Position, Quaternion.Identity);
    }

    void apply_hit(float d)
    {
        if (is_dead) return;
        health_value -= (int)MathF.Truncate(d);
        spawn_effect(blood_prefab);
        if (health_value <= 0) { die(); return; }
        hit_reaction();
    }

    // Every hit comes through here, whether it arrived as "damage_is" on the root or as a direct
    // call (the bullet's "body" hits), so the walking and attacking behaviours react either way.
    void hit_reaction()
    {
        var walker = GetComponent<enemy_movement2>();
        if (walker != null && walker.IsActiveAndEnabled) walker.hit_play_2();
        var attacker = GetComponent<enemy_attacking_1>();
        if (attacker != null && attacker.IsActiveAndEnabled) attacker.play_hit_2();
        // A path-finding soldier that is shot runs for cover, alarm or not.
        var nav = GetComponent<enemy_movement1>();
        if (nav != null && !nav.firing_mode_activated) nav.start_firing();
        // A soldier that only stands flinches through its controller.
        if (GetComponent<soldier_behaviour>() == null && animator != null && animator.HasParameter("hit"))
            animator.SetTrigger("hit");
        var ragdoll = GetComponent<Ragdoll>();
        if (ragdoll != null && last_hit_collider != null)
            ragdoll.Hit(last_hit_collider, ray.direction);
    }

    void die()
    {
        is_dead = true;
        if (hud != null) hud.SetActive(false);
        var walker = GetComponent<enemy_movement2>();
        if (walker != null && walker.IsActiveAndEnabled) walker.Enabled = false;
        var attacker = GetComponent<enemy_attacking_1>();
        if (attacker != null && attacker.IsActiveAndEnabled) attacker.Enabled = false;
        Tag = Tags.dead_soldier;
        GameManager.soldier_killed += 1;
        var gui = FindWithTag(Tags.ingamegui);
        gui?.SendMessage(Messages.update_soldier_killed, SendOptions.DontRequireReceiver);
        FindWithTag(Tags.interactive_sound)?.SendMessage(Messages.play_you_spotted, SendOptions.DontRequireReceiver);
        if (animator != null)
        {
            if (animator.HasParameter("die")) animator.SetTrigger("die");
            animator.Speed = 1f;
        }
        // The body falls away from the shot that killed it; a blast with no shot topples it backwards.
        GetComponent<Ragdoll>()?.GoLimp(ray.direction, last_hit_collider != null
            ? last_hit_collider.Transform.Position : Transform.Position);
        Destroy(GameObject, body_lifetime);
    }
}
