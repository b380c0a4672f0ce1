using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The waves of an environment variant, on its root (tagged "env"). Each wave is an inactive
/// group of soldiers and towers; "enable_next_wave" (the spawner, when the field is clear)
/// releases the next one: the group is switched on, tower soldiers are swapped for their
/// in-tower and ground variants, the player runs on to the next post, the rides speed up and the
/// wave cue plays. The request after the last wave marks the waves complete. "show_enemy" (a ride
/// point) only switches the next group on.
/// Towers listed in <see cref="tower"/> are spawned at start on consecutive <see cref="tower_pos"/>
/// entries from a random one. Designer fields: enemyInTower, enemyAttacking, wave, tower, tower_pos.
/// </summary>
public class Wave_manager : Component, IWaveCounter
{
    public GameObject? enemyInTower;
    public GameObject? enemyAttacking;
    public GameObject?[] wave = [];
    public GameObject?[] level_fail_gizmo = [];
    public GameObject?[] tower = [];
    public Transform?[] tower_pos = new Transform?[3];
    public GameObject? player;
    [Transient] public int gizmo_counter;
    [Transient] public int wave_count;
    [Transient] public bool have_wave = true;

    /// <summary>Towers spawned at start, in template order.</summary>
    [Transient] public List<GameObject> spawned_towers = new();

    readonly List<GameObject> found = new();

    protected override void Start()
    {
        place_towers();
        player ??= FindWithTag(Tags.Player);
    }

    void place_towers()
    {
        int n = tower_pos?.Length ?? 0;
        if (n == 0 || tower == null) return;
        int i = Random.Range(0, n);
        foreach (var t in tower)
        {
            if (t == null) continue;
            // An unset position is passed over; a template finds no place only when none is set.
            for (int tries = 0; tries < n && tower_pos![i] == null; tries++) i = (i + 1) % n;
            var at = tower_pos![i];
            if (at == null) return;
            spawned_towers.Add(Instantiate(t, at.Position, at.Rotation));
            i += 1;
            if (i >= n) i = 0;
        }
    }

    /// <summary>Waves released or shown so far.</summary>
    public int WavesReleased => wave_count;

    /// <summary>Waves in the list, set or not.</summary>
    public int total_waves => wave?.Length ?? 0;

    public void enable_next_wave()
    {
        if (wave == null || wave.Length == 0 || wave_count >= wave.Length)
        {
            GameManager.waves_completed = true;
            return;
        }
        if (!have_wave) return;

        // An unset entry is an empty wave: the progression goes on past it.
        var group = wave[wave_count];
        if (group != null)
        {
            group.SetActive(true);
            replace_enemies(group);
        }

        player?.SendMessage(Messages.move_to_next_point);
        wave_count += 1;
        have_wave = false;
        FindWithTag(Tags.interactive_sound)?.SendMessage(Messages.play_wave_sound);
        gizmo_counter += 1;
        FindWithTag(Tags.Player)?.SendMessage(Messages.increase_speed);
        have_wave = true;
    }

    /// <summary>
    /// A ride point shows the next group; past the last wave there is nothing left to show. The
    /// group's towers are manned as on a release: their soldier places are markers, and a marker
    /// left standing would be an enemy no one can kill.
    /// </summary>
    public void show_enemy()
    {
        if (wave == null || wave_count >= wave.Length) return;
        var group = wave[wave_count];
        if (group != null)
        {
            group.SetActive(true);
            man_towers(group);
        }
        wave_count += 1;
        have_wave = true;
    }

    void replace_enemies(GameObject group)
    {
        found.Clear();
        World.FindAllWithTag(Tags.enemy_soldier, found);
        foreach (var s in found)
        {
            if (s.GetComponent<enemy_attacking_tower>() == null) continue;
            if (enemyAttacking != null) Instantiate(enemyAttacking, s.Transform.Position, s.Transform.Rotation);
            Destroy(s);
        }

        man_towers(group);
    }

    // Only this group's towers: towers of earlier waves keep their "wood" tag and stay damageable.
    void man_towers(GameObject group)
    {
        foreach (var t in group.GetComponentsInChildren<heli_controller>())
        {
            var o = t.GameObject;
            if (!o.CompareTag(Tags.wood) || !o.ActiveInHierarchy) continue;
            man_tower(t);
        }
    }

    void man_tower(heli_controller t)
    {
        var tr = t.Transform;
        int count = 0;
        for (int c = 0; c < tr.ChildCount; c++)
            if (tr.GetChild(c).GameObject.CompareTag(Tags.enemy_soldier)) count++;
        t.enemy_in_tower = new GameObject?[count];
        int k = 0;
        // Children are read before any destruction takes effect (end of frame).
        var children = tr.Children.ToArray();
        foreach (var child in children)
        {
            var g = child.GameObject;
            if (!g.CompareTag(Tags.enemy_soldier)) continue;
            if (enemyInTower != null)
                t.enemy_in_tower[k] = Instantiate(enemyInTower, child.Position, System.Numerics.Quaternion.Identity);
            k++;
            // Off at once: the place's own body must not take part in this frame's physics.
            g.SetActive(false);
            Destroy(g);
        }
    }
}
