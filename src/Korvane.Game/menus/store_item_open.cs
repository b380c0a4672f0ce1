using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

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
