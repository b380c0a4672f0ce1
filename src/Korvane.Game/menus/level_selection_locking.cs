using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// Which level buttons are playable, each time the level-selection panel is shown: level k is
/// playable exactly when k ≤ "levels_unlocked" (in mission group 0). The newest playable
/// button's animation gets "unlocked".
/// Designer fields: unlocked_levels, locked_levels (the two looks of button k at index k).
/// </summary>
public class level_selection_locking : Component
{
    [Transient] public int mission_selected;
    [Transient] public int levels_unlocked = 1;
    public GameObject?[] unlocked_levels = [];
    public GameObject?[] locked_levels = [];

    protected override void OnEnable() => apply();

    /// <summary>How many buttons of mission group <paramref name="mission"/> are playable with <paramref name="unlocked"/> levels open.</summary>
    public static int playable_count(int unlocked, int mission, int per_group)
    {
        int q = unlocked / per_group;
        if (q == mission) return unlocked % per_group;
        if (q > mission) return unlocked;
        return 0;
    }

    public void apply()
    {
        int l = Prefs.GetInt("levels_unlocked");
        levels_unlocked = l;
        mission_selected = main_menu_1.mission_no;
        int n = mission_sel_locking.levels_in_mission;
        int c = playable_count(l, mission_selected, n);
        for (int k = 1; k <= n; k++)
        {
            var open = k < unlocked_levels.Length ? unlocked_levels[k] : null;
            var shut = k < locked_levels.Length ? locked_levels[k] : null;
            open?.SetActive(k <= c);
            shut?.SetActive(k > c);
        }
        if (c >= 1 && l >= 1 && l < unlocked_levels.Length) unlocked_levels[l]?.GetComponent<Animator>()?.SetBool("unlocked", true);
    }
}
