/*
 * Holds as compile-time constants the strings by which scenes and code refer to each other: object
 * tags, message names, a saved key, scene names and input buttons. The runtime itself calls
 * VocabularySetup.Install, which binds the buttons to keys, declares the tags, states which tags
 * two of the scenes must carry and marks one component field as holding a button name. Adding to
 * these lists therefore takes two steps: a tag needs its constant and an entry in Tags.All, a
 * button its constant and a line in Buttons.Bind.
 */
using System.Runtime.CompilerServices;
using Korvane.Engine;

namespace Korvane.Game;

// The scene vocabulary in one place: every object tag and named message that crosses a
// component boundary, and the game's own input buttons. Code writes these constants, never the
// text; content is checked against the same lists when it loads (an unknown tag, button or
// wired message is refused with its file and path).

/// <summary>Object tags, letter for letter as the scenes carry them.</summary>
public static class Tags
{
    /// <summary>
    /// Install hands the array All, not this class, to SceneVocabulary. A constant added here
    /// without an entry there still compiles, but it is never declared, and a scene that uses the
    /// tag is refused when it loads. Because these are constants, another assembly carries the text
    /// compiled into it and has to be rebuilt when a value changes.
    /// </summary>
    public const string Player = "Player";
    public const string MainCamera = "MainCamera";
    public const string gun = "gun";
    public const string ingamegui = "ingamegui";
    public const string interactive_sound = "interactive_sound";
    public const string ingame_music = "ingame_music";
    public const string radio_subtitles = "radio_subtitles";
    public const string ads_obj = "ads_obj";
    public const string enemy_spawner = "enemy_spawner";
    public const string store_item_controller = "store_item_controller";
    public const string tutorial = "tutorial";
    public const string tut_manager = "tut_manager";
    public const string forced_failed_tut = "forced_failed_tut";
    public const string Weapon_Selection = "Weapon_Selection";
    public const string zoom_panel = "zoom_panel";
    public const string env = "env";
    public const string enemy_soldier = "enemy_soldier";
    public const string dead_soldier = "dead_soldier";
    /// <summary>
    /// wreck_fall compares this tag with the collider its downward ray hits and, on a match, takes
    /// 0 as the ground instead of the hit height. A hit at height 12 gives a ground of 12, but 0 if
    /// that collider is tagged Enemy, so a wreck does not come to rest at its height. enemy_soldier
    /// and dead_soldier are separate tags and do not match that test.
    /// </summary>
    public const string Enemy = "Enemy";
    public const string head = "head";
    public const string body = "body";
    public const string blocker = "blocker";
    public const string wall = "wall";
    public const string explosion_barrel = "explosion_barrel";
    public const string wood = "wood";
    public const string metal = "metal";
    public const string water = "water";
    public const string sand = "sand";
    /// <summary>
    /// Spelled like the component class rocket_damage_controller but not tied to it: adding the
    /// component does not tag the object, and renaming the class leaves this text as it is.
    /// </summary>
    public const string rocket_damage_controller = "rocket_damage_controller";
    public const string Bullet = "Bullet";
    public const string dest_pos = "dest_pos";
    public const string dest_pos_active = "dest_pos_active";
    public const string dest_wand = "dest_wand";
    public const string heli_spawn_pos = "heli_spawn_pos";
    public const string heli_dest_pos = "heli_dest_pos";
    public const string heli_wandering_pos = "heli_wandering_pos";
    public const string humvee_spawn_pos = "humvee_spawn_pos";
    public const string humvee_end_pos = "humvee_end_pos";
    public const string boat_wandering_pos = "boat_wandering_pos";
    public const string player_move_points = "player_move_points";
    public const string player_heli = "player_heli";
    public const string look = "look";
    public const string lookingpos = "lookingpos";
    public const string custom_banner_timer = "custom_banner_timer";
    /// <summary>
    /// Declared through All like the others, so content that writes this tag out passes the check.
    /// </summary>
    public const string Untagged = "Untagged";

