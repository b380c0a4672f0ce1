using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;

namespace Korvane.Game;

/// <summary>
/// The shots of a soldier's firing animations: each time the body's controller plays a state
/// tagged <see cref="state_tag"/>, one bullet leaves the rifle's muzzle at each of
/// <see cref="shot_times"/> (normalised times of the state), aimed around the player's camera
/// with every fifth straight at the player, with the flash and the fire sound. Nothing is fired
/// while the soldier is dead, a kill cam runs, the mission has ended or play is not running.
/// Designer fields: bullet_prefab, state_tag, shot_times, bullet_fire_pos.
/// </summary>
public class enemy_fire_animation : Component
{
    public GameObject? bullet_prefab;
    public string state_tag = "firing_stand_tag";
    public float[] shot_times = [0.35f, 0.7f];
    public Transform? bullet_fire_pos;

    [Transient] public int bullet_count;
    [Transient] Animator? anim;
    [Transient] enemy_damage? health;
    [Transient] HumanFigure? figure;
    [Transient] Transform? player, cam;
    [Transient] InGameGUI? gui;
    [Transient] int next_shot = -1;
    [Transient] float last_time;

    static readonly Vector3 rifle_muzzle = new(0f, 0.01f, 0.92f);

    protected override void Start()
    {
        anim = GetComponentInChildren<Animator>();
        health = GetComponent<enemy_damage>();
        player = FindWithTag(Tags.Player)?.Transform;
        cam = FindWithTag(Tags.MainCamera)?.Transform ?? player;
        gui = FindWithTag(Tags.ingamegui)?.GetComponent<InGameGUI>();
        figure = GetComponentInChildren<HumanFigure>();
        if (bullet_fire_pos == null && figure != null)
        {
            figure.EnsureBuilt();
            var rifle = figure.Part("rifle");
            if (rifle != null)
            {
                var point = World.CreateObject("fire_pos", rifle);
                point.Transform.LocalPosition = rifle_muzzle;
                bullet_fire_pos = point.Transform;
            }
        }
    }

    protected override void Update()
    {
        if (anim == null) return;
        var info = anim.GetCurrentStateInfo();
        if (!info.IsTag(state_tag)) { next_shot = -1; return; }
        float t = info.NormalizedTime;
        // A new play of the state (entered now, or started over) fires its shots again.
        if (next_shot < 0 || t < last_time) next_shot = 0;
        last_time = t;
        while (next_shot < shot_times.Length && t >= shot_times[next_shot])
        {
            next_shot++;
            shoot();
        }
    }

    void shoot()
    {
        if (bullet_prefab == null || (health != null && health.is_dead)) return;
        if (soldier_behaviour.enemies_hold || (gui != null && gui.Mode != 0)) return;
        var at = bullet_fire_pos != null ? bullet_fire_pos.Position : Transform.Position + new Vector3(0f, 1.5f, 0f);
        var aim_at = cam != null ? cam.Position : Vector3.Zero;
        enemy_aim.fire(this, bullet_prefab, at, enemy_aim.single_shot_point(Random, aim_at), player, ref bullet_count);
        figure?.Fire();
        FindWithTag(Tags.interactive_sound)?.SendMessage(Messages.play_fire_sound);
    }
}
