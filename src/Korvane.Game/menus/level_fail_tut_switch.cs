using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// On the mission's failure panel: the second failure of level 1, or of level 2, switches on the
/// armoury's upgrade tutorial ("my_custom_level_fail_tut_purchase" = 1), unless the free damage
/// upgrade it leads to has already been taken. Failures are counted per level in
/// "tut_fails_level_" + level, once per mission (the panel's first showing).
/// </summary>
public class level_fail_tut_switch : Component
{
    public const string fails_key = "tut_fails_level_";
    public const string switch_key = "my_custom_level_fail_tut_purchase";
    public const string free_upgrade_key = "first_time_damage_upgrade_for_free";

    protected override void Start()
    {
        int level = GameManager.level_no < 1 ? 1 : GameManager.level_no;
        if (level > 2) return;
        int fails = Prefs.AddInt(fails_key + level, 1);
        if (fails == 2 && Prefs.GetInt(free_upgrade_key) != 2)
        {
            Prefs.SetInt(switch_key, 1);
            GameLog.Info("upgrade tutorial switched on after two failures of level " + level);
        }
    }
}
