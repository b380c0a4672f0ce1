using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The player's health, on the player object (tag "Player"); the only receiver of "make_damage".
/// Health is 100 minus <see cref="overall_damage"/>. After every landed hit a short recovery
/// window (<see cref="healed_time"/>, shorter on later levels) ignores light hits; a hit of
/// <see cref="heavy_hit"/> or more always lands on a living player. Every change is reported to
/// the HUD as "health_changes"; the killing hit sends "player_dead" once.
/// Designer fields: damage_shower_texture (the red wash), scraths (scratched screen of the
/// scripted death), ingame_panel, ragdol_player, pos_to_shoot_heli (aim points of boat shooters).
/// </summary>
public class player_damage_controller : Component
{
    public const float heavy_hit = 12f;
    public const float death_damage = 100f;
    public const float fade_factor = 0.05f;

    [Transient] public float overall_damage;
    [Transient] public bool can_damage;
    [Transient] public bool is_player_dead;
    [Transient] public float r, g, b;
    [Transient] public GameObject? gui_obj;
    [Transient] public int level_no;
    [Transient] public float healed_time;
    public damage_shower? damage_shower_texture;
    public GameObject? scraths;
    public GameObject? ingame_panel;
    public GameObject? ragdol_player;
    public GameObject[] pos_to_shoot_heli = [];

    /// <summary>Recovery window for a level: 1.2 − 0.05 × level, kept within [0.3, 1.2] seconds.</summary>
    public static float recovery_window(int level) => MathX.Clamp(1.2f - 0.05f * level, 0.3f, 1.2f);

    protected override void Start()
    {
        can_damage = true;
        if (damage_shower_texture != null)
        {
            damage_shower_texture.Enabled = false;
            var c = damage_shower_texture.color;
            r = c.R; g = c.G; b = c.B;
        }
        gui_obj = FindWithTag(Tags.ingamegui);
        level_no = GameManager.level_no;
        // A level of 0 means none yet and counts as level 1.
        healed_time = recovery_window(level_no < 1 ? 1 : level_no);
        report_health();
        // The first hit lands in the middle of a fight: the routes it takes are made and bound now.
        GameObject.PrepareMessage(Messages.make_damage);
        FindWithTag(Tags.interactive_sound)?.PrepareMessage(Messages.player_hit);
        gui_obj?.PrepareMessage(Messages.health_changes);
    }

    protected override void Update()
    {
        var overlay = damage_shower_texture;
        if (overlay == null) return;
        if (Time.TimeScale < 0.1f && overlay.color.A > 0f) set_tint(0f);
        if (!can_damage && !is_player_dead)
        {
            float a = overlay.color.A;
            set_tint(a + (0f - a) * fade_factor);
        }
    }

    /// <summary>A hit of <paramref name="d"/>; whether it lands is decided here.</summary>
    public void make_damage(float d)
    {
        int level = GameManager.level_no < 1 ? 1 : GameManager.level_no;
        if (level == 1 && tutorial.is_tut_running) return;

        if (d >= heavy_hit)
        {
            CancelInvoke(nameof(healed));
            can_damage = true;
            hide_overlay();
        }
        if (!can_damage || is_player_dead) return;

        FindWithTag(Tags.interactive_sound)?.SendMessage(Messages.player_hit);
        can_damage = false;
        overall_damage += d;
        if (overall_damage >= death_damage)
        {
            is_player_dead = true;
            FindWithTag(Tags.ingamegui)?.SendMessage(Messages.player_dead);
            FindWithTag(Camera.MainCameraTag)?.SendMessage(Messages.play_player_killed_sound, SendOptions.DontRequireReceiver);
        }
        if (damage_shower_texture != null) damage_shower_texture.Enabled = true;
        report_health();
        Invoke(nameof(healed), healed_time);
    }

    /// <summary>End of the recovery window: light hits land again and the wash is hidden.</summary>
    public void healed()
    {
        can_damage = true;
        hide_overlay();
    }

    public void use_medic_kit()
    {
        overall_damage = 0f;
        report_health();
    }

    /// <summary>
    /// The revive: re-armed and alive, and the damage taken is cleared here too, so a bullet
    /// already in flight cannot kill again before the medic kit arrives.
    /// </summary>
    public void Respwan_The_Player()
    {
        can_damage = true;
        is_player_dead = false;
        overall_damage = 0f;
        report_health();
    }

    /// <summary>Scripted death: scratched screen, panel hidden, a limp body, then a killing hit.</summary>
    public void kill_the_player()
    {
        scraths?.SetActive(true);
        ingame_panel?.SetActive(false);
        StartRoutine(active_ragdol_player());
    }

    IEnumerator active_ragdol_player()
    {
        yield return new WaitForSeconds(0.25f);
        var start = FindWithTag(Tags.env)?.GetComponent<array_start_pos>();
        if (ragdol_player != null)
        {
            var at = start?.player_start_pos is { } p ? p.Position : Transform.Position;
            Instantiate(ragdol_player, at, Transform.Rotation);
        }
        yield return new WaitForSeconds(1.2f);
        make_damage(1000f);
    }

    /// <summary>The position of one of the boat shooters' aim points, chosen at random; the player's own without any.</summary>
    public Vector3 random_heli_aim_point()
    {
        int n = pos_to_shoot_heli.Length;
        if (n == 0) return Transform.Position;
        var p = pos_to_shoot_heli[Random.Range(0, n)];
        return p != null ? p.Transform.Position : Transform.Position;
    }

    void report_health()
    {
        if (gui_obj != null) gui_obj.SendMessage(Messages.health_changes, (int)MathF.Truncate(overall_damage));
    }

    void hide_overlay()
    {
        if (damage_shower_texture == null) return;
        damage_shower_texture.Enabled = false;
        set_tint(1f);
    }

    void set_tint(float a)
    {
        if (damage_shower_texture != null) damage_shower_texture.color = new Color(r, g, b, a);
    }
}
