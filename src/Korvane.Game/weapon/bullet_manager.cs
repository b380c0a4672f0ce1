using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// Decides which shot becomes the golden bullet and holds the kill cam's shared settings.
/// Created on first use and kept for the run (see <see cref="Singleton{T}"/>).
/// </summary>
public class bullet_manager : Singleton<bullet_manager>
{
    public float bullet_damage_capacity = 100f;
    /// <summary>The kill cam's own sound switch (besides the sound level and the "Sound" key).</summary>
    public bool is_sound_on = true;
    public string enemy_tag = Tags.enemy_soldier;

    /// <summary>
    /// Exactly one active object tagged <see cref="enemy_tag"/> is left, and it is the mission's
    /// last: every wave is out and no vehicle is on the field or still to come. The lone
    /// survivor of an early wave is shot the ordinary way, so a mission shows one kill cam.
    /// </summary>
    public bool should_golden_bullet() => World.CountWithTag(enemy_tag) == 1 && last_of_mission();

    bool last_of_mission()
    {
        if (World.CountWithTag(Tags.Enemy) > 0) return false;
        if (GameManager.waves_completed) return true;
        var waves = World.FindWithTag(Tags.env)?.GetComponent<Wave_manager>();
        if (waves != null && waves.wave_count < waves.total_waves) return false;
        var referee = World.FindWithTag(Tags.ingamegui)?.GetComponent<GameManager>();
        return referee == null
            || (GameManager.humvee_destroyed >= referee.max_humvee && GameManager.heli_destroyed >= referee.max_heli);
    }
}
