using System.Collections;
using Korvane.Engine;
using Korvane.Engine.Device;

namespace Korvane.Game;

/// <summary>
/// Sharing the game. The desktop has no share sheet: the device services copy the text to the
/// clipboard and say so on screen. The three texts are content; the game's store page follows
/// the last one.
/// </summary>
public class Share : Component
{
    /// <summary>Scene values kept with the component; the share uses the three texts below.</summary>
    public string title = "";
    public string content = "";
    public string share_title = "Korvane";
    public string share_subject = "Real awesome game";
    public string share_text = "Try this game as a challenge ";

    protected override void Start() => GameLog.Info("sharePluginClass is not null");

    public void share_game() => CallShare();

    public void CallShare() => CallShare(share_title, share_subject, share_text + links.rate_us_link);

    public void CallShare(string handline, string subject, string text)
    {
        GameLog.Info("share call start");
        DeviceServices.Of(World).Share(handline, subject, text);
        GameLog.Info("share call end");
    }

    /// <summary>The portrait share: a desktop window keeps its orientation, so only the waits and the share remain.</summary>
    public void go_to_portrait() => StartRoutine(portrait_share());

    IEnumerator portrait_share()
    {
        yield return null;
        CallShare();
        for (int i = 0; i < 3; i++) yield return null;
    }
}
