using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The blast rings shared by barrels, buildings and rockets: soldiers nearer than the inner
/// radius get the kill message, those nearer than the outer one 50 damage. Vehicles ("Enemy"
/// objects) take <see cref="vehicle_kill_damage"/> in the inner ring and 50 in the outer one.
/// Distances are straight lines from the blast centre to each soldier's or vehicle's root.
/// </summary>
public static class blast_rings
{
    public const float wound_damage = 50f;

    // Reused between blasts: every blast is measured at once, on the main loop.
    static readonly List<GameObject> soldiers = new();

    /// <summary>Sends each living soldier its ring's message; returns how many it reached.</summary>
    public static int apply(World world, Vector3 centre, float inner, float outer, string? kill_message, float kill_damage, bool alarm)
    {
        soldiers.Clear();
        world.FindAllWithTag(Tags.enemy_soldier, soldiers);
        int reached = 0;
        foreach (var s in soldiers)
        {
            if (!s.IsAlive) continue;
            float d = Vector3.Distance(centre, s.Transform.Position);
            if (d < inner)
            {
                if (kill_message != null) s.SendMessage(kill_message, SendOptions.DontRequireReceiver);
                else s.SendMessage(Messages.damage_is, kill_damage, SendOptions.DontRequireReceiver);
                reached++;
            }
            else if (d < outer)
            {
                s.SendMessage(Messages.damage_is, wound_damage, SendOptions.DontRequireReceiver);
                reached++;
            }
            if (alarm) s.SendMessage(Messages.start_shooting, SendOptions.DontRequireReceiver);
        }
        soldiers.Clear();
        world.FindAllWithTag(Tags.Enemy, soldiers);
        foreach (var v in soldiers)
        {
            if (!v.IsAlive) continue;
            float d = Vector3.Distance(centre, v.Transform.Position);
            if (d < inner) v.SendMessage(Messages.damage_is, vehicle_kill_damage, SendOptions.DontRequireReceiver);
            else if (d < outer) v.SendMessage(Messages.damage_is, wound_damage, SendOptions.DontRequireReceiver);
            else continue;
            reached++;
        }
        soldiers.Clear();
        return reached;
    }

    /// <summary>What a vehicle in a blast's inner ring takes: more than any vehicle's health.</summary>
    public const float vehicle_kill_damage = 1500f;

    /// <summary>Blasts set off in this process (the sim reports them).</summary>
    public static int blasts;
}

/// <summary>
/// An explosive barrel or a small building set off by the player's bullets ("explode_barrel",
/// 100 health each; a barrel goes on the first, a building of 1500 on the fifteenth) or at once
/// by a rocket or a crash ("explode_barrel_rocket"). Going off spawns every effect template and,
/// one frame later, kills the soldiers within <see cref="min_explode_distance"/>, wounds those
/// within <see cref="max_explode_distance"/>, alerts all of them, plays the blast cue, turns the
/// music to combat and removes the object. It goes off once: hits that arrive in its last frame
/// change nothing, and however many templates it has there is one blast.
/// Designer fields: destroy_prefab, min_explode_distance, max_explode_distance, is_building, health.
/// </summary>
public class on_barrel_explode : Component
{
    public GameObject?[] destroy_prefab = new GameObject?[2];
    public float max_explode_distance = 6f;
    public float min_explode_distance = 6f;
    public bool is_building;
    public float health = 1500f;

    [Transient] public bool exploded;

    public void explode_barrel()
    {
        if (exploded) return;
        health -= 100f;
        if (is_building && health > 0f) return;
        go_off();
    }

    public void explode_barrel_rocket()
    {
        if (exploded) return;
        go_off();
    }

    void go_off()
    {
        exploded = true;
        var rotation = is_building ? Transform.Rotation : MathX.Euler(-90f, 0f, 0f);
        foreach (var t in destroy_prefab)
            if (t != null) Instantiate(t, Transform.Position, rotation);
        StartRoutine(blast());
    }

