using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The mission's pacemaker, on the object tagged "enemy_spawner". Every frame it checks whether the
/// field is clear (no active "enemy_soldier" or "Enemy"); when it is, it asks the wave manager for
/// the next wave ("enable_next_wave" to the environment root holding the start positions) and on the
/// following frame releases at most one helicopter and one humvee, the rest with the last wave.
/// At creation it fixes the mission's rocket budget.
///
/// Designer fields: per-level tables number_of_waves, number_of_humvees, number_of_helis (indexed by
/// level number; entry 0 is never read) and the templates humvee_prefab, heli_prefab. A level a
/// table lacks reads level 1's entry (as the referee does) and a negative entry reads 0, each with
/// one log line; the release loops run while below their target, so no entry can make them spin.
/// </summary>
public class enemy_spawner : Component
{
    /// <summary>The mission's rocket budget, read by the HUD.</summary>
    public static int max_rockets { get => LaunchState.Current.max_rockets; set => LaunchState.Current.max_rockets = value; }

    public int[] number_of_waves = [];
    public int[] number_of_humvees = [];
    public int[] number_of_helis = [];
    public GameObject? humvee_prefab;
    public GameObject? heli_prefab;
    /// <summary>Remaining enemies at or below which the next wave is called.</summary>
    public int min_enemies;

    [Transient] public int counter;
    [Transient] public bool can_gen_enemies;
    [Transient] public bool wave_active;
    [Transient] public array_start_pos? start_positions_script;
    [Transient] public int current_wave;
    [Transient] public int max_waves;
    [Transient] public int level_no;
    [Transient] public class_of_trans? start_pos_script;
    [Transient] public class_of_trans? heli_start_pos;
    [Transient] public int max_humvee_start_pos;
    [Transient] public int max_heli_start_pos;
    [Transient] public int humvee_rand_pos;
    [Transient] public int ran_heli_start_pos;
    [Transient] public int humvee_generated;
    [Transient] public int heli_generated;
    [Transient] public InGameGUI? gui_script;

    /// <summary>Where the wave requests go: the object of the start positions, else the "env" object.</summary>
    GameObject? wave_target;
    /// <summary>Tables already reported as lacking an entry, so each is logged once.</summary>
    int reported;

    const int waves_table = 1, humvees_table = 2, helis_table = 4, no_waves_target = 8, no_heli_points = 16, no_humvee_points = 32;

    protected override void Awake()
    {
        level_no = GameManager.level_no < 1 ? 1 : GameManager.level_no;

        if (level_no < (number_of_helis?.Length ?? 0) && level_no < (number_of_humvees?.Length ?? 0))
            max_rockets = Math.Max(0, number_of_helis![level_no]) + Math.Max(0, number_of_humvees![level_no]);
        else
        {
            max_rockets = 3;
            GameLog.Info("problem is with the level number and array in enemy_spawner");
        }

        if (!Prefs.HasKey("saved_missiles")) Prefs.SetInt("saved_missiles", 0);

        gui_script = FindWithTag(Tags.ingamegui)?.GetComponent<InGameGUI>();
        if (gui_script != null) gui_script.total_level_rockets = max_rockets;
        else GameLog.Info("enemy spawner::: issue in finding ingamegui script");

        max_rockets = Saturating.Add(max_rockets, Prefs.GetInt("saved_missiles", 0));
    }

    protected override void Start()
    {
        can_gen_enemies = false;
        var env = FindWithTag(Tags.env);
        start_positions_script = env?.GetComponent<array_start_pos>();
        // The wave manager sits beside the start positions on the environment's root.
        wave_target = start_positions_script != null ? start_positions_script.GameObject : env;

        current_wave = 0;
        max_waves = entry(number_of_waves, nameof(number_of_waves), waves_table);

        start_pos_script = FindWithTag(Tags.humvee_spawn_pos)?.GetComponent<class_of_trans>();
        max_humvee_start_pos = start_pos_script?.count ?? 0;
        humvee_rand_pos = Random.Range(0, max_humvee_start_pos);

        heli_start_pos = FindWithTag(Tags.heli_spawn_pos)?.GetComponent<class_of_trans>();
        max_heli_start_pos = heli_start_pos?.count ?? 0;
        ran_heli_start_pos = Random.Range(0, max_heli_start_pos);
    }

