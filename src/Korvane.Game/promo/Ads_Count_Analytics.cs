using Korvane.Engine;
using Korvane.Engine.Ads;
using Korvane.Engine.Analytics;

namespace Korvane.Game;

/// <summary>
/// Counts each advert shown, by kind, on the downloader's object: product code + the kind's
/// suffix with "_Ad_count" = the ordinal of this advert of that kind. Unknown kinds count nothing.
/// </summary>
public class Ads_Count_Analytics : Component
{
    [Transient] public Get_Data_From_Server? server_script;

    /// <summary>The second network's kind: the house advert platform's own interstitials.</summary>
    public const string house_kind = HouseAdvertPlatform.NetworkName;

    protected override void Start() => server_script ??= find();

    public void Push_Ad_Data(string kind)
    {
        var (key, suffix) = kind switch
        {
            "admob" => ("Admob_ad_count", "_For_Admob"),
            "home" => ("Home_ad_count", "_For_Home"),
            "reward" => ("Reward_ad_count", "_For_Reward"),
            house_kind => ("House_ad_count", "_For_House"),
            _ => ("", ""),
        };
        if (key.Length == 0) return;
        server_script ??= find();
        if (server_script == null) return;
        int c = Prefs.GetInt(key, 1);
        AnalyticsService.Of(World).LogEvent(server_script.account_name_is + suffix, new AnalyticsParameter("_Ad_count", c));
        Prefs.SetInt(key, Saturating.Add(c, 1));
    }

    Get_Data_From_Server? find() => GetComponent<Get_Data_From_Server>() ?? PromoPlacement.find_server(World);
}
