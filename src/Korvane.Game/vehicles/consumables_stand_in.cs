using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The mission's consumables, on the object tagged "store_item_controller", spending the saved
/// counts directly ("air_strike_count", "medic_pack_count", "rocket_count") for the HUD's
/// buttons: an air strike spawns the jet 10 units toward −x and 2 below the player, turned to
/// face them. It stands where the store's own controller goes; that one replaces it whole.
/// Designer field: jet.
/// </summary>
public class consumables_stand_in : Component
{
    public GameObject? jet;
    [Transient] public InGameGUI? gui;

    protected override void Start()
    {
        gui = FindWithTag(Tags.ingamegui)?.GetComponent<InGameGUI>();
        calculate_variable_values();
    }

    public void calculate_variable_values() =>
        gui?.set_items_gui_values(Prefs.GetInt("air_strike_count"), Prefs.GetInt("medic_pack_count"),
            Prefs.GetInt("shield_count"), Prefs.GetInt("rocket_count"));

    public void bombard_enemies()
    {
        if (Prefs.GetInt("air_strike_count") <= 0) return;
        var p = FindWithTag(Tags.Player)?.Transform.Position ?? Camera.MainOf(World)?.Transform.Position ?? Vector3.Zero;
        if (jet != null)
        {
            var j = Instantiate(jet, new Vector3(p.X - 10f, p.Y - 2f, p.Z), Quaternion.Identity);
            j.Transform.LookAt(p);
        }
        else GameLog.Error("consumables: no jet template for the air strike");
        spend("air_strike_count");
    }

    public void use_medic_kit()
    {
        var player = FindWithTag(Tags.Player);
        if (player == null || Prefs.GetInt("medic_pack_count") <= 0) return;
        player.SendMessage(Messages.use_medic_kit, SendOptions.DontRequireReceiver);
        spend("medic_pack_count");
    }

    public void respwan_player() =>
        FindWithTag(Tags.Player)?.SendMessage(Messages.use_medic_kit, SendOptions.DontRequireReceiver);

    public void consume_rocket()
    {
        if (FindWithTag(Tags.Player) == null || Prefs.GetInt("rocket_count") <= 0) return;
        spend("rocket_count");
    }

    void spend(string key)
    {
        int n = Prefs.GetInt(key);
        if (n > 0) Prefs.SetInt(key, n - 1);
        calculate_variable_values();
    }
}
