using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// The revive-with-coins button. Its price is this integer; the button's label only shows it,
/// so a price never has to be read back from display text (separators, translations). A click
/// asks the HUD to revive for the price.
/// </summary>
public class respwan_price_button : Component
{
    public int price = 200;
    /// <summary>The words before the price on the label.</summary>
    public string label = "REVIVE";

    [Transient] public Button? button;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        button?.OnClick.AddListener(pressed);
        show_price();
    }

    /// <summary>Write the price into the label (after a price change or a translation of the words).</summary>
    public void show_price()
    {
        if (button != null) button.Label = string.IsNullOrEmpty(label) ? price.ToString() : label + "  " + price;
    }

    public void pressed() => FindWithTag(Tags.ingamegui)?.GetComponent<InGameGUI>()?.respwan_button_pressed(price);
}
