using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// The armoury on the main menu: one weapon page shown at a time, stepping through them, buying
/// a locked weapon, handing the shown one to the mission and leaving. Weapons are numbered from
/// 1; entry 0 of the page arrays is not a weapon. Weapon 1 is always owned.
/// Designer fields: guns (page of weapon k at k), guns_active (its highlight), loading_panel,
/// not_enough_coinobj, level_sel_panel, store_panel.
/// </summary>
public class weapon_selection : Component
{
    [Transient] public int total_weapons = 3;
    [Transient] public int current_weapon;
    public static bool is_weapon_selection { get => LaunchState.Current.is_weapon_selection; set => LaunchState.Current.is_weapon_selection = value; }
    public GameObject?[] guns = [];
    public GameObject?[] guns_active = [];
    public GameObject? loading_panel;
    public GameObject? not_enough_coinobj;
    public GameObject? level_sel_panel;
    public GameObject? store_panel;
    /// <summary>Shows the shown weapon's name (optional).</summary>
    public Text? weapon_name_text;

    protected override void OnEnable()
    {
        total_weapons = Math.Max(1, guns.Length - 1);
        show_total_coins();
        choose_shown_weapon();
        not_enough_coinobj?.SetActive(false);
    }

    /// <summary>Show the selected weapon's page; a number with no page falls back to weapon 1.</summary>
    public void choose_shown_weapon()
    {
        int w = game_data.Instance.get_selected_weapon();
        foreach (var h in guns_active) h?.SetActive(false);
        if (w == 0) w = 1;
        if (w < 1 || w >= guns.Length)
        {
            GameLog.Info("guns number is wrongly selected");
            w = 1;
        }
        for (int k = 1; k < guns.Length; k++)
        {
            guns[k]?.SetActive(k == w);
            if (k < guns_active.Length) guns_active[k]?.SetActive(k == w);
        }
        current_weapon = w;
        Prefs.SetInt("current_weapon", w);
        show_name();
    }

    void show(int no)
    {
        if (guns.Length < 2) return;
        foreach (var h in guns_active) h?.SetActive(false);
        if (current_weapon >= 0 && current_weapon < guns.Length) guns[current_weapon]?.SetActive(false);
        current_weapon = no;
        guns[current_weapon]?.SetActive(true);
        if (current_weapon < guns_active.Length) guns_active[current_weapon]?.SetActive(true);
        Prefs.SetInt("current_weapon", current_weapon);
        not_enough_coinobj?.SetActive(false);
        show_name();
    }

    void show_name()
    {
        if (weapon_name_text == null) return;
        var page = page_of(current_weapon);
        weapon_name_text.Value = page?.weapon_title ?? "";
    }

    public guns? page_of(int weapon) => weapon >= 1 && weapon < this.guns.Length ? this.guns[weapon]?.GetComponent<guns>() : null;

    public void next_weapon_btn_click(int no)
    {
        show(no >= 1 && no <= total_weapons ? no : 1);
        click();
    }

    public void next_weapon_btn_click_2()
    {
        show(current_weapon + 1 > total_weapons ? 1 : current_weapon + 1);
        click();
    }

    public void prev_weapon_btn_click()
    {
        show(current_weapon - 1 < 1 ? total_weapons : current_weapon - 1);
        click();
    }

    /// <summary>
    /// Buy the shown weapon at its page's price. An owned weapon is only selected, for nothing.
    /// Not enough coins changes nothing but the notice, which names the coins missing.
    /// </summary>
    public void buy_weapon()
    {
        var page = page_of(current_weapon);
        if (page == null) { click(); return; }
        if (page.is_owned())
        {
            select_shown();
            click();
            return;
        }
        if (page.price < 0)
        {
            GameLog.Error("armoury: weapon " + current_weapon + " has no valid price");
            click();
            return;
        }
        int coins = Prefs.GetInt("total_coins");
        if (coins < page.price)
        {
            not_enough_notice.show_on(not_enough_coinobj, page.price - coins);
            click();
            return;
        }
        using (Prefs.Batch())
        {
            Prefs.SetInt("total_coins", coins - page.price);
            Prefs.SetInt("weapons_unlocked_" + current_weapon, 1);
            Prefs.SetInt("current_weapon", current_weapon);
            game_data.Instance.set_selected_weapon(current_weapon);
        }
        GameLog.Info("armoury: bought weapon " + current_weapon + " for " + page.price + " coins");
        foreach (var g in guns) g?.SetActive(false);
        choose_shown_weapon();
        show_values.refresh_all(World);
        click();
    }

    void select_shown()
    {
        game_data.Instance.set_selected_weapon(current_weapon);
        refresh_pages();
    }

    void refresh_pages()
    {
        foreach (var b in World.FindObjectsOfType<equip_weapon_buttons>()) b.refresh();
        page_of(current_weapon)?.refresh();
    }

    /// <summary>The shown weapon becomes the selected one, its upgrade levels with it.</summary>
    public void set_game_data_values()
    {
        int n = current_weapon < 1 ? 1 : current_weapon;
        var data = game_data.Instance;
        data.set_selected_weapon(n);
        data.ist_clip_size = Prefs.GetInt("weapon_" + n + "_clipsize");
        data.ist_damage = Prefs.GetInt("weapon_" + n + "_damage");
        data.zoom = Prefs.GetInt("weapon_" + n + "_stability");
    }

    /// <summary>Into the mission with the shown weapon, when the player owns it.</summary>
    public void next_pressed()
    {
        var page = page_of(current_weapon);
        if (page != null && !page.is_owned())
        {
            // A locked weapon cannot be taken into the mission: the selected one goes instead.
            choose_shown_weapon();
            click();
            return;
        }
        set_game_data_values();
        GameObject.SetActive(false);
        loading_panel?.SetActive(true);
        click();
        loading_panel?.SendMessage(Messages.start_loading, SceneNames.mission);
    }

    public void back_pressed()
    {
        GameObject.SetActive(false);
        level_sel_panel?.SetActive(true);
        click();
    }

    public void open_store() => store_panel?.SetActive(true);

    /// <summary>The balance on the panel is a counter display: it reads the saved coins again.</summary>
    public void show_total_coins() => show_values.refresh_all(World);

    public void rate_us_pressed() => click();
    public void Hide_Banner() { }
    public void Show_Banner() { }
    public void upgrade_weapon(int no) { }
    public void back_of_upgrade() { }

    void click() => FindWithTag(Camera.MainCameraTag)?.SendMessage(Messages.Click, SendOptions.DontRequireReceiver);
}
