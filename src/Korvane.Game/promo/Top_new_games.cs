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
        var link = server_script?.get_me_random_inst_link();
        if (string.IsNullOrEmpty(link) || !PromoPlacement.advertisable(World, link)) PromoPlacement.open(World, links.more_games_link1);
        else PromoPlacement.open(World, link);
    }
}
