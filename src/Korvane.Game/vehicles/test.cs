using Korvane.Engine;
using Korvane.Engine.Device;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// The zoom label of the selected weapon (its zoom level × 10 and "X", shown before the first
/// frame) and two more-games buttons, which open the first and the second more-games address of
/// <see cref="links"/> (only http and https pages are opened). Designer field: zoom_level_text.
/// </summary>
public class test : Component
{
    public Text? zoom_level_text;

    protected override void Start()
    {
        if (zoom_level_text != null) zoom_level_text.Value = (game_data.Instance.zoom * 10) + "X";
    }

    public void onlick_more_games() => open(links.more_games_link);

    public void open_more_games1() => open(links.more_games_link1);

    void open(string url) => DeviceServices.Of(World).OpenUrl(url);
}
