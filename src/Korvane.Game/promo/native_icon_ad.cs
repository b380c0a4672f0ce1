using System.Collections;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// A promo icon: every 3 s it shows one of five games, its icon and name, from the downloaded
/// native catalogue where it has the entry and from the scene's lists otherwise; a tap opens the
/// shown game's store page. Without a network connection it hides itself.
/// Designer fields: icon, game_name, and the fallback lists game_images, game_names and
/// games_links (entries 1 to 5; a missing picture lets the art behind the icon show).
/// </summary>
public class native_icon_ad : Component
{
    public Image? icon;
    public Text? game_name;
    public UiTexture?[] game_images = [];
    public string[] game_names = [];
    public string[] games_links = [];
    [Transient] public Get_Data_From_Server? server_script;
    [Transient] public int rand;
    Routine? rotation;

    protected override void OnEnable()
    {
        if (!PromoPlacement.network_reachable(World))
        {
            GameObject.SetActive(false);
            return;
        }
        server_script = PromoPlacement.find_server(World);
        PromoPlacement.copy_native_catalogue(World, server_script, game_images, game_names, games_links);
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
        while (true)
        {
            rand = PromoPlacement.random(World).Range(1, 6);
            if (icon != null && game_name != null)
            {
                PromoPlacement.show_picture(icon, PromoPlacement.entry(game_images, rand));
                game_name.Value = PromoPlacement.entry(game_names, rand) ?? "";
            }
            else PromoPlacement.log_missing("Icon or game name " + Name + " is not assigned");
            yield return new WaitForSeconds(3f);
        }
    }

    public void open_link() => PromoPlacement.open(World, PromoPlacement.entry(games_links, rand));

    public void open_sponsored_link() => PromoPlacement.open_privacy(World);
}