    IEnumerator blast()
    {
        yield return null;
        blast_rings.blasts++;
        blast_rings.apply(World, Transform.Position, min_explode_distance, max_explode_distance,
            is_building ? Messages.die_with_building : Messages.die_with_barrel_explosion, 0f, alarm: true);
        FindWithTag(Tags.interactive_sound)?.SendMessage(is_building ? Messages.building_blast_sound : Messages.barrel_shot_sound, SendOptions.DontRequireReceiver);
        FindWithTag(Tags.ingame_music)?.SendMessage(Messages.change_music, 2, SendOptions.DontRequireReceiver);
        Destroy(GameObject);
    }
}

/// <summary>
/// A barrel, fuel tank or other object that explodes from damage ("damage_is": a barrel on any,
/// a tank once the damage adds up to <see cref="health"/>), at once ("explode_barrel") or by an
/// air strike ("die_with_air_strike", which leaves no barrel wreck). It shows the explosion at
/// every explode point, leaves a wreck per kind flag, sends the blast cue at once and again a
/// frame later with the combat music, and goes. It harms no soldier, and goes off once.
/// Designer fields: health, destroy_prefab, is_barrel, is_other, is_tank, explosion_particles, explode_points.
/// </summary>
public class on_barrel_explode_2 : Component
{
    public float health = 1000f;
    public GameObject? destroy_prefab;
    public bool is_barrel, is_other, is_tank;
    public GameObject? explosion_particles;
    public float max_explode_distance = 15f, min_explode_distance = 8f;
    public Transform?[] explode_points = [];
    [Transient] public float overall_damage;
    [Transient] public bool exploded;

    protected override void Start() => Transform.SetParent(null, true);

    public void damage_is(float x)
    {
        if (exploded) return;
        overall_damage += x;
        if ((is_tank && overall_damage >= health) || is_barrel) explode_barrel();
    }

    public void explode_barrel() => go_off(wreck_for_barrel: true);

    public void die_with_air_strike() => go_off(wreck_for_barrel: false);

    void go_off(bool wreck_for_barrel)
    {
        if (exploded) return;
        exploded = true;
        blast_rings.blasts++;
        if (explosion_particles != null)
            foreach (var p in explode_points)
                if (p != null) Instantiate(explosion_particles, p.Position, p.Rotation);
        if (destroy_prefab != null)
        {
            if (is_barrel && wreck_for_barrel) Instantiate(destroy_prefab, Transform.Position, Quaternion.Identity);
            if (is_other) Instantiate(destroy_prefab, Transform.Position, Quaternion.Identity);
            if (is_tank) Instantiate(destroy_prefab, Transform.Position, Quaternion.Identity);
        }
        FindWithTag(Tags.interactive_sound)?.SendMessage(Messages.barrel_shot_sound, SendOptions.DontRequireReceiver);
        StartRoutine(closing());
    }

    IEnumerator closing()
    {
        yield return null;
        FindWithTag(Tags.interactive_sound)?.SendMessage(Messages.barrel_shot_sound, SendOptions.DontRequireReceiver);
        FindWithTag(Tags.ingame_music)?.SendMessage(Messages.change_music, 2, SendOptions.DontRequireReceiver);
        Destroy(GameObject);
    }
}

/// <summary>
/// The blast of a player's rocket ("rocket_hit" with the rocket): the explosion at the impact
/// point and, a frame later, 1500 damage to soldiers within <see cref="min_explode_distance"/>
/// and 50 to those within <see cref="max_explode_distance"/>. Each blast keeps its own impact
/// point, so two rockets landing in one frame each measure from where they struck.
/// Designer fields: explosion, min_explode_distance, max_explode_distance.
/// </summary>
public class rocket_damage_controller : Component
{
    public GameObject? explosion;
    public float min_explode_distance;
    [Transient] public float damage_is;
    public float max_explode_distance = 15f;

    public const float kill_damage = 1500f;

    public void rocket_hit(Transform? point)
    {
        if (point == null) return;
        var p = point.Position;
        Transform.Position = p;
        if (explosion != null) Instantiate(explosion, p, Quaternion.Identity);
        StartRoutine(blast(p));
    }

    IEnumerator blast(Vector3 p)
    {
        yield return null;
        blast_rings.blasts++;
        damage_is = kill_damage;
        blast_rings.apply(World, p, min_explode_distance, max_explode_distance, null, kill_damage, alarm: false);
    }
}
