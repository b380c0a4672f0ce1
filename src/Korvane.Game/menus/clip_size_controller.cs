using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// The older clip-size display: one blip per level reached, and the next level's price on an
/// upgrade button it shows but does not handle. Each time it is shown it reads
/// "weapon_N_clipsize" (created at initial_value when absent); blip k shows exactly when k is at
/// most that level; below final_value the button shows with the next level's price, at or past
/// it (or with no price listed for the next level) the button hides and the price is emptied.
/// Designer fields: weapon_number, initial_value, final_value, upgrade_price_text, upgrade_btn,
/// blips (blip k at index k from 1), upgrade_prices.
/// </summary>
public class clip_size_controller : Component
{
    public int weapon_number = 1;
    public int initial_value = 1;
    public int final_value = 3;
    public Text? upgrade_price_text;
    public GameObject? upgrade_btn;
    public GameObject?[] blips = [];
    public int[] upgrade_prices = [];
    [Transient] public string weapon_name = "";

    string key => "weapon_" + weapon_name + "_clipsize";

    protected override void Awake()
    {
        weapon_name = weapon_number.ToString();
        Prefs.CreateIfAbsent(key, initial_value);
    }

    protected override void OnEnable()
    {
        int level = Prefs.GetInt(key);
        for (int k = 1; k < blips.Length; k++) blips[k]?.SetActive(k <= level);
        // A price list shorter than the bar hides the button rather than reading past its end.
        bool more = level < final_value && level + 1 >= 0 && level + 1 < upgrade_prices.Length;
        upgrade_btn?.SetActive(more);
        if (upgrade_price_text != null) upgrade_price_text.Value = more ? upgrade_prices[level + 1].ToString() : "";
    }
}
