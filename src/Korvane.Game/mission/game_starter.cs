using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// The level starter of the mission scene. At creation it places the environment variant of
/// the current level, which moves the player to its start point, and spawns the level's first
/// enemies; when enabled it freezes the game behind the start panel; <see cref="start_the_game"/>
/// (the start button) lets play begin.
/// Designer fields: the enemy templates (indexed by the variant's <c>level_elements</c>), one
/// environment template and placement per level number (entry 0 unused), the start panel, its
/// level text, the tips panel, the objects hidden until play begins, and the player rig.
/// </summary>
public class game_starter : Component
{
    public float native_width = 1280f;
    public float native_height = 800f;
    public bool is_game_started;
    public int level_no;
    [Transient] public InGameGUI? gui_script;
    [Transient] public bool once_called;
    public bool play_it_is;
    public GameObject?[] prefabs_enemy_objs = [];
    // One level's environment is used per mission: each is built when the level is placed.
    [BuiltOnUse] public GameObject?[] env_array = [];
    public Transform?[] env_array_pos = [];
    public Text? level_show_text;
    /// <summary>The start panel's operation name and task, written from the level's briefing.</summary>
    public Text? operation_text, task_text;
    [Transient] public level_briefing? briefing;
    public GameObject? start_panel;
    public GameObject? tips_panel;
    public GameObject?[] start_objs = [];
    public GameObject? player;
    [Transient] public GameObject? ads_obj;

    /// <summary>The variant placed for this mission, when there is one.</summary>
    [Transient] public array_start_pos? start_positions;

    /// <summary>
    /// The level a mission plays: 0 (none chosen) or anything negative is 1, and so is a level
    /// the scene has no environment slot for (<paramref name="env_count"/> slots, entry 0 unused).
    /// </summary>
    public static int normalised_level(int level, int env_count)
    {
        if (level < 1) level = 1;
        if (level >= env_count) level = 1;
        return level;
    }

    protected override void Awake()
    {
        gui_script = FindWithTag(Tags.ingamegui)?.GetComponent<InGameGUI>();
        ads_obj = FindWithTag(Tags.ads_obj);

        GameManager.level_start_count += 1;
        if (GameManager.level_start_count % 2 == 0 && ads_obj != null)
            ads_obj.SendMessage(Messages.check_more_inst_images, SendOptions.DontRequireReceiver);

        Prefs.SetInt("run", 0);

        if (play_it_is) return;

        int level = GameManager.level_no < 1 ? 1 : GameManager.level_no;
        if (level >= env_array.Length)
        {
            GameLog.Info("level number is greater than what we have made");
            level = 1;
        }
        GameManager.level_no = level;
        level_no = level;

        var env = level < env_array.Length ? env_array[level] : null;
        if (env == null) return;

        var place = level < env_array_pos.Length ? env_array_pos[level] : null;
        var spawned = Instantiate(env, place?.Position ?? Vector3.Zero, place?.Rotation ?? Quaternion.Identity);
        start_positions = spawned.GetComponent<array_start_pos>();
        briefing = spawned.GetComponent<level_briefing>();

        bool is_static = start_positions != null && start_positions.is_static;
        // The rides and the hover seat live on the player rig; either may be absent. A moving level
        // rides the boat when it lays out a boat circuit, the helicopter otherwise; every other ride
        // stays off, so none goes looking for a circuit the level does not have.
        bool boat = !is_static && FindWithTag(Tags.boat_wandering_pos) != null;
        var rig = player ?? FindWithTag(Tags.Player);
        set_enabled(rig, "bird_movement_1", !is_static && !boat);
        set_enabled(rig, "bird_movement_Boat", boat);
        set_enabled(rig, "heli_static_movement", is_static);

        if (start_positions != null) spawn_first_enemies(start_positions);
    }

    void spawn_first_enemies(array_start_pos starts)
    {
        var points = starts.array_enemy_pos ?? [];
        var elements = starts.level_elements ?? [];
        if (elements.Length == 0) return;
        if (points.Length == 0)
        {
            // Nowhere to stand: better no opening enemies than a broken start.
            GameLog.Info("no start points for the enemies of this level; none placed");
            return;
        }
        int d = Random.Range(0, points.Length);
        foreach (int k in elements)
        {
            if (k < 0 || k >= prefabs_enemy_objs.Length || prefabs_enemy_objs[k] == null)
            {
                GameLog.Info("see your input regarding generation of the enemies");
                continue;
            }
            var at = points[d]?.Position ?? Vector3.Zero;
            var enemy = Instantiate(prefabs_enemy_objs[k]!, at, Quaternion.Identity);
            if (k == 0) enemy.SendMessage(Messages.my_spawn_id, d);
            d = (d + 1) % points.Length;
        }
    }

    static void set_enabled(GameObject? rig, string component, bool on)
    {
        if (rig == null) return;
        foreach (var c in rig.Components)
            if (c.GetType().Name == component) c.Enabled = on;
    }

    protected override void OnEnable()
    {
        if (gui_script != null) gui_script.Mode = -1;
        if (is_game_started) return;
        is_game_started = true;
        Time.TimeScale = 0f;
    }

    protected override void Start()
    {
        ads_obj = FindWithTag(Tags.ads_obj);
        gui_script ??= FindWithTag(Tags.ingamegui)?.GetComponent<InGameGUI>();
        if (gui_script != null) gui_script.Mode = -1;
        GameManager.soldier_killed = 0;
        gui_script?.update_soldier_killed();
        foreach (var o in start_objs) o?.SetActive(false);
        if (level_show_text != null) level_show_text.Value = "LEVEL " + GameManager.level_no;
        if (briefing != null)
        {
            if (operation_text != null && briefing.operation.Length > 0) operation_text.Value = briefing.operation;
            if (task_text != null && briefing.task.Length > 0) task_text.Value = briefing.task;
        }
        if (GameManager.level_no != 1) gui_script?.show_ad_without_date_checker("");
    }

    /// <summary>The start button: play begins, once.</summary>
    public void start_the_game()
    {
        if (once_called) return;
        once_called = true;
        gui_script?.Hide_Banner();
        Time.TimeScale = 1f;
        if (gui_script != null) gui_script.Mode = 0;

        var tut = FindWithTag(Tags.tut_manager);
        if (tut != null) tut.SendMessage(Messages.custom_start);
        else GameLog.Info("tut_manager not found");

        gui_script?.permit_to_fire();

        var sound = FindWithTag(Tags.interactive_sound);
        if (sound != null && (Random.Range(0, 2) == 0 || GameManager.level_no == 1))
            sound.SendMessage(Messages.play_kill_them_all);

        foreach (var o in start_objs) o?.SetActive(true);
        // On a fresh level 1 the tutorial teaches the controls; the tip would cover its hint.
        tips_panel?.SetActive(GameManager.level_no == 1 && Prefs.GetInt(tutorial.tut_key) != 0);
        start_panel?.SetActive(false);
        Enabled = false;
        FindWithTag(Camera.MainCameraTag)?.SendMessage(Messages.play_click_sound);
    }
}