    /// <summary>Every tag above.</summary>
    public static readonly string[] All =
    [
        Player,
        MainCamera,
        gun,
        ingamegui,
        interactive_sound,
        ingame_music,
        radio_subtitles,
        ads_obj,
        enemy_spawner,
        store_item_controller,
        tutorial,
        tut_manager,
        forced_failed_tut,
        Weapon_Selection,
        zoom_panel,
        env,
        enemy_soldier,
        dead_soldier,
        Enemy,
        head,
        body,
        blocker,
        wall,
        explosion_barrel,
        wood,
        metal,
        water,
        sand,
        rocket_damage_controller,
        Bullet,
        dest_pos,
        dest_pos_active,
        dest_wand,
        heli_spawn_pos,
        heli_dest_pos,
        heli_wandering_pos,
        humvee_spawn_pos,
        humvee_end_pos,
        boat_wandering_pos,
        player_move_points,
        player_heli,
        look,
        lookingpos,
        custom_banner_timer,
        Untagged,
    ];
}

/// <summary>Named messages, letter for letter as their handlers are named.</summary>
public static class Messages
{
    /// <summary>
    /// The link from a message to its handler is made by name at run time, so the compiler does not
    /// notice when a handler is renamed and its constant is not. A send with DontRequireReceiver,
    /// as in texture_no, then simply does nothing. Change the constant, the handler and any content
    /// that wires the message together.
    /// </summary>
    public const string damage_is = "damage_is";
    public const string make_damage = "make_damage";
    public const string die_with_air_strike = "die_with_air_strike";
    public const string die_with_barrel_explosion = "die_with_barrel_explosion";
    public const string die_with_building = "die_with_building";
    public const string start_shooting = "start_shooting";
    public const string golden_shot_stop_navmesh_agent = "golden_shot_stop_navmesh_agent";
    public const string set_final_target = "set_final_target";
    public const string set_final_gb = "set_final_gb";
    public const string explode_barrel = "explode_barrel";
    public const string explode_barrel_rocket = "explode_barrel_rocket";
    public const string explode = "explode";
    public const string start_firing = "start_firing";
    public const string start_action = "start_action";
    public const string my_spawn_id = "my_spawn_id";
    public const string set_spawn_id = "set_spawn_id";
    public const string enable_next_wave = "enable_next_wave";
    public const string show_enemy = "show_enemy";
    public const string move_to_next_point = "move_to_next_point";
    public const string increase_speed = "increase_speed";
    public const string game_lost_called = "game_lost_called";
    public const string player_dead = "player_dead";
    /// <summary>
    /// player_respwaned, Respwan_The_Player, player_respwan and respwan_player are four different
    /// messages, told apart by ending, case or word order. Picking a neighbour by mistake compiles
    /// and calls for a different handler. The spelling is part of the match, so altering it here
    /// alone would cut senders off from their handlers.
    /// </summary>
    public const string player_respwaned = "player_respwaned";
    public const string Respwan_The_Player = "Respwan_The_Player";
    public const string player_respwan = "player_respwan";
    public const string game_is_ended = "game_is_ended";
    public const string health_changes = "health_changes";
    public const string use_medic_kit = "use_medic_kit";
    public const string DuckBehavior = "DuckBehavior";
    public const string do_not_move = "do_not_move";
    public const string now_move = "now_move";
    public const string update_rocket = "update_rocket";
    public const string update_rocket_value = "update_rocket_value";
    public const string disbale_out_of_rocket = "disbale_out_of_rocket";
    public const string set_bullet_active = "set_bullet_active";
    public const string set_clip_capacity = "set_clip_capacity";
    public const string show_magazine = "show_magazine";
    public const string change_health = "change_health";
    public const string change_music = "change_music";
    public const string custom_start = "custom_start";
    public const string complete_tut = "complete_tut";
    public const string SwitchNext = "SwitchNext";
    public const string show_total_coins = "show_total_coins";
    public const string set_game_data_values = "set_game_data_values";
    public const string set_prev_panel = "set_prev_panel";
    public const string start_loading = "start_loading";
    public const string start_loading_loaded = "start_loading_loaded";
    public const string yes_consent = "yes_consent";
    public const string onlick_next_pressed = "onlick_next_pressed";
    public const string hide_gun = "hide_gun";
    public const string Active = "Active";
    public const string show_explosion = "show_explosion";
    public const string start_killing_player = "start_killing_player";
    public const string fov_radial_slider_value = "fov_radial_slider_value";
    public const string fade_out = "fade_out";
    public const string fade_in = "fade_in";
    public const string start_moving = "start_moving";
    public const string play_fire_sound = "play_fire_sound";
    public const string play_moving_sound = "play_moving_sound";
    public const string play_hit_sound = "play_hit_sound";
    /// <summary>
    /// Handled by rocket_damage_controller.rocket_hit, which expects a Transform and returns at
    /// once on null, with no explosion and no damage. It copies the position on arrival and
    /// measures the damage from that copy a frame later, so the rocket may move on in between
    /// without shifting the blast.
    /// </summary>
    public const string rocket_hit = "rocket_hit";
    public const string start_backing = "start_backing";
    public const string play_head_shot = "play_head_shot";
    public const string play_golden_shot = "play_golden_shot";
    public const string play_kill_them_all = "play_kill_them_all";
    public const string play_wave_sound = "play_wave_sound";
    public const string play_you_spotted = "play_you_spotted";
    public const string play_request_air_support = "play_request_air_support";
    public const string play_mission_accomplished = "play_mission_accomplished";
    public const string play_generic_mission_fail = "play_generic_mission_fail";
    public const string player_hit = "player_hit";
    public const string play_blast_shot = "play_blast_shot";
    public const string barrel_shot_sound = "barrel_shot_sound";
    public const string building_blast_sound = "building_blast_sound";
    public const string play_click_sound = "play_click_sound";
    public const string Click = "Click";
    public const string play_mission_accomplish_sound = "play_mission_accomplish_sound";
    public const string play_player_killed_sound = "play_player_killed_sound";
    public const string play_request_air_strike = "play_request_air_strike";
    public const string play_under_heavy_fire = "play_under_heavy_fire";
    public const string play_kill_em_all = "play_kill_em_all";
    public const string wood_hit_sound = "wood_hit_sound";
    public const string play_looser = "play_looser";
    public const string play_random_military_sound = "play_random_military_sound";
    /// <summary>
    /// Not the same message as play_under_heavy_fire, from which it differs by one underscore.
    /// play_kill_them_all and play_kill_em_all are a similar pair of separate names.
    /// </summary>
    public const string play_under_heavyfire = "play_under_heavyfire";
    public const string play_mans_left = "play_mans_left";
    public const string play_open_fire = "play_open_fire";
    public const string play_shoot_for_head = "play_shoot_for_head";
    public const string play_try_again = "play_try_again";
    public const string try_some_othertime = "try_some_othertime";
    public const string play_youare_notgood = "play_youare_notgood";
    public const string play_youare_notforjob = "play_youare_notforjob";
    public const string play_spotted_sound = "play_spotted_sound";
    public const string play_btn_pressed = "play_btn_pressed";
    public const string play_air_strike_sound = "play_air_strike_sound";
    public const string play_open_fire_sound = "play_open_fire_sound";
    public const string update_soldier_killed = "update_soldier_killed";
    public const string rocket_used = "rocket_used";
    public const string rocket_finished = "rocket_finished";
    public const string deactive_ingame_panel = "deactive_ingame_panel";
    public const string check_more_inst_images = "check_more_inst_images";
    public const string Push_Ad_Data = "Push_Ad_Data";
    /// <summary>
    /// Sent by texture_no.texture_is with an int, so a handler has to accept one. When that
    /// component has no target object the call is skipped and no message goes out.
    /// </summary>
    public const string change_tex = "change_tex";
    public const string activeate_ingame_panel = "activeate_ingame_panel";
    public const string bombard_enemies = "bombard_enemies";
    public const string consume_rocket = "consume_rocket";
    public const string calculate_variable_values = "calculate_variable_values";
    public const string respwan_player = "respwan_player";
}

