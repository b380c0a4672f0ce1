using System.Collections;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// A promo tile from the scene's own lists: every 2 s one of its apps, picture and name; a tap
/// opens that app's store page. Designer fields: icon (an object with a picture element),
/// game_name, game_images, game_names, games_links (bare app ids, same order).
/// </summary>
public class custom_ad_static : Component
{
    public GameObject? icon;
    public Text? game_name;
    public UiTexture?[] game_images = [];
    public string[] game_names = [];
    public string[] games_links = [];
    [Transient] public string pkg_id = "";
    Routine? rotation;

    protected override void OnEnable()
    {
        StopRoutine(rotation);
        rotation = StartRoutine(rotate());
    }

    protected override void OnDisable()
    {
        StopRoutine(rotation);
        rotation = null;
    }

    IEnumerator rotate()
    {
        // A tile with no pictures listed still turns through its names.
        int count = game_images.Length > 0 ? game_images.Length : game_names.Length;
        while (count > 0)
        {
            int index = PromoPlacement.random(World).Range(0, count);
            PromoPlacement.show_picture(icon?.GetComponent<Image>(), PromoPlacement.entry(game_images, index));
            if (game_name != null) game_name.Value = PromoPlacement.entry(game_names, index) ?? "";
            pkg_id = PromoPlacement.entry(games_links, index) ?? "";
            yield return new WaitForSeconds(2f);
        }
    }

    public void open_link() => PromoPlacement.open_store_page(World, pkg_id);

    public void open_sponsored_link() => PromoPlacement.open_privacy(World);
}
