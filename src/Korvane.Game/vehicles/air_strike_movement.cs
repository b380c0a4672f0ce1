using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The air strike's jet. Spawned beside the player and turned to face them, it announces
/// itself, waits 1.5 s, then streaks past at 120 units a second from 50 units before the player
/// to 150 beyond. On its first flying frame every object tagged "Enemy" takes 4000 damage once
/// and the soldiers on the field at that moment are sent "die_with_air_strike" one every 0.1 s.
///
/// The jet goes 8 s after it was made, but not before its list of soldiers is done: however
/// many soldiers there are, every one on the list is reached.
/// Designer field: blast_prefab (an explosion shown where each soldier and vehicle is struck).
/// </summary>
public class air_strike_movement : Component
{
    [Transient] public Transform? player_trans;
    [Transient] public Vector3 start_pos;
    [Transient] public Vector3 final_pos;
    [Transient] public bool can_move;
    [Transient] public bool call_destruction;
    public GameObject? blast_prefab;

    public const float lead_in = 50f, run_out = 150f, speed = 120f, launch_delay = 1.5f, lifetime = 8f,
        vehicle_damage = 4000f, kill_interval = 0.1f;

    [Transient] public bool striking;
    [Transient] public bool lifetime_over;
    readonly List<GameObject> found = new();

    protected override void Start()
    {
        var player = FindWithTag(Tags.Player);
        if (player == null)
        {
            GameLog.Info("Player not found");
            Destroy(GameObject, lifetime);
            return;
        }
        player_trans = player.Transform;
        var p = player_trans.Position;
        var d = Transform.InverseTransformDirection(Vector3.UnitZ);
        start_pos = p - lead_in * d;
        final_pos = p + run_out * d;
        Transform.Position = start_pos;
        if ((p - start_pos).LengthSquared() > 1e-8f) Transform.LookAt(p);
        FindWithTag(Tags.interactive_sound)?.SendMessage(Messages.play_request_air_support, SendOptions.DontRequireReceiver);
        Invoke(nameof(make_runable), launch_delay);
        Invoke(nameof(time_up), lifetime);
    }

    public void make_runable() => can_move = true;

    protected override void Update()
    {
        if (!can_move || player_trans == null || !player_trans.GameObject.IsAlive) return;
        Transform.Position = MathX.MoveTowards(Transform.Position, final_pos, speed * Time.DeltaTime);
        if (call_destruction) return;
        call_destruction = true;
        destroy_heli();
        StartRoutine(destroy_all_enemies());
    }

    /// <summary>Every "Enemy" object (vehicles and the like) takes the strike's damage once.</summary>
    public void destroy_heli()
    {
        found.Clear();
        World.FindAllWithTag(Tags.Enemy, found);
        foreach (var e in found)
        {
            if (!e.IsAlive) continue;
            blast_at(e.Transform.Position);
            e.SendMessage(Messages.damage_is, vehicle_damage);
        }
        found.Clear();
    }

    IEnumerator destroy_all_enemies()
    {
        var soldiers = World.FindAllWithTag(Tags.enemy_soldier);
        if (soldiers.Length == 0) yield break;
        striking = true;
        foreach (var s in soldiers)
        {
            if (s != null && s.IsAlive)
            {
                blast_at(s.Transform.Position);
                s.SendMessage(Messages.die_with_air_strike, SendOptions.DontRequireReceiver);
            }
            yield return new WaitForSeconds(kill_interval);
        }
        striking = false;
        if (lifetime_over) Destroy(GameObject);
    }

    void time_up()
    {
        lifetime_over = true;
        if (!striking) Destroy(GameObject);
    }

    void blast_at(Vector3 p)
    {
        if (blast_prefab != null) Instantiate(blast_prefab, p, Quaternion.Identity);
    }
}
