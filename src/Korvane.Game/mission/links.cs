using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The outbound addresses that rate, more-games, privacy and social buttons open, shared by
/// every scene. The scene's holder picks the store's addresses at creation. Addresses are
/// configuration; only http and https pages are ever opened.
/// </summary>
public class links : Component
{
    public static string rate_us_link = "";
    public static string more_games_link = "";
    public static string more_games_link1 = "";
    public static string privacy_link = "";
    public static string fb_link = "";

    /// <summary>This game's store page and the maker's more-games page.</summary>
    public string android_app_link = "";
    public string android_more_games = "";

    protected override void Awake() => select();

    protected override void Start() => select();

    void select()
    {
        rate_us_link = android_app_link;
        more_games_link = android_more_games;
        more_games_link1 = android_more_games;
    }
}
