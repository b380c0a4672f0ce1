using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// Opens and closes the armoury's upgrade tutorial, beside <see cref="MainMenuForcedTutorial"/>:
/// when the armoury first shows with the tutorial on and the free damage upgrade still to take,
/// the first hint comes up; <see cref="finish_tut"/> (the last hint's button) hides the hints and
/// switches the tutorial off, so it does not come back on every later visit.
/// </summary>
public class forced_tut_flow : Component
{
    protected override void Start()
    {
        if (Prefs.GetInt(level_fail_tut_switch.switch_key) != 1) return;
        if (Prefs.GetInt(level_fail_tut_switch.free_upgrade_key, 1) == 2) return;
        SendMessage(Messages.SwitchNext);
    }

    public void finish_tut()
    {
        GetComponent<MainMenuForcedTutorial>()?.CloseAll();
        Prefs.SetInt(level_fail_tut_switch.switch_key, 0);
        FindWithTag(Camera.MainCameraTag)?.SendMessage(Messages.Click, SendOptions.DontRequireReceiver);
    }
}
