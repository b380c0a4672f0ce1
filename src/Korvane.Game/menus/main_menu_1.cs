using Korvane.Engine;
using Korvane.Engine.Animation;
using Korvane.Engine.Device;

namespace Korvane.Game;

/// <summary>
/// The main menu's panel switcher: language choice on first launch, the main panel, settings,
/// level selection with its header, the armoury, the store and the leave flow. Each handler hides
/// the panel it leaves and shows the one it opens; buttons call them by name.
/// Designer fields: every panel reference below.
/// </summary>
public class main_menu_1 : Component
{
    public GameObject? languages_panel;
    /// <summary>The mission group shown on the level-selection screen; nothing changes it.</summary>
    public static int mission_no { get => LaunchState.Current.mission_no; set => LaunchState.Current.mission_no = value; }
    /// <summary>The preload scene's switch that sets the country rule aside (off until that scene exists).</summary>
    public static bool ignore_country { get => LaunchState.Current.ignore_country; set => LaunchState.Current.ignore_country = value; }
    public GameObject? level_selection_panel;
    public GameObject? setting_menu_panel;
    public GameObject? main_menu_panel;
    public GameObject? Weapon_Selection;
    public GameObject? rate_us_panel;
    public GameObject? header_panel;
    public GameObject? store_panel;
    [Transient] public int level_no;
    [Transient] public int levels_unlocked = 1;
    [Transient] public bool once;
    public GameObject? want_to_rate;
    /// <summary>The loading screen that "next" and the store's play use to start the mission.</summary>
    public GameObject? loading_panel;

    protected override void Awake()
    {
        game_data.is_game_end = false;
        // Sixty frames a second: the window runs at the screen's rate already.
    }

    protected override void Start()
    {
        Prefs.CreateIfAbsent("levels_unlocked", 1);
        Prefs.SetString("like_game", "yes");
        levels_unlocked = Prefs.GetInt("levels_unlocked");

        if (GameManager1.make_weapon_selection)
        {
            GameManager1.make_weapon_selection = false;
            languages_panel?.SetActive(false);
            main_menu_panel?.SetActive(false);
            level_selection_panel?.SetActive(true);
            header_panel?.SetActive(true);
        }
        else if (Prefs.GetString("which_country") == "Pakistan" && !ignore_country)
        {
            languages_panel?.SetActive(false);
            main_menu_panel?.SetActive(true);
        }
        else if (Prefs.HasKey("language_selected"))
        {
            languages_panel?.SetActive(false);
            main_menu_panel?.SetActive(true);
        }
        else
        {
            Prefs.SetInt("language_selected", 1);
            languages_panel?.SetActive(true);
            main_menu_panel?.SetActive(false);
        }
        // The screen stays awake and in landscape on the desktop on its own.
        show_values.refresh_all(World);
    }

    // ---- panels ----

    public void language_selection_panel(int lang_id)
    {
        Prefs.SetInt("language_selected", lang_id);
        Language_Changer_Manager.Instance?.language_has_been_changed();
        languages_panel?.SetActive(false);
        main_menu_panel?.SetActive(true);
        click();
    }

    public void language_change()
    {
        languages_panel?.SetActive(true);
        main_menu_panel?.SetActive(false);
        click();
    }

    public void play_btn_presssed()
    {
        main_menu_panel?.SetActive(false);
        level_selection_panel?.SetActive(true);
        header_panel?.SetActive(true);
        click();
    }

    public void setting_btn_pressed()
    {
        main_menu_panel?.SetActive(false);
        setting_menu_panel?.SetActive(true);
        click();
    }

    public void back_of_setting_pressed()
    {
        setting_menu_panel?.SetActive(false);
        main_menu_panel?.SetActive(true);
        click();
    }

