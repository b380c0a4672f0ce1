using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The armoury's upgrade tutorial (tagged "forced_failed_tut"): a chain of hint panels. Each
/// "SwitchNext" hides them all and shows the next; past the last nothing more is shown.
/// Designer fields: panels (in order).
/// </summary>
public class MainMenuForcedTutorial : Component
{
    public GameObject?[] panels = [];
    public int panelIndex;

    public void SwitchNext()
    {
        CloseAll();
        if (panelIndex >= 0 && panelIndex < panels.Length) panels[panelIndex]?.SetActive(true);
        panelIndex += 1;
    }

    public void CloseAll()
    {
        foreach (var p in panels) p?.SetActive(false);
    }
}
