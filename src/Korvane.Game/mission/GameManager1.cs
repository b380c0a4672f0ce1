using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// Audio levels and cross-scene flags, kept in the world's <see cref="LaunchState"/> for the
/// whole run. They start at 0 and false on every launch; the sound level holder and the
/// settings screen fill them.
/// </summary>
public class GameManager1 : Component
{
    /// <summary>Music level; set from "music_value", and to 0.5 by the first-run defaults.</summary>
    public static float music_volume { get => LaunchState.Current.music_volume; set => LaunchState.Current.music_volume = value; }
    /// <summary>Sound-effect level; every sound cue is skipped while it is 0 or less.</summary>
    public static float sound_volume { get => LaunchState.Current.sound_volume; set => LaunchState.Current.sound_volume = value; }
    /// <summary>Cleared when a revive is granted for watching an advert.</summary>
    public static bool revive_ads { get => LaunchState.Current.revive_ads; set => LaunchState.Current.revive_ads = value; }
    public static bool isMusicMute { get => LaunchState.Current.isMusicMute; set => LaunchState.Current.isMusicMute = value; }
    public static bool isSoundMute { get => LaunchState.Current.isSoundMute; set => LaunchState.Current.isSoundMute = value; }
    /// <summary>Set by the end screen's "next"; the main menu clears it and opens level selection.</summary>
    public static bool make_weapon_selection { get => LaunchState.Current.make_weapon_selection; set => LaunchState.Current.make_weapon_selection = value; }
}
