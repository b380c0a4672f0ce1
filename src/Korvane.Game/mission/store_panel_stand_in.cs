using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// Stand-in until the store exists, on the in-mission store panel: it remembers the panel it
/// was opened from ("set_prev_panel") and its back button returns there with the HUD shown.
/// </summary>
public class store_panel_stand_in : Component
{
    [Transient] public GameObject? prev_panel;

    public void set_prev_panel(GameObject panel) => prev_panel = panel;

    public void back_pressed()
    {
        GameObject.SetActive(false);
        FindWithTag(Tags.ingamegui)?.GetComponent<InGameGUI>()?.hud_canvas?.SetActive(true);
        prev_panel?.SetActive(true);
    }
}
