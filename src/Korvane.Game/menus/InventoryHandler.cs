using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// The tabs between a page's upgrade bars: tab i shows its price tray and upgrade button and
/// tints its bar white; the others are hidden and grey.
/// Designer fields: upgradeButtons, coinsTrays, fillImages.
/// </summary>
public class InventoryHandler : Component
{
    public GameObject?[] upgradeButtons = [];
    public GameObject?[] coinsTrays = [];
    public Image?[] fillImages = [];
    [Transient] public bool once_tut;

    static readonly Color grey = Color.FromHex("#8a9099");

    protected override void Start()
    {
        ChangeInventory(1);
        once_tut = true;
    }

    public void ChangeInventory(int index)
    {
        if (Prefs.GetInt(level_fail_tut_switch.switch_key) == 1 && once_tut)
        {
            once_tut = false;
            FindWithTag(Tags.forced_failed_tut)?.SendMessage(Messages.SwitchNext, SendOptions.DontRequireReceiver);
        }
        foreach (var t in coinsTrays) t?.SetActive(false);
        foreach (var b in upgradeButtons) b?.SetActive(false);
        foreach (var i in fillImages) if (i != null) i.Color = grey;
        if (index >= 0 && index < coinsTrays.Length) coinsTrays[index]?.SetActive(true);
        if (index >= 0 && index < upgradeButtons.Length) upgradeButtons[index]?.SetActive(true);
        if (index >= 0 && index < fillImages.Length && fillImages[index] != null) fillImages[index]!.Color = Color.White;
    }
}