    /// <summary>A level button: only a playable level (1 to "levels_unlocked") opens the armoury.</summary>
    public void level_btn_pressed(int level_no_pressed)
    {
        int unlocked = Prefs.GetInt("levels_unlocked", 1);
        if (level_no_pressed < 1 || level_no_pressed > Math.Max(1, unlocked))
        {
            GameLog.Info("level " + level_no_pressed + " is locked");
            click();
            return;
        }
        level_no = level_no_pressed;
        GameManager.level_no = level_no_pressed;
        level_selection_panel?.SetActive(false);
        header_panel?.SetActive(false);
        Weapon_Selection?.SetActive(true);
        click();
    }

    public void play_level_pressed()
    {
        level_selection_panel?.SetActive(false);
        header_panel?.SetActive(false);
        Weapon_Selection?.SetActive(true);
        click();
    }

    public void back_of_level_selection_pressed()
    {
        level_selection_panel?.SetActive(false);
        header_panel?.SetActive(false);
        main_menu_panel?.SetActive(true);
        click();
    }

    public void store_open()
    {
        if (store_panel != null && !store_panel.ActiveSelf) store_panel.SetActive(true);
        click();
    }

    // ---- leaving ----

    public void exit()
    {
        rate_us_panel?.SetActive(true);
        click();
    }

    public void exit_rate()
    {
        int answer = Prefs.GetInt("yes_no_rate_us");
        if (!once && answer == -1)
        {
            want_to_rate?.SetActive(true);
            once = true;
        }
        else if (answer == 1) rate_us_panel?.SetActive(true);
        else quit();
        click();
    }

    public void yes_or_no(int temp)
    {
        if (temp == 0)
        {
            want_to_rate?.SetActive(false);
            Prefs.SetInt("yes_no_rate_us", 0);
            quit();
        }
        else if (temp == 1)
        {
            want_to_rate?.SetActive(false);
            Prefs.SetInt("yes_no_rate_us", 1);
            rate_us_panel?.SetActive(true);
        }
        click();
    }

    /// <summary>Close on the leave dialogs: the dialogs go, the main panel stays.</summary>
    public void close_dialogs()
    {
        want_to_rate?.SetActive(false);
        rate_us_panel?.SetActive(false);
        click();
    }

    public void show_pop_up() => rate_us_panel?.SetActive(true);

    public void quit() => DeviceServices.Of(World).Quit();

    // ---- outbound ----

    public void rate_us_btn_pressed()
    {
        Prefs.SetInt("rate_us_pressed", 1);
        open(links.rate_us_link);
    }

    public void more_game_pressed() => open(links.more_games_link);
    public void open_more_games1() => open(links.more_games_link1);
    public void privacy() => open(links.privacy_link);
    public void Fb_open() => open(links.fb_link);

    /// <summary>Share the game: the text goes where the platform's share puts it.</summary>
    public void share_game()
    {
        DeviceServices.Of(World).Share("Korvane", "Real awesome game", "Try this game as a challenge " + links.rate_us_link);
        click();
    }

    /// <summary>The first store's page of another app; an id that is not a plain package name opens nothing.</summary>
    public void open_link(string pkg_id)
    {
        if (!links.is_package_id(pkg_id)) { GameLog.Info("not opened: '" + pkg_id + "' is not an app id"); return; }
        DeviceServices.Of(World).OpenUrl(links.android_store_prefix + pkg_id);
    }

    public void set_player_prefs()
    {
        Prefs.CreateIfAbsent("total_coins", 10);
        Prefs.CreateIfAbsent("air_strike_count", 4);
        Prefs.CreateIfAbsent("medic_pack_count", 2);
        Prefs.CreateIfAbsent("rocket_count", 0);
        Prefs.CreateIfAbsent("rate_us_pressed", 0);
    }

    void open(string url)
    {
        DeviceServices.Of(World).OpenUrl(url);
        click();
    }

    void click() => FindWithTag(Camera.MainCameraTag)?.SendMessage(Messages.Click, SendOptions.DontRequireReceiver);
}
