using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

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
