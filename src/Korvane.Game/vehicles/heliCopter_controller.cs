using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// An attack helicopter, spawned by the spawner. Before its first frame it moves to a random
/// helicopter spawn point ("heli_spawn_pos") and picks its hovering point ("heli_dest_pos"):
/// <see cref="my_pos_id"/> when it is in range, else a random one. It flies nose first at 5 units
/// a second, turns toward the player a fixed fraction a frame and, once the player is within
/// about 84 degrees of its nose, faces the player and tells its gun to open fire.
///
/// It goes down from damage ("damage_is": the player's bullets and rockets, blasts, the air
/// strike) once its health drops below 0: it counts once as a destroyed helicopter, leaves its
/// explosion and wreck and is removed. The spawn id the spawner sends is kept in
/// <see cref="spawn_id"/>; the hovering point stays the scene's choice.
/// Designer fields: weapon, Explosion, air_strike_explosion (the wreck), my_pos_id.
/// </summary>
public class heliCopter_controller : Component
{
    public GameObject? Explosion;
    [Transient] public Transform? player;
    [Transient] public bool flying;
    [Transient] public int counter;
    [Transient] public bool need_rotation;
    [Transient] public bool is_destroyed;
    [Transient] public int total_health;
    public int my_pos_id = -1;
    [Transient] public Transform? temp_target;
    [Transient] public class_of_trans? heli_start_pos, dest_script;
    [Transient] public int max_heli_start_pos, ran_heli_start_pos;
    public GameObject? weapon;
    public GameObject? air_strike_explosion;
    /// <summary>The start point index the spawner placed it at (−1 before it says).</summary>
    [Transient] public int spawn_id = -1;

    public const float flight_speed = 5f, arrival_distance = 5f, turn_fraction = 0.06f, fire_cone_dot = 0.1f;
    public const int arrival_check_from = 7;

    protected override void Start()
    {
        heli_start_pos = FindWithTag(Tags.heli_spawn_pos)?.GetComponent<class_of_trans>();
        max_heli_start_pos = heli_start_pos?.count ?? 0;
        if (max_heli_start_pos > 0)
        {
            ran_heli_start_pos = Random.Range(0, max_heli_start_pos);
            var at = heli_start_pos!.point(ran_heli_start_pos);
            if (at != null) Transform.Position = at.Position;
        }

        player = FindWithTag(Tags.Player)?.Transform;

        dest_script = FindWithTag(Tags.heli_dest_pos)?.GetComponent<class_of_trans>();
        int points = dest_script?.count ?? 0;
        int index = my_pos_id == -1 || my_pos_id < 0 || my_pos_id >= points ? Random.Range(0, points) : my_pos_id;
        temp_target = dest_script?.point(index);

        flying = true;
        total_health = 100;
    }

    public void my_spawn_id(int id) => spawn_id = id;

    protected override void Update()
    {
        if (flying)
        {
            // Without a hovering point there is nowhere to fly: it turns to the player where it is.
            if (temp_target == null) { flying = false; need_rotation = true; return; }
            var to = temp_target.Position;
            if ((to - Transform.Position).LengthSquared() > 1e-8f) Transform.LookAt(to);
            Transform.Position += Transform.Forward * (flight_speed * Time.DeltaTime);
            need_rotation = true;
            counter++;
            if (counter >= arrival_check_from && Vector3.Distance(Transform.Position, to) < arrival_distance) flying = false;
            return;
        }
        if (!need_rotation || player == null || !player.GameObject.IsAlive) return;
        var dir = player.Position - Transform.Position;
        if (dir.LengthSquared() < 1e-8f) return;
        var look = MathX.LookRotation(dir, Vector3.UnitY);
        Transform.Rotation = MathX.Slerp(Transform.Rotation, look, turn_fraction);
        if (Vector3.Dot(Transform.Forward, Vector3.Normalize(dir)) > fire_cone_dot)
        {
            Transform.Rotation = look;
            need_rotation = false;
            weapon?.SendMessage(Messages.start_firing, SendOptions.DontRequireReceiver);
        }
    }

    public void damage_is(float d)
    {
        if (is_destroyed) return;
        total_health = Saturating.Sub(total_health, (int)MathF.Truncate(d));
        if (total_health >= 0) return;
        is_destroyed = true;
        GameManager.heli_destroyed += 1;
        vehicle_wreck.leave(this, Explosion, air_strike_explosion, Transform.LocalEulerAngles);
        FindWithTag(Tags.interactive_sound)?.SendMessage(Messages.play_blast_shot, SendOptions.DontRequireReceiver);
        Destroy(GameObject);
    }
}
