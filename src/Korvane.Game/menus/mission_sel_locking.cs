using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// Which mission groups are open, each time shown: group m is open once "levels_unlocked" ÷ 20
/// reaches m.
/// Designer fields: mission_locked, mission_unlocked (the two looks of group m at index m).
/// </summary>
public class mission_sel_locking : Component
{
    [Transient] public int levels_unlocked = 1;
    public GameObject?[] mission_locked = new GameObject?[2];
    public GameObject?[] mission_unlocked = new GameObject?[2];
    public const int levels_in_mission = 20;

    protected override void OnEnable()
    {
        levels_unlocked = Prefs.GetInt("levels_unlocked");
        int q = levels_unlocked / levels_in_mission;
        for (int m = 0; m <= 1; m++)
        {
            bool locked = m > q;
            if (m < mission_locked.Length) mission_locked[m]?.SetActive(locked);
            if (m < mission_unlocked.Length) mission_unlocked[m]?.SetActive(!locked);
            FindWithTag(Camera.MainCameraTag)?.SendMessage(Messages.Click, SendOptions.DontRequireReceiver);
        }
    }
}
