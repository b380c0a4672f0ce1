using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Engine.Ads;

namespace Korvane.Game;

/// <summary>
/// The mission's screen controller, on the HUD object (tag "ingamegui") beside the referee.
/// It keeps the play mode (<see cref="Mode"/>: −1 not started, 0 playing, 1 paused, 2 ended)
/// that enemies and the look consult, shows health, armour, kills and consumables, runs the
/// pause menu and the consumable buttons, the rocket launcher's notices, and the end panels.
/// Every panel and text is scene data; buttons are bound to the handlers named *_pressed.
/// </summary>
public partial class InGameGUI : Component
{
    public Text? current_coins_are;
    public GameObject? hud_canvas;
    public GameObject? game_starter;
    public static int rate_us_iterator { get => LaunchState.Current.rate_us_iterator; set => LaunchState.Current.rate_us_iterator = value; }
    public static int ads_counter { get => LaunchState.Current.ads_counter; set => LaunchState.Current.ads_counter = value; }
    public float native_width = 1280f;
    public float native_height = 800f;
    [Transient] public bool is_game_ended;
    [Transient] public bool game_status;
    [Transient] public int soldier_killed, infantry_units_killed, heli_destroyed;
    [Transient] public int total_coins;
    [Transient] public int player_health = 100;
    [Transient] public int level_no;
    public int failure_rand;
    public string[] failure_string =
    [
        "Losing health too soon?\nGet a med kit and last longer!",
        "Out of major firepower?\nVisit the armory to get blasting\n at it again!",
        "Protect yourself from bullets\n with this Kevlar coated armor",
        "Feeling overwhelmed?\nOrder in the airforce to \n eliminate the resistance",
    ];
    [Transient] public int total_air_strikes, total_shields, total_medic_packs, total_rocket_pack;
    /// <summary>The consumables controller's object (tag "store_item_controller"), when the scene has one.</summary>
    [Transient] public GameObject? store_controller;
    [Transient] public int shield_value;
    [Transient] public store? store_script;
    [Transient] public int last_saved_missile_count;
    public int store_random_help_index;
    [Transient] public GameManager? manager_script;
    [Transient] public GameObject? ads_obj;
    public bool loading;
    public GameObject? rocket_launcher_obj;
    [Transient] public int total_level_rockets;
    [Transient] public int Mode;
    public int rocket_remaining;
    public bool should_show_crosshair, red_cross_hair;
    [Transient] public bool can_fire;
    [Transient] public bool should_show_rate_us;
    public GameObject? loading_obj;
    public GameObject? zoom_btn;
    public GameObject? store_panel;
    public GameObject? ingame_penel;
    public GameObject? pause_panel;
    public GameObject? level_success_panel, level_fail_panel, level_respwan_panel;
    public GameObject? rate_us_panel, rate_us_check, scrath_panel;
    public Text? air_strike_count, medi_kit_count, health_value_count, enemies_killed_count, armour_value_count;
    public GameObject? armour_label;
    public GameObject? share_us_panel, share_added_coins, doubled_panel;
    public Text? double_coins_text, game_end_total_coins, game_end_enimies_killed_count, game_end_headshot_count;
    public GameObject? not_enough_panel;
    public GameObject? but, rocket_sprite, gunner_sprite, rocket_count_left, cross, red_health, blue_health;
    public GameObject? out_of_rockets;
    public Text? rocket_count;
    public Image? health_img;
    [Transient] public GameObject? player;
    public bool rate_once;
    public Image? respwan_image_fill;
    public float speed_of_image_filling = 0.5f;
    public float respwan_image_fill_time;
    public float respwan_image_total_fill_time = 10f;
    public bool can_fill_respwan_image;
    public GameObject? ad_not_available_panel;

    /// <summary>Coins the rocket kit asks for (it costs nothing yet; the balance only has to reach it).</summary>
    public const int rocket_kit_price = 750;
    /// <summary>Rockets the kit guarantees.</summary>
    public const int rocket_kit_rockets = 3;

    // ---- creation and start ----

    protected override void Awake()
    {
        Mode = 0;
        player_health = 100;
        fill(health_img, 1f);
        player = FindWithTag(Tags.Player);
        // The screen stays on and in landscape on its own on the desktop.
    }

