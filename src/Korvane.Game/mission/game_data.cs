using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The selected weapon's upgrade levels, handed from the armoury to the mission. Created on
/// first use (see <see cref="Singleton{T}"/>), on an object of its own, and kept for the run.
/// </summary>
public class game_data : Singleton<game_data>
{
    public int ist_clip_size = 1;
    public int ist_damage = 1;
    public int zoom = 1;
    public int ist_stability = 1;

    /// <summary>The current mission has ended; enemies stop acting while it is set.</summary>
    public static bool is_game_end { get => LaunchState.Current.is_game_end; set => LaunchState.Current.is_game_end = value; }

    const string selected_weapon_key = "weapon_sel_1";

    /// <summary>The selected weapon number; "weapon_sel_1" is created as 0 on the first read.</summary>
    public int get_selected_weapon()
    {
        Prefs.CreateIfAbsent(selected_weapon_key, 0);
        return Prefs.GetInt(selected_weapon_key);
    }

    public void set_selected_weapon(int weapon) => Prefs.SetInt(selected_weapon_key, weapon);

    public int get_clip_size_level() => read_level("_clipsize");
    public int get_damage_level() => read_level("_damage");
    public int get_zoom_level() => read_level("_zoom");
    public int get_stability_level() => read_level("_stability");

    /// <summary>Fill the four levels from the selected weapon's saved upgrades.</summary>
    public void setvalues()
    {
        ist_clip_size = get_clip_size_level();
        ist_damage = get_damage_level();
        zoom = get_zoom_level();
        ist_stability = get_stability_level();
    }

    // A weapon never upgraded has no keys yet; its levels start at 1.
    int read_level(string stat)
    {
        string key = "weapon_" + get_selected_weapon() + stat;
        return Prefs.HasKey(key) ? Prefs.GetInt(key) : 1;
    }
}
