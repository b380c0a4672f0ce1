using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The mission tutorial, on the hint layer tagged "tutorial". Its steps reveal the HUD's buttons
/// one at a time and swap the hint panels, saving the step reached in "tut" at once (6: finished,
/// and the layer hides itself on every later mission). Step 1 runs only on a fresh "tut" (0); the
/// last step is "complete_tut", sent by the end screen when the mission is won. While it runs the
/// player takes no damage on level 1 and the rides hold still (<see cref="is_tut_running"/>); the
/// flag is cleared when the tutorial ends for any reason: finished, the layer hidden or unloaded
/// with the mission, or a new mission starting. Which scene events call the steps is the
/// designer's (see <see cref="tutorial_events"/>).
/// Designer fields: ingame_btns (indices 0 to 4 used by the steps), assult_shoot_panel,
/// sniper_shoot_panel (with the pointing hand), rpg_shoot_panel, sniper_panel, rpg_panel.
/// </summary>
public class tutorial : Component
{
    public GameObject?[] ingame_btns = [];
    public GameObject? assult_shoot_panel;
    public GameObject? sniper_shoot_panel;
    public GameObject? rpg_shoot_panel;
    public GameObject? sniper_panel;
    public GameObject? rpg_panel;
    public int enemy_die_counter;

    /// <summary>The mission tutorial is in progress (shared by the whole launch).</summary>
    public static bool is_tut_running { get => LaunchState.Current.is_tut_running; set => LaunchState.Current.is_tut_running = value; }

    /// <summary>Saved key: 0 not started, 1 to 5 the steps done, 6 finished.</summary>
    public const string tut_key = "tut";
    public const int finished = 6;

    /// <summary>The step this mission has reached (0 before step 1 has run here).</summary>
    [Transient] public int step;

    // A mission starts with no tutorial running, whatever the last one left behind.
    protected override void Awake() => is_tut_running = false;

    protected override void Start()
    {
        if (Prefs.GetInt(tut_key) == finished) GameObject.SetActive(false);
    }

    protected override void OnDisable() => is_tut_running = false;

    protected override void OnDestroy() => is_tut_running = false;

    public void make_tutoral_true()
    {
        if (Prefs.GetInt(tut_key) != 0) return;
        reached(1);
        show_only(0, 1);
        assult_shoot_panel?.SetActive(true);
        is_tut_running = true;
    }

    public void enemy_dead_with_assult()
    {
        reached(2);
        show_only(2);
        assult_shoot_panel?.SetActive(false);
        sniper_panel?.SetActive(true);
    }

    public void shoot_with_sniper()
    {
        reached(3);
        show_only(1, 3);
        sniper_panel?.SetActive(false);
        sniper_shoot_panel?.SetActive(true);
    }

    public void enemy_dead_with_sniper()
    {
        reached(4);
        show_only(4);
        sniper_shoot_panel?.SetActive(false);
        rpg_panel?.SetActive(true);
    }

    public void shoot_with_rpg()
    {
        reached(5);
        foreach (var b in ingame_btns) b?.SetActive(true);
        rpg_panel?.SetActive(false);
        rpg_shoot_panel?.SetActive(true);
    }

    public void complete_tut()
    {
        reached(finished);
        rpg_shoot_panel?.SetActive(false);
        is_tut_running = false;
        GameObject.SetActive(false);
    }

    public void hide_hand() => sniper_shoot_panel?.SetActive(false);

    public void move_tut() { }

    public void Zoom_tut() { }

    public void zoom_move_tut() { }

    void reached(int n)
    {
        step = n;
        Prefs.SetInt(tut_key, n);
    }

    void show_only(params int[] shown)
    {
        foreach (var b in ingame_btns) b?.SetActive(false);
        foreach (int i in shown)
            if (i >= 0 && i < ingame_btns.Length) ingame_btns[i]?.SetActive(true);
    }
}
