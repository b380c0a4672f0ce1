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
    public const string android_store_prefix = "https://play.google.com/store/apps/details?id=";

    public const string default_game_page = "https://example.com/korvane";

    public static string rate_us_link = default_game_page;
    public static string more_games_link = default_more_games;
    public static string more_games_link1 = default_more_games;
    public static string privacy_link = default_privacy;
    public static string fb_link = default_social;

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
            take(ref rate_us_link, amazon_app_link);
            take(ref more_games_link, amazon_more_games);
        }
        else
        {
            take(ref rate_us_link, android_app_link);
            take(ref more_games_link, android_more_games);
            take(ref more_games_link1, android_more_games);
        }
        take(ref privacy_link, privacy_page);
        take(ref fb_link, social_page);
    }

    static void take(ref string shared, string configured)
    {
        if (!string.IsNullOrWhiteSpace(configured)) shared = configured.Trim();
    }

    /// <summary>Back to the built-in addresses (a new launch).</summary>
    public static void reset_defaults()
    {
        rate_us_link = default_game_page;
        more_games_link = more_games_link1 = default_more_games;
        privacy_link = default_privacy;
        fb_link = default_social;
    }

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z0-9_]+)+$")]
    private static partial Regex PackageId();

    /// <summary>A store app id such as "com.maker.game": nothing that could change the address it is put into.</summary>
    public static bool is_package_id(string? id) => !string.IsNullOrEmpty(id) && id.Length <= 200 && PackageId().IsMatch(id);
}
