using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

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
            Prefs.CreateIfAbsent(level_fail_tut_switch.free_upgrade_key, 1);
            int flag = Prefs.GetInt(level_fail_tut_switch.free_upgrade_key);
            if (flag == 1) write_price(0);
            else if (flag == 2) { switch_next(); switch_next(); }
        }
    }

    protected override void OnEnable() => fill();

    bool free_upgrade_tutorial() => Prefs.GetInt(level_fail_tut_switch.switch_key) == 1 && inventory_name == "damage";

    /// <summary>The highest level the bar can reach: its final value, and no further than its last price.</summary>
    public int top_level() => Math.Min(final_value, Math.Max(initial_value, upgrade_prices.Length - 1));

    public void fill()
    {
        if (World == null) return;
        int a = saved_level();
        float amount = Math.Clamp(a * 0.2f, 0f, 1f);
        if (bar_image != null) bar_image.FillAmount = amount;
        if (percentage != null) percentage.Value = (int)MathF.Round(amount * 100f) + " %";
        find_next(a);
        if (next_price >= 0)
        {
            upgrade_btn?.SetActive(true);
            write_price(next_price);
        }
        else
        {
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
            if (Prefs.GetInt(level_fail_tut_switch.free_upgrade_key) == 1)
            {
                Prefs.SetInt(level_fail_tut_switch.free_upgrade_key, 2);
                free = true;
            }
            if (Prefs.GetInt(level_fail_tut_switch.free_upgrade_key) == 2) switch_next();
        }
        // From the saved level now, not a stale label.
        find_next(saved_level());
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

    int saved_level() => Math.Max(0, Prefs.GetInt(weapon_name)); // a damaged negative level counts as none

    // The level an upgrade from level a would reach and its price (−1 at the top).
    void find_next(int a)
    {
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
