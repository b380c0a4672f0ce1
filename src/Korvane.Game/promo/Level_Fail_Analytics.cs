using Korvane.Engine;
using Korvane.Engine.Analytics;

namespace Korvane.Game;

/// <summary>
/// Failure event, on the failure panel, once before its first frame: for levels 1 to 5, product
/// code + "_Level_no_" + level with "_Fail_count_is" = the ordinal of this failure. Level 0 or
/// below counts as level 1.
/// </summary>
public class Level_Fail_Analytics : Component
{
    [Transient] public Get_Data_From_Server? server_script;

    protected override void Start()
    {
        server_script ??= PromoPlacement.find_server(World);
        // No level (0, or anything below) is level 1, as the level starter plays it.
        int n = Math.Max(GameManager.level_no, 1);
        if (n > 5 || server_script == null) return;
        string key = "level_no_" + n + "_fail_count";
        int f = Prefs.GetInt(key, 1);
        AnalyticsService.Of(World).LogEvent(server_script.account_name_is + "_Level_no_" + n,
            new AnalyticsParameter("_Fail_count_is", f));
        Prefs.SetInt(key, Saturating.Add(f, 1));
    }
}
