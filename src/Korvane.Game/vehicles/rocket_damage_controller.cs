using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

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