    protected override void Start()
    {
        store_controller = FindWithTag(Tags.store_item_controller);
        level_no = GameManager.level_no;
        Prefs.SetString("like_game", "yes");
        total_level_rockets = enemy_spawner.max_rockets;
        last_saved_missile_count = Prefs.GetInt("saved_missiles", 0);
        manager_script = GetComponent<GameManager>();
        store_script = GetComponent<store>();
        can_fire = false;
        ads_obj = FindWithTag(Tags.ads_obj);
        player ??= FindWithTag(Tags.Player);
        Prefs.CreateIfAbsent("video_watched", 0);
        update_soldier_killed();
        health_changes(0);
    }

    // ---- health and kills ----

    /// <summary>The player's accumulated damage; health shown is 100 minus it, anything above 100 is armour.</summary>
    public void health_changes(int d)
    {
        int health = 100 - d;
        fill(health_img, Math.Clamp(health / 100f, 0f, 1f));
        shield_value = 0;
        if (health > 100)
        {
            shield_value = health - 100;
            health = 100;
            armour_label?.SetActive(true);
            show(armour_value_count, NumberText.Of(shield_value));
        }
        else
        {
            if (health < 0) health = 0;
            armour_label?.SetActive(false);
        }
        player_health = health;
        show(health_value_count, NumberText.Of(health));
    }

    public void update_soldier_killed()
    {
        var text = NumberText.Of(GameManager.soldier_killed);
        show(enemies_killed_count, text);
        show(game_end_enimies_killed_count, text);
    }

    // ---- pause menu ----

    public void pause_pressed()
    {
        // Only play pauses: paused behind the start panel or on the end screen, resume would set
        // time running and Mode 0 and skip the start or bring an ended mission back.
        if (Mode != 0) return;
        show_banner();
        show_ad_without_date_checker("");
        hud_canvas?.SetActive(false);
        Time.TimeScale = 0f;
        Mode = 1;
        ingame_penel?.SetActive(false);
        pause_panel?.SetActive(true);
        click();
    }

    public void resume_pressed()
    {
        Hide_Banner();
        hud_canvas?.SetActive(true);
        Time.TimeScale = 1f;
        Mode = 0;
        ingame_penel?.SetActive(true);
        pause_panel?.SetActive(false);
        click();
    }

    public void restart_pressed()
    {
        hud_canvas?.SetActive(false);
        Time.TimeScale = 1f;
        loading_obj?.SetActive(true);
        game_data.is_game_end = false;
        click();
        loading_obj?.SendMessage(Messages.start_loading_loaded);
    }

    public void home_pressed()
    {
        hud_canvas?.SetActive(false);
        Time.TimeScale = 1f;
        loading_obj?.SetActive(true);
        game_data.is_game_end = false;
        click();
        loading_obj?.SendMessage(Messages.start_loading, SceneNames.main_menu);
    }

    // ---- consumables ----

    public void air_strike_pressed()
    {
        if (total_air_strikes > 0)
        {
            controller(Messages.bombard_enemies);
            FindWithTag(Camera.MainCameraTag)?.SendMessage(Messages.play_request_air_strike, SendOptions.DontRequireReceiver);
        }
        else open_store(store_air_strike_tab);
        click();
    }

    public void medic_kit_pressed()
    {
        if (total_medic_packs > 0) controller(Messages.use_medic_kit);
        else open_store(store_medic_tab);
        click();
    }

    public void rocket_kit_pressed()
    {
        if (Prefs.GetInt("total_coins") >= rocket_kit_price)
        {
            // Rockets the player already owns are kept; the kit only tops the stock up to three.
            int rockets = Math.Max(Prefs.GetInt("rocket_count"), rocket_kit_rockets);
            Prefs.SetInt("rocket_count", rockets);
            total_rocket_pack = rockets;
            show(rocket_count, NumberText.Of(rockets));
            FindWithTag(Tags.gun)?.SendMessage(Messages.update_rocket);
        }
        else
        {
            Time.TimeScale = 0f;
            not_enough_notice.show_on(not_enough_panel, rocket_kit_price - Prefs.GetInt("total_coins"));
        }
        click();
    }

