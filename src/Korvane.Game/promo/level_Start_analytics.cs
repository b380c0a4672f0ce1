using Korvane.Engine;
using Korvane.Engine.Analytics;

namespace Korvane.Game;

/// <summary>
/// Level-start event, in the mission scene, once before its first frame: product code +
/// "_Level_Start" with "level_number", sent only when the level is the next one never started
/// ("level_start_count"), so each level's start is reported once per installation, in order.
/// </summary>
public class level_Start_analytics : Component
{
    [Transient] public Get_Data_From_Server? server_script;

    protected override void Start()
    {
        server_script ??= PromoPlacement.find_server(World);
        int n = GameManager.level_no;
        // No level chosen (0, or anything below) is level 1, as the level starter plays it.
        if (n <= 0) GameManager.level_no = n = 1;
        int c = Prefs.GetInt("level_start_count", 1);
        if (c != n || server_script == null) return;
        AnalyticsService.Of(World).LogEvent(server_script.account_name_is + "_Level_Start", new AnalyticsParameter("level_number", c));
        Prefs.SetInt("level_start_count", Saturating.Add(c, 1));
    }
}
