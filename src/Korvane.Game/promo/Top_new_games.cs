using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// A top-new-games button: opens one of the interstitial catalogue's links at random, or the
/// maker's more-games page when that link is missing, has no app id or is this game's own.
/// Without a network connection it hides itself.
/// </summary>
public class Top_new_games : Component
{
    [Transient] public Get_Data_From_Server? server_script;

    protected override void Start()
    {
        if (!PromoPlacement.network_reachable(World))
        {
            GameObject.SetActive(false);
            return;
        }
        server_script = PromoPlacement.find_server(World);
    }

    public void open_top_new_game()
    {
        server_script ??= PromoPlacement.find_server(World);
        var link = random_link(server_script);
        if (string.IsNullOrEmpty(link) || !PromoPlacement.advertisable(World, link)) PromoPlacement.open(World, links.more_games_link1);
        else PromoPlacement.open(World, link);
    }

    // Entry r of the top-new-games links, r uniform in [1, length): the downloader's random pick.
    string? random_link(Get_Data_From_Server? server)
    {
        var list = server?.top_new_games_links;
        return list is { Length: > 1 } ? list[PromoPlacement.random(World).Range(1, list.Length)] : null;
    }
}