    /// <summary>OK on the not-enough-coins notice: back to where the game was.</summary>
    public void not_enough_ok_pressed()
    {
        not_enough_panel?.SetActive(false);
        if (Mode == 0) Time.TimeScale = 1f;
        click();
    }

    public void rocket_used()
    {
        if (total_rocket_pack > 0) controller(Messages.consume_rocket);
    }

    public void duck_pressed()
    {
        FindWithTag(Tags.Player)?.SendMessage(Messages.DuckBehavior);
        click();
    }

    /// <summary>The duck button; shown only while the player stands at a stop with cover to duck into.</summary>
    public GameObject? duck_button;
    DuckManager? duck;

    protected override void LateUpdate()
    {
        if (duck_button == null) return;
        if (duck == null || !duck.IsAlive) duck = player != null ? player.GetComponent<DuckManager>() : null;
        bool can_duck = duck != null && duck.can_duck;
        if (duck_button.ActiveSelf != can_duck) duck_button.SetActive(can_duck);
    }

    public void set_items_gui_values(int air_strikes, int medic_packs, int shields, int rockets)
    {
        total_air_strikes = air_strikes;
        total_medic_packs = medic_packs;
        total_shields = shields;
        total_rocket_pack = rockets;
        show(air_strike_count, NumberText.Of(air_strikes));
        show(medi_kit_count, NumberText.Of(medic_packs));
    }

    /// <summary>The store's tabs for what ran out.</summary>
    const int store_medic_tab = 1, store_air_strike_tab = 2;

    void open_store(int tab)
    {
        store_panel?.SetActive(true);
        // The store opens on the page of what ran out.
        store_panel?.GetComponent<store_selection>()?.button_item_clicked(tab);
        hud_canvas?.SetActive(false);
        store_panel?.SendMessage(Messages.set_prev_panel, ingame_penel);
        ingame_penel?.SetActive(false);
    }

    void controller(string call) => store_controller?.SendMessage(call);

    // ---- rocket launcher display ----

    public void update_rocket_value(int n)
    {
        if (n > 0) out_of_rockets?.SetActive(false);
        show(rocket_count, NumberText.Of(n));
    }

    public void rocket_finished() => enbale_out_of_rocket();

    public void enbale_out_of_rocket()
    {
        show(current_coins_are, Prefs.GetInt("total_coins").ToString());
        out_of_rockets?.SetActive(true);
    }

    public void disbale_out_of_rocket() => out_of_rockets?.SetActive(false);

    public void check_for_rockets()
    {
        int saved = Prefs.GetInt("saved_missiles");
        GameLog.Info("saved_missiles " + saved);
        Prefs.SetInt("saved_missiles", Math.Min(saved, rocket_remaining));
    }

    public void refresh_values() => controller(Messages.calculate_variable_values);

    // ---- around the gun's runs ----

    public void deactive_ingame_panel() => ingame_penel?.SetActive(false);

    public void activeate_ingame_panel()
    {
        var starter = game_starter?.GetComponent<Korvane.Game.game_starter>();
        if (starter != null && starter.once_called) ingame_penel?.SetActive(true);
    }

    /// <summary>Fire is allowed 0.3 s after the start button.</summary>
    public void permit_to_fire() => Invoke(nameof(allow_fire), 0.3f);

    void allow_fire() => can_fire = true;

    // ---- adverts ----
    // Through the advert platform; the end half of this class lives in InGameGUI_end.cs.

    public void show_ad_without_date_checker(string name) =>
        AdvertPlatform.Of(World).ShowInterstitial(string.IsNullOrEmpty(name) ? null : name);

    public void Hide_Banner() => AdvertPlatform.Of(World).HideBanner();

    void show_banner() => AdvertPlatform.Of(World).ShowBanner(BannerPosition.Bottom, BannerSize.SmartBanner);

    // ---- helpers ----

    void click() => FindWithTag(Camera.MainCameraTag)?.SendMessage(Messages.play_click_sound);

    static void show(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }

    static void fill(Image? image, float amount)
    {
        if (image != null) image.FillAmount = amount;
    }
}
