using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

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
