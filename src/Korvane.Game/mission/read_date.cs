using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The release-date gate: once today (universal time) is on or after the expected release date,
/// interstitials through the date-gated path may be shown (<see cref="dev_release"/>), and "dev_rel"
/// keeps the answer for later launches. While the player's country is not known yet (the promo
/// downloader has not looked it up) or is the excluded one, nothing is set or saved, unless the
/// country rule is switched off.
/// Designer fields: expected_date, expected_month, expected_year (28, 5, 2016).
/// </summary>
public class read_date : Component
{
    public static bool dev_release { get => LaunchState.Current.dev_release; set => LaunchState.Current.dev_release = value; }
    [Transient] public int date, month, year;
    public int expected_date = 28;
    public int expected_month = 5;
    public int expected_year = 2016;

    /// <summary>The country whose players never get the date-gated interstitials.</summary>
    public const string excluded_country = "Pakistan";

    protected override void Awake() => check_release();

    /// <summary>Decide the gate again (the preload's testing mode moves the expected year first).</summary>
    public void check_release()
    {
        Prefs.CreateIfAbsent("dev_rel", 0);
        if (Prefs.GetInt("dev_rel") != 0) { dev_release = true; return; }
        var today = Time.Now.ToUniversalTime();
        date = today.Day;
        month = today.Month;
        year = today.Year;
        bool released = year > expected_year
            || (year >= expected_year && month > expected_month)
            || (date >= expected_date && month >= expected_month && year >= expected_year);
        if (!released) { dev_release = false; return; }
        string country = Prefs.GetString("which_country");
        if (!preloadingscene.ignore_country && (country == excluded_country || country.Length == 0)) return;
        dev_release = true;
        Prefs.SetInt("dev_rel", 1);
    }
}
