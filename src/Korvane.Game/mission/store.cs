using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The older store screen on the HUD object. It only makes sure the coin and consumable keys
/// exist; nothing opens its screen any more.
/// </summary>
public class store : Component
{
    public bool is_store_selected;
    [Transient] public int armour_selected;

    protected override void Awake()
    {
        is_store_selected = false;
        Prefs.CreateIfAbsent("total_coins", 0);
        Prefs.CreateIfAbsent("air_strike_count", 4);
        Prefs.CreateIfAbsent("medic_pack_count", 2);
    }

    protected override void Start() => armour_selected = Prefs.GetInt("armour_selected");
}
