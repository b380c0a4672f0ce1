using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// A destructible wooden tower (tagged "wood") with soldiers inside. The wave that brings it in
/// lists its soldiers in <see cref="enemy_in_tower"/>; a hit that takes its health below 0 brings
/// it down with them: it counts once as a destroyed helicopter, its crew die whatever the last
/// hit's damage and its model breaks. Under a parent it leaves the scene, with its own wrapper
/// (a parent that holds nothing but the tower), never a wave group or the level it stands in.
/// Designer fields: total_health, and the <see cref="Destructible"/> model on the object or below it.
/// </summary>
public class heli_controller : Component
{
    [Transient] public Transform? player;
    [Transient] public bool flying, need_rotation;
    [Transient] public int counter;
    [Transient] public bool is_destroyed;
    [Transient] public GameObject?[] enemy_in_tower = [];
    public int total_health = 999;
    [Transient] public int my_pos_id = -1;
    [Transient] public Transform? temp_target;
    [Transient] public int enemy_count;

    protected override void Start() => enemy_count = enemy_in_tower?.Length ?? 0;

    public void my_spawn_id(int id) => my_pos_id = id;

    public void explode() { }

    public void damage_is(float d)
    {
        if (is_destroyed) return;
        total_health -= (int)d;
        if (total_health >= 0) return;
        on_fall();
        is_destroyed = true;
        GameManager.heli_destroyed += 1;
        foreach (var s in enemy_in_tower ?? [])
            if (s != null && s.IsAlive) s.SendMessage(Messages.damage_is, MathF.Max(d, crew_kill_damage), SendOptions.DontRequireReceiver);
        var model = GetComponent<Destructible>() ?? GetComponentInChildren<Destructible>();
        model?.Damage(d);
        FindWithTag(Tags.interactive_sound)?.SendMessage(Messages.building_blast_sound, SendOptions.DontRequireReceiver);
        Tag = GameObject.Untagged;
        var parent = Transform.Parent;
        if (parent != null) Destroy(own_wrapper(parent) ? parent.GameObject : GameObject);
    }

    /// <summary>More than any soldier's health: a falling tower kills its crew.</summary>
    public const float crew_kill_damage = 1_000_000f;

    // A wrapper holds the tower alone and is no part of the level's structure.
    static bool own_wrapper(Transform parent) =>
        parent.ChildCount == 1 && !parent.GameObject.CompareTag(Tags.env)
        && parent.GameObject.GetComponent<array_start_pos>() == null && parent.GameObject.GetComponent<Wave_manager>() == null;

    protected virtual void on_fall() { }
}