/// <summary>Saved keys that more than one component reads or writes.</summary>
public static class SavedKeys
{
    /// <summary>Radio subtitles: 1 on (also when absent), 0 off.</summary>
    public const string subtitles_on = "subtitles_on";
}

/// <summary>The scenes the game moves between.</summary>
public static class SceneNames
{
    /// <summary>
    /// Install sets no required tags for this scene, unlike the other two.
    /// </summary>
    public const string preload = "preload";
    public const string main_menu = "main_menu";
    /// <summary>
    /// The one scene whose constant is named differently from its value. Install passes the value
    /// to RequireTags, so if the scene is renamed this text must follow, or the required mission
    /// tags stay attached to the old name.
    /// </summary>
    public const string mission = "assult_scene";
}

/// <summary>
/// The game's named input buttons and their desktop keys, bound when the game's assembly loads
/// (the engine binds only the general ones: fire, submit, cancel and the like).
/// </summary>
public static class Buttons
{
    /// <summary>
    /// A name gets its keys only in Bind below; a constant without a call there has none from this
    /// class. Content also writes these names, in key_shortcut.button_name, so a changed value has
    /// to be changed there too.
    /// </summary>
    public const string Scope = "Scope";
    public const string Aim = "Aim";
    public const string Reload = "Reload";
    public const string Pause = "Pause";
    public const string Rocket = "Rocket";
    public const string AirStrike = "AirStrike";
    public const string MedKit = "MedKit";
    public const string RocketKit = "RocketKit";
    public const string Duck = "Duck";
    public const string ZoomIn = "ZoomIn";
    public const string ZoomOut = "ZoomOut";

