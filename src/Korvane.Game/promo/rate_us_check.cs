using Korvane.Engine;
using Korvane.Engine.Device;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// A button that reads "RATE US", or "MORE GAMES" once the player said they do not like the
/// game ("yes_no_rate_us" = 0), and opens the matching page.
/// </summary>
public class rate_us_check : Component
{
    public Text? text;
    public Image? icon;
    public UiTexture? rate_us;
    public UiTexture? more_Games;

    protected override void OnEnable() => Do_Rate_Us_Things();

    protected override void Start() => Do_Rate_Us_Things();

    public void Do_Rate_Us_Things()
    {
        text ??= GetComponentInChildren<Text>();
        var button = GetComponent<Button>();
        string label;
        if (Prefs.GetInt("yes_no_rate_us") != 0) label = "RATE US";
        else
        {
            label = "MORE GAMES";
            if (icon != null) icon.Sprite = more_Games;
        }
        if (text != null) text.Value = label;
        else if (button != null) button.Label = label;
        if (button != null)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(call_listner);
        }
    }

    public void call_listner()
    {
        var url = Prefs.GetInt("yes_no_rate_us") != 0 ? links.rate_us_link : links.more_games_link;
        DeviceServices.Of(World).OpenUrl(url);
    }
}
