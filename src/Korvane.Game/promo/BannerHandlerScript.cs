using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// On a panel: each time the panel is shown, the promo banner is hidden (<see cref="hideOnThisPanel"/>)
/// or shown. Designer fields: hideOnThisPanel, banner_script (found by its tag when left empty).
/// </summary>
public class BannerHandlerScript : Component
{
    public bool hideOnThisPanel;
    public custom_banner_timer? banner_script;

    protected override void OnEnable()
    {
        if (banner_script == null || !banner_script.IsAlive)
        {
            say("Banner Script has not been assigned to " + Name + ", trying to get it from tag");
            var holder = FindWithTag(Tags.custom_banner_timer);
            if (holder == null)
            {
                say("Could not find custom_banner_timer tag on any gameobject");
                return;
            }
            banner_script = holder.GetComponent<custom_banner_timer>();
            if (banner_script == null)
            {
                say("Could not find custom_banner_timer script on it's gameobject");
                return;
            }
        }
        if (!PromoPlacement.network_reachable(World)) return;
        if (hideOnThisPanel) banner_script.close_btn_banner();
        else banner_script.on_btn_banner();
    }

    static void say(string line)
    {
        if (PromoPlacement.development_build) GameLog.Error(line);
        else GameLog.Info(line);
    }
}