    internal static void Bind()
    {
        // Key.Mouse1 stands in this list and in the one for Aim, so pressing it raises both
        // buttons together, while Z raises Scope alone.
        InputBindings.Bind(Scope, [Key.Z, Key.Mouse1], []);
        InputBindings.Bind(Aim, [Key.Mouse1], []);
        InputBindings.Bind(Reload, [Key.R], []);
        InputBindings.Bind(Pause, [Key.Escape, Key.P], []);
        InputBindings.Bind(Rocket, [Key.Q], []);
        InputBindings.Bind(AirStrike, [Key.Alpha1], []);
        InputBindings.Bind(MedKit, [Key.Alpha2], []);
        InputBindings.Bind(RocketKit, [Key.Alpha3], []);
        InputBindings.Bind(Duck, [Key.C], []);
        // On a US keyboard the equals key also carries the plus sign, so zooming in needs no
        // Shift.
        InputBindings.Bind(ZoomIn, [Key.Equals, Key.KeypadPlus], []);
        InputBindings.Bind(ZoomOut, [Key.Minus, Key.KeypadMinus], []);
    }
}

/// <summary>What the content loader checks the game's scenes and templates against.</summary>
static class VocabularySetup
{
    /// <summary>The mission scene's objects that nearly every mission component finds by tag.</summary>
    public static readonly string[] MissionSceneTags = [Tags.ingamegui, Tags.Player, Tags.MainCamera, Tags.enemy_spawner, Tags.gun];

    /// <summary>The main menu's camera (clicks play on it) and the armoury the upgrade bars report to.</summary>
    public static readonly string[] MainMenuSceneTags = [Tags.MainCamera, Tags.Weapon_Selection];

#pragma warning disable CA2255 // the game declares its vocabulary as its assembly loads, before any content is read
    /// <summary>
    /// The runtime runs this once, before the first use of a method or static field of the
    /// assembly, and no game code calls it. The attribute demands a static, parameterless, void
    /// method reachable within the assembly, so it cannot be made private. An exception thrown here
    /// surfaces at that first use, far from its cause.
    /// </summary>
    [ModuleInitializer]
    internal static void Install()
    {
        Buttons.Bind();
        // DeclareTags says which tags may appear, RequireTags which ones a named scene must have:
        // ingamegui, Player, MainCamera, enemy_spawner and gun in the mission, MainCamera and
        // Weapon_Selection in the main menu. Keep the required tags a subset of Tags.All, or a
        // scene would be asked for a tag that is not declared.
        SceneVocabulary.Default.DeclareTags(Tags.All).RequireTags(SceneNames.mission, MissionSceneTags).RequireTags(SceneNames.main_menu, MainMenuSceneTags);
        // typeof and nameof tie the registration to the real class and field, so renaming either
        // without updating this line stops the build instead of quietly losing the check on
        // button_name.
        ContentNames.Register(typeof(key_shortcut), nameof(key_shortcut.button_name), new ContentNameAttribute(NameKind.Button));
    }
#pragma warning restore CA2255
}
