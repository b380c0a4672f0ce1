using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The mission's consumables (one per mission scene, tagged "store_item_controller"): it keeps
/// the HUD's counts and carries out an air strike, a medic kit, a rocket use and the revive heal.
/// Every use reads the saved count, spends one and saves it at that moment, so a count changed
/// elsewhere (a purchase, a reward) is never overwritten by an old copy.
/// Designer fields: jet (the air-strike jet template).
/// </summary>
public class store_item_controller : Component
{
    [Transient] public GameObject? player;
    [Transient] public InGameGUI? gui_script;
    [Transient] public int air_strike_count;
    [Transient] public bool can_bombar;
    [Transient] public int medic_pack_count;
    [Transient] public int shield_count;
    [Transient] public int rocket_count;
    public GameObject? jet;

    protected override void Awake()
    {
        Prefs.CreateIfAbsent("air_strike_count", 1);
        Prefs.CreateIfAbsent("medic_pack_count", 1);
        Prefs.CreateIfAbsent("shield_count", 0);
        Prefs.CreateIfAbsent("rocket_count", 0);
    }

    protected override void Start()
    {
        read_counts();
        gui_script = FindWithTag(Tags.ingamegui)?.GetComponent<InGameGUI>();
        set_gui_values();
        can_bombar = true;
        player = FindWithTag(Tags.Player);
    }

    void read_counts()
    {
        air_strike_count = Prefs.GetInt("air_strike_count");
        medic_pack_count = Prefs.GetInt("medic_pack_count");
        shield_count = Prefs.GetInt("shield_count");
        rocket_count = Prefs.GetInt("rocket_count");
    }

    public void calculate_variable_values()
    {
        read_counts();
        if (gui_script != null) set_gui_values();
    }

    public void set_gui_values() => gui_script?.set_items_gui_values(air_strike_count, medic_pack_count, shield_count, rocket_count);

    public void bombard_enemies()
    {
        read_counts();
        if (air_strike_count <= 0) { set_gui_values(); return; }
        if (jet == null)
        {
            // Nothing would fly: keep the air strike rather than spend it on nothing.
            GameLog.Error("air strike: the scene gives no jet to send");
            set_gui_values();
            return;
        }
        var p = FindWithTag(Tags.Player)?.Transform.Position
            ?? FindWithTag(Camera.MainCameraTag)?.Transform.Position
            ?? Vector3.Zero;
        var at = new Vector3(p.X - 10f, p.Y - 2f, p.Z);
        var plane = Instantiate(jet, at, Quaternion.Identity);
        var towards = p - at;
        if (towards.LengthSquared() > 1e-6f) plane.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(towards), Vector3.UnitY);
        consume_air_strike();
    }

    public void consume_air_strike()
    {
        int saved = Prefs.GetInt("air_strike_count");
        if (saved > 0) Prefs.SetInt("air_strike_count", saved - 1);
        read_counts();
        set_gui_values();
    }

    public void use_medic_kit()
    {
        read_counts();
        if (player == null || medic_pack_count <= 0) { set_gui_values(); return; }
        Prefs.SetInt("medic_pack_count", medic_pack_count - 1);
        player.SendMessage(Messages.use_medic_kit);
        read_counts();
        set_gui_values();
    }

    /// <summary>The heal of a revive: no kit is spent.</summary>
    public void respwan_player() => player?.SendMessage(Messages.use_medic_kit);

    public void consume_rocket()
    {
        read_counts();
        if (player == null || rocket_count <= 0) { set_gui_values(); return; }
        Prefs.SetInt("rocket_count", rocket_count - 1);
        read_counts();
        set_gui_values();
    }
}
