using Korvane.Engine;
using Korvane.Engine.Animation;
using Korvane.Engine.Device;

namespace Korvane.Game;

/// <summary>
/// The information button of the main panel: the privacy button slides out and back on
/// alternate presses. Without a slide animation on it, it is simply shown and hidden.
/// </summary>
public class i_button_listner_script : Component
{
    public GameObject? privacy_policy_button;
    public bool alter = true;

    public void i_button_listner()
    {
        var anim = privacy_policy_button?.GetComponent<Animator>();
        if (alter)
        {
            anim?.SetBool("move_back", false);
            anim?.SetBool("move_out", true);
            privacy_policy_button?.SetActive(true);
            alter = false;
        }
        else
        {
            anim?.SetBool("move_out", false);
            anim?.SetBool("move_back", true);
            privacy_policy_button?.SetActive(false);
            alter = true;
        }
    }
}
