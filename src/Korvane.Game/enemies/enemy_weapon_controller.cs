using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// A vehicle gun (helicopters, humvees, towers): turns to a snapshot of the player's position and,
/// once it fires ("start_firing", or the player closer than <see cref="min_distance"/>), shoots at
/// most one projectile a frame every <see cref="fire_rate"/> seconds, scattered up to 3 units
/// toward +x and +y of the snapshot. A rocket-capable gun alternates on a coin toss between one
/// rocket (then 3 s) and a stream of 50 bullets. Nothing happens while the HUD's Mode is not 0.
/// Designer fields: fire_rate, min_distance, bullet_prefab, bullet_pos, has_rocket, rocket_prefab.
/// </summary>
public class enemy_weapon_controller : Component
{
    [Transient] public Transform? player;
    [Transient] public Vector3 player_pos;
    [Transient] public int counter;
    [Transient] public bool can_fire;
    [Transient] public float next_fire_time;
    [Transient] public float simple_fire_rate;
    [Transient] public float rocket_fire_rate;
    [Transient] public bool fire_rocket_on;
    [Transient] public int number_of_fire;
    [Transient] public InGameGUI? gui_script;
    [Transient] public int bullet_counter;
    public float fire_rate = 0.04f;
    public float min_distance;
    public GameObject? bullet_prefab;
    public Transform[] bullet_pos = [];
    public bool has_rocket;
    public GameObject? rocket_prefab;

    public const int bullets_per_stream = 50;

    protected override void Start()
    {
        get_player_pos();
        // A stream puts a dozen bullets in the air at once: they are made as the gun arrives,
        // not in its first burst.
        if (bullet_prefab != null) ObjectPool.Of(World).Reserve(bullet_prefab, 8);
        if (has_rocket)
        {
            simple_fire_rate = fire_rate;
            rocket_fire_rate = 3f;
            if (Random.Range(0, 2) == 1) { fire_rocket_on = true; fire_rate = rocket_fire_rate; }
            else { fire_rocket_on = false; fire_rate = simple_fire_rate; }
            // One rocket every 3 s lands well within that: one copy per gun covers them all.
            if (rocket_prefab != null) ObjectPool.Of(World).Reserve(rocket_prefab, 1);
        }
        gui_script = FindWithTag(Tags.ingamegui)?.GetComponent<InGameGUI>();
    }

    protected override void Update()
    {
        // Without a HUD there is no pause or end to wait for.
        if (gui_script != null && gui_script.Mode != 0) return;
        face(player_pos);
        if (can_fire) { shoot(); return; }
        counter++;
        if (counter >= 5)
        {
            counter = 0;
            if (player != null && Vector3.Distance(player.Position, Transform.Root.Position) < min_distance) can_fire = true;
        }
    }

    public void start_firing() => can_fire = true;

    /// <summary>Refresh the aim snapshot; the player's route mover calls this at each stop.</summary>
    public void get_player_pos()
    {
        player = FindWithTag(Tags.Player)?.Transform;
        if (player != null) player_pos = player.Position;
    }

    public void shoot()
    {
        if (!(Time.Time > next_fire_time + fire_rate)) return;
        if (bullet_pos.Length == 0) return;
        next_fire_time = Time.Time;
        var muzzle = bullet_pos[Random.Range(0, bullet_pos.Length)];
        var aim = enemy_aim.vehicle_point(Random, player_pos);
        var at = muzzle != null ? muzzle.Position : Transform.Position;

        if (!has_rocket) { spawn(bullet_prefab, at, aim); return; }

        if (fire_rocket_on)
        {
            var rocket = spawn(rocket_prefab, at, aim);
            if (rocket != null && (aim - at).LengthSquared() > 1e-8f) rocket.Transform.LookAt(aim);
            number_of_fire++;
            can_fire_change(1);
        }
        else
        {
            spawn(bullet_prefab, at, aim);
            number_of_fire++;
            can_fire_change(bullets_per_stream);
            bullet_counter++;
            if (bullet_counter == 1)
                FindWithTag(Camera.MainCameraTag)?.SendMessage(Messages.play_under_heavy_fire, SendOptions.DontRequireReceiver);
        }
    }

    public void can_fire_change(int max)
    {
        if (number_of_fire < max) return;
        number_of_fire = 0;
        if (Random.Range(0, 2) == 1) { fire_rocket_on = true; fire_rate = rocket_fire_rate; }
        else { fire_rocket_on = false; fire_rate = simple_fire_rate; }
    }

    GameObject? spawn(GameObject? template, Vector3 at, Vector3 aim)
    {
        if (template == null) return null;
        enemy_bullet_mover.spawn(World, template, at, aim, out var shot);
        return shot;
    }

    void face(Vector3 point)
    {
        if ((point - Transform.Position).LengthSquared() > 1e-8f) Transform.LookAt(point);
    }
}
