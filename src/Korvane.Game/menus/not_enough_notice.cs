using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// The not-enough-coins notice: it says how many coins are missing. Its close button hides it
/// and touches nothing else.
/// Designer fields: message (the text that names the shortfall).
/// </summary>
public class not_enough_notice : Component
{
    public Text? message;

    public static string text_for(int missing) =>
        missing == 1 ? "You need 1 more coin. Earn coins in missions." : "You need " + missing + " more coins. Earn coins in missions.";

    public void show_missing(int missing)
    {
        if (message != null) message.Value = text_for(Math.Max(1, missing));
        GameObject.SetActive(true);
    }

    /// <summary>Show the notice on <paramref name="notice"/> (when the scene has one) for a shortfall.</summary>
    public static void show_on(GameObject? notice, int missing)
    {
        if (notice == null) return;
        var n = notice.GetComponent<not_enough_notice>();
        if (n != null) n.show_missing(missing);
        else notice.SetActive(true);
    }

    public void close()
    {
        GameObject.SetActive(false);
        FindWithTag(Camera.MainCameraTag)?.SendMessage(Messages.Click, SendOptions.DontRequireReceiver);
    }
}
