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

/// <summary>
/// The price tag of one pack button: how many items it adds and what it costs, both numbers
/// held here (the label only shows them). A click on the button asks the store to buy it.
/// Designer fields: item, number_of_items, price, text_label.
/// </summary>
public class purchase_meta : Component
{
    public Text? text_label;
    public pack_item item;
    public int number_of_items = 1;
    public int price;

    protected override void Awake()
    {
        GetComponent<Button>()?.OnClick.AddListener(pressed);
    }

    protected override void Start()
    {
        if (text_label != null) text_label.Value = price.ToString();
        if (!is_valid()) GameLog.Error("store: pack '" + Name + "' needs a price of 0 or more and at least one item");
    }

    /// <summary>A pack that would grant coins or take items is never sold.</summary>
    public bool is_valid() => price >= 0 && number_of_items > 0;

    public void pressed()
    {
        var store = GetComponentInParent<store_selection>();
        if (store == null) return;
        switch (item)
        {
            case pack_item.medic: store.buy_medic_pack(GameObject); break;
            case pack_item.airstrike: store.buy_air_strike_pack(GameObject); break;
            default: store.buy_rocket_pack(GameObject); break;
        }
    }
}

/// <summary>
/// The not-enough-coins notice: it says how many coins are missing. Its close button hides it
/// and touches nothing else.
/// Designer fields: message (the text that names the shortfall).
/// </summary>
public class not_enough_notice : Component
{
    public Text? message;

    public static string text_for(int missing) =>
        missing == 1 ? "You need 1 more coin. Earn coins in missions." : "You need " + missing + " more coins. Earn coins in missions.";

    public void show_missing(int missing)
    {
        if (message != null) message.Value = text_for(Math.Max(1, missing));
        GameObject.SetActive(true);
    }

    /// <summary>Show the notice on <paramref name="notice"/> (when the scene has one) for a shortfall.</summary>
    public static void show_on(GameObject? notice, int missing)
    {
        if (notice == null) return;
        var n = notice.GetComponent<not_enough_notice>();
        if (n != null) n.show_missing(missing);
        else notice.SetActive(true);
    }

    public void close()
    {
        GameObject.SetActive(false);
        FindWithTag(Camera.MainCameraTag)?.SendMessage(Messages.Click, SendOptions.DontRequireReceiver);
    }
}

/// <summary>Tabs of a store page: page i, its optional upgrade page and the selected look of tab i.</summary>
public class store_item_open : Component
{
    public GameObject?[] items = new GameObject?[3];
    public GameObject?[] items_upgrade = new GameObject?[3];
    public GameObject?[] items_button = new GameObject?[3];

    protected override void Start() => open(1);

    public void item_clicked(int no) => open(no);

    void open(int no)
    {
        foreach (var o in items) o?.SetActive(false);
        foreach (var o in items_button) o?.SetActive(false);
        foreach (var o in items_upgrade) o?.SetActive(false);
        if (no >= 0 && no < items.Length) items[no]?.SetActive(true);
        if (no >= 0 && no < items_button.Length) items_button[no]?.SetActive(true);
        if (no >= 0 && no < items_upgrade.Length) items_upgrade[no]?.SetActive(true);
    }
}

/// <summary>A carousel of panels (index 1 up; index 0 is what shows before the first step).</summary>
public class Store_Items : Component
{
    public GameObject?[] panels = [];
    [Transient] public int counter;

    protected override void Start() => NextPressed();

    public void NextPressed()
    {
        if (panels.Length < 2) return;
        panels[Math.Clamp(counter, 0, panels.Length - 1)]?.SetActive(false);
        counter++;
        if (counter >= panels.Length) counter = 1;
        panels[counter]?.SetActive(true);
        click();
    }

    public void PreviousPressed()
    {
        if (panels.Length < 2) return;
        panels[Math.Clamp(counter, 0, panels.Length - 1)]?.SetActive(false);
        counter--;
        if (counter < 1) counter = panels.Length - 1;
        panels[counter]?.SetActive(true);
        click();
    }

    void click() => FindWithTag(Camera.MainCameraTag)?.SendMessage(Messages.Click, SendOptions.DontRequireReceiver);
}
