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
    public static bool is_weapon_selection;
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

    public void show_total_coins()
    {
        Prefs.GetInt("total_coins");
        show_values.refresh_all(World);
    }

    public void rate_us_pressed() => click();
    public void Hide_Banner() { }
    public void Show_Banner() { }
    public void upgrade_weapon(int no) { }
    public void back_of_upgrade() { }

    void click() => FindWithTag(Camera.MainCameraTag)?.SendMessage(Messages.Click, SendOptions.DontRequireReceiver);
}

/// <summary>
/// One weapon's page: its number, price and locked or owned look. The price is this number; the
/// page's price label only shows it. Weapon 1 is owned from the start.
/// Designer fields: this_weapon_no, price, weapon_title, locked_obj, unlocked_obj, price_text.
/// </summary>
public class guns : Component
{
    public int this_weapon_no = 1;
    public GameObject? locked_obj;
    public GameObject? unlocked_obj;
    public int max_upgrade_limit = 5;
    [Transient] public string weapon_string = "";
    public int price;
    public string weapon_title = "";
    public Text? price_text;

    protected override void Awake()
    {
        weapon_string = this_weapon_no.ToString();
        Prefs.CreateIfAbsent("weapons_unlocked_" + this_weapon_no, 0);
        if (this_weapon_no == 1) Prefs.SetInt("weapons_unlocked_1", 1);
        if (price_text != null) price_text.Value = price.ToString();
    }

    protected override void OnEnable() => refresh();

    public bool is_owned() => this_weapon_no == 1 || Prefs.GetInt("weapons_unlocked_" + this_weapon_no) != 0;

    public void refresh()
    {
        bool owned = is_owned();
        locked_obj?.SetActive(!owned);
        unlocked_obj?.SetActive(owned);
    }
}

/// <summary>
/// "Equip" against "equipped" on an owned weapon's page, and the play button that only the
/// selected weapon's page shows.
/// Designer fields: equip_btn_obj, equiped_btn_obj, play_button.
/// </summary>
public class equip_weapon_buttons : Component
{
    public GameObject? equip_btn_obj;
    public GameObject? equiped_btn_obj;
    public GameObject? play_button;
    [Transient] public int my_weapon_no = -1;
    [Transient] public int weapon_no;

    protected override void Awake() => refresh();
    protected override void OnEnable() => refresh();

    public void btn_equip()
    {
        var armoury = GetComponentInParent<weapon_selection>();
        armoury?.set_game_data_values();
        foreach (var b in World.FindObjectsOfType<equip_weapon_buttons>()) b.refresh();
        FindWithTag(Camera.MainCameraTag)?.SendMessage(Messages.Click, SendOptions.DontRequireReceiver);
    }

    public void refresh()
    {
        if (World == null) return;
        weapon_no = game_data.Instance.get_selected_weapon();
        my_weapon_no = GetComponentInParent<guns>()?.this_weapon_no ?? -1;
        bool mine = weapon_no == my_weapon_no || (weapon_no == 0 && my_weapon_no == 1);
        equiped_btn_obj?.SetActive(mine);
        equip_btn_obj?.SetActive(!mine);
        play_button?.SetActive(mine);
    }
}

/// <summary>
/// One upgrade bar: one stat of one weapon with its level, fill, price and upgrade button.
/// Entry k of <see cref="upgrade_prices"/> is the price of reaching level k; a level past the
/// last price (or at <see cref="final_value"/>) is the top and hides the button.
/// Designer fields: inventory_name, weapon_number, initial_value, final_value, upgrade_prices,
/// upgrade_price_text, upgrade_btn, not_enough_coinobj, bar_image, percentage.
/// </summary>
public class inventory : Component
{
    public string inventory_name = "";
    public int weapon_number = 1;
    public int initial_value = 1;
    public int final_value = 3;
    public Text? upgrade_price_text;
    public GameObject? upgrade_btn;
    public GameObject? not_enough_coinobj;
    public Image? bar_image;
    public Text? percentage;
    public int[] upgrade_prices = [];
    [Transient] public string weapon_name = "";
    [Transient] public int next_invent_no;
    /// <summary>The price of the next level, or −1 at the top.</summary>
    [Transient] public int next_price = -1;

    public const string upgraded_text = "UPGRADED";

    protected override void Awake()
    {
        weapon_name = "weapon_" + weapon_number + "_" + inventory_name;
        Prefs.CreateIfAbsent(weapon_name, initial_value);
    }

    protected override void Start()
    {
        if (free_upgrade_tutorial())
        {
            Prefs.CreateIfAbsent("first_time_damage_upgrade_for_free", 1);
            int flag = Prefs.GetInt("first_time_damage_upgrade_for_free");
            if (flag == 1) write_price(0);
            else if (flag == 2) { switch_next(); switch_next(); }
        }
    }

    protected override void OnEnable() => fill();

    bool free_upgrade_tutorial() => Prefs.GetInt("my_custom_level_fail_tut_purchase") == 1 && inventory_name == "damage";

