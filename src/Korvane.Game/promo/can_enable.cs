using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// A promo button's gate: it hides its object before the release date (unless it ignores the
/// date) and in the excluded country (unless the country rule is switched off). The main menu's
/// change-language button ignores the date but follows the country rule.
/// Designer fields: is_language_changer_button, can_show_without_date.
/// </summary>
public class can_enable : Component
{
    public bool is_language_changer_button;
    public bool can_show_without_date;

    protected override void Start() => check();

    protected override void OnEnable() => check();

    void check()
    {
        if (!can_show_without_date && !is_language_changer_button && !read_date.dev_release) GameObject.SetActive(false);
        if (!main_menu_1.ignore_country && Prefs.GetString("which_country") == "Pakistan") GameObject.SetActive(false);
    }
}
