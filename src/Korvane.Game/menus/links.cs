using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The outbound addresses that rate, more-games, privacy and social buttons open, shared by
/// every scene. The scene's holder picks the store's addresses at creation. Addresses are
/// configuration; only http and https pages are ever opened.
/// </summary>
public class links : Component
{
    public static string rate_us_link { get => LaunchState.Current.rate_us_link; set => LaunchState.Current.rate_us_link = value; }
    public static string more_games_link { get => LaunchState.Current.more_games_link; set => LaunchState.Current.more_games_link = value; }
    public static string more_games_link1 { get => LaunchState.Current.more_games_link1; set => LaunchState.Current.more_games_link1 = value; }
    public static string privacy_link { get => LaunchState.Current.privacy_link; set => LaunchState.Current.privacy_link = value; }
    public static string fb_link { get => LaunchState.Current.fb_link; set => LaunchState.Current.fb_link = value; }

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
