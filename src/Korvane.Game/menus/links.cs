using System.Text.RegularExpressions;
using Korvane.Engine;

namespace Korvane.Game;

public enum game_for { android = 0, amazon = 1 }

/// <summary>
/// The outbound addresses that rate, more-games, privacy and social buttons open, shared by
/// every scene. The scene's holder picks the store's addresses at creation. Addresses are
/// configuration (the fields below, set in each scene's holder); only http and https pages are
/// ever opened, so an address left empty opens nothing and says so in the log.
/// </summary>
public partial class links : Component
{
    public const string default_more_games = "https://example.com/korvane/more-games";
    public const string default_privacy = "https://example.com/korvane/privacy";
    public const string default_social = "https://example.com/korvane/community";
    public const string default_game_page = "https://example.com/korvane";
    public const string android_store_prefix = "https://play.google.com/store/apps/details?id=";

    public static string rate_us_link { get => LaunchState.Current.rate_us_link; set => LaunchState.Current.rate_us_link = value; }
    public static string more_games_link { get => LaunchState.Current.more_games_link; set => LaunchState.Current.more_games_link = value; }
    public static string more_games_link1 { get => LaunchState.Current.more_games_link1; set => LaunchState.Current.more_games_link1 = value; }
    public static string privacy_link { get => LaunchState.Current.privacy_link; set => LaunchState.Current.privacy_link = value; }
    public static string fb_link { get => LaunchState.Current.fb_link; set => LaunchState.Current.fb_link = value; }

    public game_for plate_form = game_for.android;
    /// <summary>This game's store page and the maker's more-games page.</summary>
    public string android_app_link = "";
    public string android_more_games = "";
    public string ios_rate_app = "";
    public string ios_more_app = "";
    public string amazon_app_link = "";
    public string amazon_more_games = "";
    /// <summary>When set, they replace the shared privacy and social pages.</summary>
    public string privacy_page = "";
    public string social_page = "";

    protected override void Awake() => select();

    protected override void Start() => select();

    void select()
    {
        // An address the holder leaves empty keeps the one before it (the defaults at first).
        if (plate_form == game_for.amazon)
        {
            rate_us_link = take(rate_us_link, amazon_app_link);
            more_games_link = take(more_games_link, amazon_more_games);
        }
        else
        {
            rate_us_link = take(rate_us_link, android_app_link);
            more_games_link = take(more_games_link, android_more_games);
            more_games_link1 = take(more_games_link1, android_more_games);
        }
        privacy_link = take(privacy_link, privacy_page);
        fb_link = take(fb_link, social_page);
    }

    static string take(string shared, string configured) =>
        string.IsNullOrWhiteSpace(configured) ? shared : configured.Trim();


    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z0-9_]+)+$")]
    private static partial Regex PackageId();

    /// <summary>A store app id such as "com.maker.game": nothing that could change the address it is put into.</summary>
    public static bool is_package_id(string? id) => !string.IsNullOrEmpty(id) && id.Length <= 200 && PackageId().IsMatch(id);
}
