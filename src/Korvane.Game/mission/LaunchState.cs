using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// Everything one launch of the game shares between its components: the mission counters, the
/// play flags enemies stop on, the sound levels, the outbound links and the scene-independent
/// singletons. There is one per world, made on first use and kept for the world's life, so it
/// survives scene loads while a second world (a test, a headless run) starts from a fresh
/// launch. The classes that own each value by name (<c>GameManager.level_no</c>,
/// <c>Gun.flag_alarmed</c>, ...) forward to the state of the world running on this thread
/// (<see cref="World.Current"/>). Values the mission start resets are reset there, not here.
/// </summary>
public sealed class LaunchState
{
    // GameManager: the mission counters and the level that travels from the menus.
    public int level_start_count;
    public int level_no;
    public int humvee_destroyed;
    public int heli_destroyed;
    public int soldier_killed;
    public bool waves_completed;

    // GameManager1: audio levels and cross-scene flags; 0 and false on a fresh launch.
    public float music_volume;
    public float sound_volume;
    public bool revive_ads;
    public bool isMusicMute;
    public bool isSoundMute;
    public bool make_weapon_selection;

    // game_data and golden_effect_controller: enemies hold while either is set.
    public bool is_game_end;
    public bool is_golden_bullet;
    public int kill_cams_started;

    // blast_rings: blasts set off, for the sim's line.
    public int blasts;

    // Gun
    public int IndexZoom;
    public bool Zooming;
    public bool flag_alarmed;
    public int head_shot_count;

    // Player_move_assult, tutorial, MouseLook
    public bool is_running;
    public bool is_tut_running;
    public float sensitivity = 1f;
    public int id_ = -1;

    // links: working addresses until a scene's holder configures its own
    public string rate_us_link = links.default_game_page;
    public string more_games_link = links.default_more_games;
    public string more_games_link1 = links.default_more_games;
    public string privacy_link = links.default_privacy;
    public string fb_link = links.default_social;

    // main_menu_1 and weapon_selection: the mission group shown, the preload scene's country
    // switch and the development harness flag; nothing in the game changes them yet.
    public int mission_no;
    public bool ignore_country;
    // read_date: interstitials through the date-gated path are allowed.
    public bool dev_release;
    public bool is_weapon_selection;

    // Promo placements: this game's store id, the more-games panel shown next
    public string running_app_id = "";
    public int more_games_counter;

    // InGameGUI and enemy_spawner
    public int rate_us_iterator = 1;
    public int ads_counter;
    public int max_rockets;

    // Language_Changer_Manager: the manager kept for the run.
    public bool lang_objCreated;
    public Language_Changer_Manager? lang_instance;

    // Get_Data_From_Server: the catalogue picture numbers and count shared by its consumers
    public int inst_random_no;
    public int inst_counter;
    public int native_counter;
    public int native_random_no;

    // rate_us_panel: a rate dialog is showing
    public bool is_rate_us;

    /// <summary>The held instance of each scene-independent singleton type (see <see cref="Singleton{T}"/>).</summary>
    internal readonly Dictionary<Type, Component> singletons = new();

    /// <summary>The state of the world whose code runs on this thread.</summary>
    public static LaunchState Current =>
        Of(World.Current ?? throw new InvalidOperationException("no world is running"));

    /// <summary>The state of <paramref name="world"/>, made on first use.</summary>
    public static LaunchState Of(World world) => world.GetOrAddService(static () => new LaunchState());
}
