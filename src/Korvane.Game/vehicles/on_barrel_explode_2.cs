using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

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