    /// <summary>The highest level the bar can reach: its final value, and no further than its last price.</summary>
    public int top_level() => Math.Min(final_value, Math.Max(initial_value, upgrade_prices.Length - 1));

    public void fill()
    {
        if (World == null) return;
        int a = Math.Max(0, Prefs.GetInt(weapon_name)); // a damaged negative level counts as none
        float amount = Math.Clamp(a * 0.2f, 0f, 1f);
        if (bar_image != null) bar_image.FillAmount = amount;
        if (percentage != null) percentage.Value = (int)MathF.Round(amount * 100f) + " %";
        int top = top_level();
        if (a < top && a + 1 >= 0 && a + 1 < upgrade_prices.Length && upgrade_prices[a + 1] >= 0)
        {
            next_invent_no = a + 1;
            next_price = upgrade_prices[a + 1];
            upgrade_btn?.SetActive(true);
            write_price(next_price);
        }
        else
        {
            next_invent_no = a;
            next_price = -1;
            upgrade_btn?.SetActive(false);
            if (upgrade_price_text != null) upgrade_price_text.Value = upgraded_text;
        }
    }

    void write_price(int price)
    {
        if (upgrade_price_text != null) upgrade_price_text.Value = price.ToString();
    }

    public void upgrade_pressed()
    {
        bool free = false;
        if (free_upgrade_tutorial())
        {
            if (Prefs.GetInt("first_time_damage_upgrade_for_free") == 1)
            {
                Prefs.SetInt("first_time_damage_upgrade_for_free", 2);
                free = true;
            }
            if (Prefs.GetInt("first_time_damage_upgrade_for_free") == 2) switch_next();
        }
        fill_price_only();
        if (next_price < 0) { click(); return; }
        int price = free ? 0 : next_price;
        int coins = Prefs.GetInt("total_coins");
        if (coins >= price)
        {
            using (Prefs.Batch())
            {
                Prefs.SetInt(weapon_name, next_invent_no);
                Prefs.SetInt("total_coins", coins - price);
            }
            GameLog.Info("armoury: " + weapon_name + " raised to " + next_invent_no + " for " + price + " coins");
            fill();
            var armoury = weapon_selection_object();
            armoury?.SendMessage(Messages.show_total_coins, SendOptions.DontRequireReceiver);
            show_values.refresh_all(World);
        }
        else not_enough_notice.show_on(not_enough_coinobj, price - coins);
        click();
    }

    // The price and level an upgrade would reach, from the saved level now (not a stale label).
    void fill_price_only()
    {
        int a = Math.Max(0, Prefs.GetInt(weapon_name)); // a damaged negative level counts as none
        if (a < top_level() && a + 1 < upgrade_prices.Length && upgrade_prices[a + 1] >= 0)
        {
            next_invent_no = a + 1;
            next_price = upgrade_prices[a + 1];
        }
        else { next_invent_no = a; next_price = -1; }
    }

    GameObject? weapon_selection_object()
    {
        var root = Transform.Root;
        if (root.GameObject.Name == "Weapon_Selection") return root.GameObject;
        return root.Find("Weapon_Selection")?.GameObject ?? GetComponentInParent<weapon_selection>()?.GameObject;
    }

    void switch_next() => FindWithTag(Tags.forced_failed_tut)?.SendMessage(Messages.SwitchNext, SendOptions.DontRequireReceiver);

    void click() => FindWithTag(Camera.MainCameraTag)?.SendMessage(Messages.Click, SendOptions.DontRequireReceiver);
}

/// <summary>
/// The tabs between a page's upgrade bars: tab i shows its price tray and upgrade button and
/// tints its bar white; the others are hidden and grey.
/// Designer fields: upgradeButtons, coinsTrays, fillImages.
/// </summary>
public class InventoryHandler : Component
{
    public GameObject?[] upgradeButtons = [];
    public GameObject?[] coinsTrays = [];
    public Image?[] fillImages = [];
    [Transient] public bool once_tut;

    static readonly Color grey = Color.FromHex("#8a9099");

    protected override void Start()
    {
        ChangeInventory(1);
        once_tut = true;
    }

    public void ChangeInventory(int index)
    {
        if (Prefs.GetInt("my_custom_level_fail_tut_purchase") == 1 && once_tut)
        {
            once_tut = false;
            FindWithTag(Tags.forced_failed_tut)?.SendMessage(Messages.SwitchNext, SendOptions.DontRequireReceiver);
        }
        foreach (var t in coinsTrays) t?.SetActive(false);
        foreach (var b in upgradeButtons) b?.SetActive(false);
        foreach (var i in fillImages) if (i != null) i.Color = grey;
        if (index >= 0 && index < coinsTrays.Length) coinsTrays[index]?.SetActive(true);
        if (index >= 0 && index < upgradeButtons.Length) upgradeButtons[index]?.SetActive(true);
        if (index >= 0 && index < fillImages.Length && fillImages[index] != null) fillImages[index]!.Color = Color.White;
    }
}