    protected override void Update()
    {
        if (!can_gen_enemies)
        {
            // Never reset, so only the first four frames of the mission stay idle (held at the top, never wrapping).
            if (counter < int.MaxValue) counter++;
            if (counter < 5) return;
            if (World.CountWithTag(Tags.enemy_soldier) > min_enemies || World.CountWithTag(Tags.Enemy) > min_enemies) return;
            wave_active = true;
            can_gen_enemies = true;
            return;
        }

        if (wave_active)
        {
            if (wave_target != null && wave_target.IsAlive) wave_target.SendMessage(Messages.enable_next_wave);
            else report(no_waves_target, "enemy spawner::: no environment found to ask for the next wave");
            wave_active = false;
            return;
        }

        can_gen_enemies = false;
        current_wave += 1;
        int helis = entry(number_of_helis, nameof(number_of_helis), helis_table);
        int humvees = entry(number_of_humvees, nameof(number_of_humvees), humvees_table);
        if (heli_generated < helis) { make_heli(); heli_generated += 1; }
        if (humvee_generated < humvees) { make_humvee(); humvee_generated += 1; }
        if (current_wave >= max_waves)
        {
            while (humvee_generated < humvees) { make_humvee(); humvee_generated += 1; }
            while (heli_generated < helis) { make_heli(); heli_generated += 1; }
        }
    }

    /// <summary>Spawn one helicopter at the next helicopter start point and give it that point's index.</summary>
    public void make_heli()
    {
        if (heli_prefab == null) return;
        var at = heli_start_pos?.point(ran_heli_start_pos);
        if (at == null)
        {
            report(no_heli_points, "enemy spawner::: no helicopter start point " + ran_heli_start_pos + "; helicopter skipped");
            return;
        }
        var heli = Instantiate(heli_prefab, at.Position, Quaternion.Identity);
        heli.SendMessage(Messages.my_spawn_id, ran_heli_start_pos);
        ran_heli_start_pos += 1;
        if (ran_heli_start_pos >= max_heli_start_pos) ran_heli_start_pos = 0;
    }

    /// <summary>Spawn one humvee at the next humvee start point and give it that point's index.</summary>
    public void make_humvee()
    {
        if (humvee_prefab == null) return;
        var at = start_pos_script?.point(humvee_rand_pos);
        if (at == null)
        {
            report(no_humvee_points, "enemy spawner::: no humvee start point " + humvee_rand_pos + "; humvee skipped");
            return;
        }
        var humvee = Instantiate(humvee_prefab, at.Position, Quaternion.Identity);
        humvee.SendMessage(Messages.set_spawn_id, humvee_rand_pos);
        humvee_rand_pos += 1;
        if (humvee_rand_pos >= max_humvee_start_pos) humvee_rand_pos = 0;
    }

    /// <summary>Release every humvee of the level, one each 10 s, from a fresh random start point.</summary>
    public void invoke_humvees()
    {
        humvee_rand_pos = Random.Range(0, max_humvee_start_pos);
        int n = entry(number_of_humvees, nameof(number_of_humvees), humvees_table);
        for (int i = 1; i <= n; i++) Invoke(nameof(make_humvee), 10f * i);
    }

    /// <summary>Release every helicopter of the level, one each 12 s.</summary>
    public void invoke_heli()
    {
        int n = entry(number_of_helis, nameof(number_of_helis), helis_table);
        for (int i = 1; i <= n; i++) Invoke(nameof(make_heli), 12f * i);
    }

    /// <summary>The level's entry of a per-level table, checked: a missing level reads level 1's entry (0 without one), a negative entry 0.</summary>
    int entry(int[]? table, string name, int bit)
    {
        int level = level_no;
        int length = table?.Length ?? 0;
        if (level < 1 || level >= length)
        {
            int fallback = length > 1 ? Math.Max(0, table![1]) : 0;
            report(bit, "enemy_spawner: " + name + " has no entry for level " + level + "; using " + fallback);
            return fallback;
        }
        int v = table![level];
        if (v < 0)
        {
            report(bit, "enemy_spawner: " + name + " entry for level " + level + " is " + v + "; using 0");
            return 0;
        }
        return v;
    }

    void report(int bit, string line)
    {
        if ((reported & bit) != 0) return;
        reported |= bit;
        GameLog.Info(line);
    }
}
