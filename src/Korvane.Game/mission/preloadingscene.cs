using Korvane.Engine;
using Korvane.Engine.Ads;
using Korvane.Engine.Device;

namespace Korvane.Game;

/// <summary>
/// The app's first scene: seeds a fresh installation's saved values, asks for the advertising
/// consent when the player has not answered yet (the answer is the player's own: nothing is
/// recorded until a button of <c>dialog</c> is pressed), starts the advert platform and loads
/// "main_menu" in the background while <c>loading_panel</c>'s bar (<see cref="fake_loading"/>)
/// runs; the bar lets the menu in when it is full.
/// Designer fields: can_show_direct_rate_us, can_ignour_country, doNotIncreaseCoins,
/// doNotAlterDateChecker (the last three only in a development build), ads_obj, loading_panel,
/// dialog, date_checker, default_coins, load_failed.
/// </summary>
public class preloadingscene : Component
{
    public bool can_show_direct_rate_us;
    /// <summary>Switches off the country rule of the advert gates; set from <see cref="can_ignour_country"/> at start.</summary>
    public static bool ignore_country { get => LaunchState.Current.ignore_country; set => LaunchState.Current.ignore_country = value; }
    public bool can_ignour_country;
    public bool doNotIncreaseCoins;
    public bool doNotAlterDateChecker;
    public GameObject? ads_obj;
    public GameObject? loading_panel;
    public GameObject? dialog;
    [Transient] public SceneLoadOperation? asyncOperation;
    public GameObject? date_checker;
    public int default_coins = FirstLaunch.DefaultCoins;
    /// <summary>The saved values were seeded just now: a fresh installation.</summary>
    [Transient] public bool first_launch;
    /// <summary>The scene loaded behind the bar.</summary>
    public string next_scene = SceneNames.main_menu;
    /// <summary>Shown when the scene behind the bar cannot be loaded (the scene manager logs why).</summary>
    public GameObject? load_failed;

    protected override void Awake()
    {
        if (DeviceServices.Of(World).IsDevelopmentBuild) testing_mode();
        else
        {
            can_ignour_country = false;
            default_coins = FirstLaunch.DefaultCoins;
        }
    }

    protected override void Start()
    {
        // Nothing is granted on the player's behalf: consent is recorded by yes_consent alone.
        ignore_country = can_ignour_country;
        first_launch = !Prefs.HasKey("total_coins");
        FirstLaunch.Seed(Settings, default_coins, can_show_direct_rate_us);
        show_values.refresh_all(World);
        var scenes = World.GetOrAddSystem<SceneManager>();
        asyncOperation = scenes.LoadSceneAsync(next_scene);
        asyncOperation.AllowSceneActivation = false;
        if (AdvertPlatform.Of(World).Consent == AdConsent.Unknown)
        {
            loading_panel?.SetActive(false);
            dialog?.SetActive(true);
            Log.Info("preload: asking for the advertising consent");
        }
        else start_platform();
    }

    /// <summary>The consent dialog's buttons: 1 the player agrees, 0 declines.</summary>
    public void yes_consent(int choice)
    {
        AdvertPlatform.Of(World).SetConsent(choice != 0);
        Log.Info("preload: advertising consent " + (choice != 0 ? "granted" : "declined") + " by the player");
        start_platform();
        FindWithTag(Camera.MainCameraTag)?.SendMessage(Messages.Click, SendOptions.DontRequireReceiver);
    }

    /// <summary>The menu will not come: say so rather than leave a full bar standing.</summary>
    public void show_failure()
    {
        loading_panel?.SetActive(false);
        load_failed?.SetActive(true);
    }

    void start_platform()
    {
        dialog?.SetActive(false);
        var ads = AdvertPlatform.Of(World);
        if (!ads.IsInitialized) ads.Initialize();
        loading_panel?.SetActive(true);
    }

    void testing_mode()
    {
        // The country rule is off before the gate is asked again: the gate holds back while the
        // country is unknown, which a development build sets aside.
        can_ignour_country = true;
        ignore_country = true;
        var checker = date_checker?.GetComponent<read_date>();
        if (checker != null && !doNotAlterDateChecker)
        {
            checker.expected_year = 2010;
            checker.check_release();
        }
        default_coins = doNotIncreaseCoins ? 20 : 999999;
    }
}
