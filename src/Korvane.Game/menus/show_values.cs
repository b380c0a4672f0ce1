using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

public enum value_type { coins = 0, stars = 1, medic = 2, airstrike = 3, rocket = 4 }

/// <summary>
/// A counter display: the coin balance, a consumable count or the star total, read from the
/// saved keys when it is created, shown, and whenever a count changes (<see cref="refresh_all"/>).
/// Designer fields: shows (what it shows; "type" is taken by the component's own name in content), text.
/// </summary>
public class show_values : Component
{
    public value_type shows;
    public value_type type { get => shows; set => shows = value; }
    [Transient] public int coins_count, medic, airstrike, rocket;
    public Text? text;
    [Transient] public int total_str;

    protected override void Awake() { text ??= GetComponent<Text>(); show(); }
    protected override void OnEnable() => show();
    protected override void Start() => show();

    public void show()
    {
        if (World == null) return;
        switch (type)
        {
            case value_type.coins: coins_count = Prefs.GetInt("total_coins"); write(coins_count); break;
            case value_type.medic: medic = Prefs.GetInt("medic_pack_count"); write(medic); break;
            case value_type.airstrike: airstrike = Prefs.GetInt("air_strike_count"); write(airstrike); break;
            case value_type.rocket: rocket = Prefs.GetInt("rocket_count"); write(rocket); break;
            case value_type.stars: total_str = star_total(); write(total_str); break;
            default: GameLog.Info("select your type"); break;
        }
    }

    void write(int v) { if (text != null) text.Value = v.ToString(); }

    /// <summary>The digits at positions 1 to 30 of the three star strings; a non-digit counts −1.</summary>
    public static int star_total()
    {
        int total = 0;
        foreach (var key in new[] { "stars_value1", "stars_value2", "stars_value3" })
        {
            string s = Prefs.GetString(key);
            for (int i = 1; i <= 30 && i < s.Length; i++)
                total += char.IsAsciiDigit(s[i]) ? s[i] - '0' : -1;
        }
        return total;
    }

    /// <summary>Every counter display of the scene reads its value again.</summary>
    public static void refresh_all(World world)
    {
        foreach (var v in world.FindObjectsOfType<show_values>()) v.show();
    }
}
