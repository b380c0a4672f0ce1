using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// Stand-in for the promo catalogue downloader until it exists, on the object tagged "ads_obj":
/// it carries only the product code that starts every analytics event name. Delete this file
/// when the downloader lands (it has the same name and field).
/// </summary>
public class Get_Data_From_Server : Component
{
    /// <summary>Short product code; configuration of the deployment.</summary>
    public string account_name_is = "KV";
}
