using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>Which saved count a store pack adds to.</summary>
public enum pack_item { medic = 0, airstrike = 1, rocket = 2 }

/// <summary>
/// The store screen, in the main menu and in the mission (an object tagged "Player" tells them
/// apart). It sells packs for coins, switches its item tabs and leaves to play or back. While it
/// is shown inside a mission the game stands still; closing it restores the time scale it found.
/// Designer fields: loading_panel, prev_panel (set by "set_prev_panel"), store_item,
/// store_item_button (tab pages and their selected looks, index 1 up), not_enough_coinobj.
/// </summary>
public class store_selection : Component
{
    public GameObject? weapon_sel_panel;
    public GameObject? loading_panel;
    [Transient] public bool is_game_play;
    [Transient] public int total_coins, total_medi_pack, total_air_strike_pack, total_rocket_pack;
    public GameObject? prev_panel;
    public GameObject?[] store_item = new GameObject?[3];
    public GameObject?[] store_item_button = new GameObject?[3];
    [Transient] public int panel_to_activate;
    /// <summary>The notice shown when the balance is short of a price; it names the coins missing.</summary>
    public GameObject? not_enough_coinobj;

    // The time scale the store found when it was shown, given back when it is hidden.
    [Transient] public float time_scale_found = 1f;
    bool known;

    public static readonly string[] saved_keys = ["medic_pack_count", "air_strike_count", "rocket_count"];

    public static string key_of(pack_item item) => saved_keys[(int)item];

    protected override void OnEnable()
    {
        if (!known) { is_game_play = FindWithTag(Tags.Player) != null; known = true; }
        time_scale_found = Time.TimeScale;
        if (is_game_play) Time.TimeScale = 0f;
        get_count_of_items();
        button_item_clicked(1);
        not_enough_coinobj?.SetActive(false);
    }

    protected override void OnDisable() => Time.TimeScale = time_scale_found;

    // ---- buying ----

    public void buy_medic_pack(GameObject obj_clicked) { buy(pack_item.medic, obj_clicked); click(); }
    public void buy_air_strike_pack(GameObject obj_clicked) { buy(pack_item.airstrike, obj_clicked); click(); }
    public void buy_rocket_pack(GameObject obj_clicked) { buy(pack_item.rocket, obj_clicked); click(); }

    /// <summary>
    /// Buy the pack the clicked button describes: the coins are spent and the items granted in
    /// one save, or nothing changes. False when nothing was bought.
    /// </summary>
    public bool buy(pack_item item, GameObject? obj_clicked)
    {
        var meta = obj_clicked?.GetComponent<purchase_meta>();
        if (meta == null || !meta.is_valid())
        {
            GameLog.Error("store: '" + (obj_clicked?.Name ?? "nothing") + "' is not a pack with a price and a count");
            return false;
        }
        total_coins = Prefs.GetInt("total_coins");
        if (total_coins < meta.price)
        {
            not_enough_notice.show_on(not_enough_coinobj, meta.price - total_coins);
            return false;
        }
        string key = key_of(item);
        using (Prefs.Batch())
        {
            Prefs.SetInt("total_coins", total_coins - meta.price);
            Prefs.AddInt(key, meta.number_of_items);
        }
        GameLog.Info("store: bought " + meta.number_of_items + " " + key + " for " + meta.price + " coins");
        get_count_of_items();
        show_values_function();
        if (item == pack_item.rocket && is_game_play)
            FindWithTag(Tags.gun)?.SendMessage(Messages.update_rocket, SendOptions.DontRequireReceiver);
        return true;
    }

    // ---- tabs ----

    public void button_item_clicked(int no)
    {
        foreach (var page in store_item) page?.SetActive(false);
        foreach (var look in store_item_button) look?.SetActive(false);
        if (no >= 0 && no < store_item.Length) store_item[no]?.SetActive(true);
        if (no >= 0 && no < store_item_button.Length) store_item_button[no]?.SetActive(true);
    }

    public void open_store_panel_no(int temp)
    {
        panel_to_activate = temp;
        button_item_clicked(temp);
        click();
    }

    // ---- leaving ----

    public void play_btn_pressed()
    {
        if (!is_game_play)
        {
            loading_panel?.SetActive(true);
            click();
            GameObject.SetActive(false);
            loading_panel?.SendMessage(Messages.start_loading, SceneNames.mission);
            return;
        }
        var gui = hud();
        if (gui != null && gui.is_game_ended)
        {
            // Opened from the failure panel: play means the mission again.
            GameObject.SetActive(false);
            loading_panel?.SetActive(true);
            click();
            loading_panel?.SendMessage(Messages.start_loading_loaded);
            return;
        }
        // In a running mission play goes back to it exactly as the back button does.
        back_pressed();
    }

    public void back_pressed()
    {
        if (is_game_play)
        {
            var gui = hud();
            // The HUD comes back only to a mission still in play, not over the end panels.
            if (gui != null && !gui.is_game_ended) gui.hud_canvas?.SetActive(true);
            prev_panel?.SetActive(true);
        }
        click();
        GameObject.SetActive(false);
    }

    public void set_prev_panel(GameObject panel) => prev_panel = panel;

    public void prev_panel_store(GameObject panel)
    {
        prev_panel = panel;
        GameObject.SetActive(false);
    }

    // ---- counts ----

    public void show_values_function() => show_values.refresh_all(World);

    public void get_count_of_items()
    {
        total_coins = Prefs.GetInt("total_coins");
        total_medi_pack = Prefs.GetInt("medic_pack_count");
        total_air_strike_pack = Prefs.GetInt("air_strike_count");
        total_rocket_pack = Prefs.GetInt("rocket_count");
        if (is_game_play)
            FindWithTag(Tags.store_item_controller)?.GetComponent<store_item_controller>()?.calculate_variable_values();
    }

    public void set_player_prefs() { }

    InGameGUI? hud() => FindWithTag(Tags.ingamegui)?.GetComponent<InGameGUI>();

    void click() => FindWithTag(Camera.MainCameraTag)?.SendMessage(Messages.Click, SendOptions.DontRequireReceiver);
}
