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
    public string enemy_tag = "enemy_soldier";

    /// <summary>Exactly one active object tagged <see cref="enemy_tag"/> is left.</summary>
    public bool should_golden_bullet() => World.CountWithTag(enemy_tag) == 1;
}
