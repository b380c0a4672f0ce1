using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Navigation;

namespace Korvane.Game;

/// <summary>
/// An enemy humvee, spawned by the spawner at a humvee spawn point. It drives on the
/// navigation grid to one of the humvee end points ("humvee_end_pos": the one its spawn id
/// names when in range, else a random one) at 7 to 9 units a second, stops 5 to 13 units short
/// and tells its gun to open fire.
///
/// It is destroyed, once, by damage taking its health below 0 (<see cref="damage"/>; hits
/// arrive as "damage_is": the player's bullets and rockets, blasts, the air strike), leaving its
/// wreck and an explosion, or at once by <see cref="explode"/>, leaving only the wreck. Either
/// way it counts once as a destroyed humvee.
/// Designer fields: total_health, weapon, destroyed_car, air_strike_explosion.
/// </summary>
public class humvee_controller : Component
{
    [Transient] public class_of_trans? start_pos_script;
    [Transient] public class_of_trans? end_pos_script;
    [Transient] public NavMeshAgent? agent;
    [Transient] public int max_start_pos, max_end_pos;
    [Transient] public bool is_moving;
    [Transient] public Vector3 target_point;
    [Transient] public int counter;
    [Transient] public float stopping_distance;
    [Transient] public bool is_destroyed;
    public int total_health = 100;
    [Transient] public int my_pos_id = -1;
    public GameObject? weapon;
    public GameObject? destroyed_car;
    public GameObject? air_strike_explosion;

    protected override void Start()
    {
        is_destroyed = false;
        start_pos_script = FindWithTag(Tags.humvee_spawn_pos)?.GetComponent<class_of_trans>();
        end_pos_script = FindWithTag(Tags.humvee_end_pos)?.GetComponent<class_of_trans>();
        max_start_pos = start_pos_script?.count ?? 0;
        max_end_pos = end_pos_script?.count ?? 0;
        agent = GetComponent<NavMeshAgent>();

        int index = my_pos_id != -1 && my_pos_id >= 0 && my_pos_id < max_end_pos ? my_pos_id : Random.Range(0, max_end_pos);
        var end = end_pos_script?.point(index);
        // Without an end point it stays where it was put.
        target_point = end != null ? end.Position : Transform.Position;
        if (end != null && agent != null && !agent.SetDestination(target_point))
            GameLog.Info("humvee " + Name + " cannot reach its end point " + index);

        if (agent != null) agent.Speed = Random.Range(7f, 9f);
        stopping_distance = Random.Range(5, 14);
        is_moving = true;
    }

    public void set_spawn_id(int id) => my_pos_id = id;

    protected override void Update()
    {
        if (!is_moving) return;
        counter++;
        if (counter < 5) return;
        counter = 0;
        if (Vector3.Distance(Transform.Position, target_point) > stopping_distance) return;
        agent?.Stop();
        is_moving = false;
        weapon?.SendMessage(Messages.start_firing, SendOptions.DontRequireReceiver);
    }

    /// <summary>Hits from bullets, rockets, blasts and the air strike.</summary>
    public void damage_is(float d) => damage((int)MathF.Truncate(MathF.Min(d, int.MaxValue)));

    public void damage(int d)
    {
        if (is_destroyed) return;
        total_health = Saturating.Sub(total_health, d);
        if (total_health >= 0) return;
        is_destroyed = true;
        GameManager.humvee_destroyed += 1;
        vehicle_wreck.leave(this, air_strike_explosion, destroyed_car, Transform.LocalEulerAngles);
        FindWithTag(Tags.interactive_sound)?.SendMessage(Messages.play_blast_shot, SendOptions.DontRequireReceiver);
        Destroy(GameObject);
    }

    public void explode()
    {
        if (is_destroyed) return;
        is_destroyed = true;
        GameManager.humvee_destroyed += 1;
        vehicle_wreck.leave(this, null, destroyed_car, Transform.LocalEulerAngles);
        Destroy(GameObject);
    }
}
