using Korvane.Engine;

namespace Korvane.Game;

/// <summary>Opens the store page of an app id given by the button that calls it.</summary>
public class open_adv_games : Component
{
    // The desktop opens the first store's page, as the main mobile platform does.
    public void open_link(string pkg_id) => PromoPlacement.open_store_page(World, pkg_id);
}
