using Korvane.Engine;
using Korvane.Engine.Analytics;

namespace Korvane.Game;

/// <summary>
/// Level-complete event, on the success panel: product code + "_Level_Complete" with
/// "level_number". The end screen calls it on the success that unlocks the next level. Without
/// the downloader (the source of the product code) nothing is sent.
/// </summary>
public class level_complete_analytics : Component
{
    [Transient] public Get_Data_From_Server? server_script;

    protected override void Start() => server_script ??= PromoPlacement.find_server(World);

    public void push_level_complete_data(int level_no)
    {
        server_script ??= PromoPlacement.find_server(World);
        if (server_script == null) return;
        AnalyticsService.Of(World).LogEvent(server_script.account_name_is + "_Level_Complete",
            new AnalyticsParameter("level_number", level_no));
    }
}
