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
            if (k <= c)
            {
                open?.SetActive(true);
                if (l >= 1 && l < unlocked_levels.Length) unlocked_levels[l]?.GetComponent<Animator>()?.SetBool("unlocked", true);
            }
            else open?.SetActive(false);
            shut?.SetActive(k > c);
        }
    }
}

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
    public static int levels_in_mission = 20;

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

public enum selectType { HORIZONTAL = 0, VERTICAL = 1 }

/// <summary>
/// Scrolls the list of level buttons so that the newest playable one comes to the marker
/// <see cref="Com1"/>, over <see cref="frames"/> frames; a drag on the list stops it, and hiding
/// the list puts it back where it was. Positions are the interface's reference units.
/// Designer fields: Scroll_Type, frames, Com1, panel.
/// </summary>
public class LevelSelectionScroll : Component
{
    public selectType Scroll_Type;
    public float frames = 20f;
    public GameObject? Com1;
    public GameObject? panel;
    [Transient] public Vector2 OriginalPos_PanelObj;
    [Transient] public GameObject?[] Levels_Unlocked = [];
    [Transient] public int UnLocked_Level;
    [Transient] public bool start;
    [Transient] public float distance;
    [Transient] public Vector2 InitalPos, DestPos;
    [Transient] public float time_Fac = 0.1f;
    bool placed;

    protected override void OnEnable() => StartRoutine(begin());

    IEnumerator begin()
    {
        yield return null;
        var rt = panel?.GetComponent<RectTransform>();
        if (rt == null) yield break;
        time_Fac = frames > 0 ? 1f / frames : 1f;
        OriginalPos_PanelObj = rt.AnchoredPosition;
        placed = true;
        Levels_Unlocked = GetComponentInParent<level_selection_locking>()?.unlocked_levels ?? [];
        UnLocked_Level = Prefs.GetInt("levels_unlocked");
        if (UnLocked_Level > mission_sel_locking.levels_in_mission) UnLocked_Level = 1;
        var target = UnLocked_Level >= 0 && UnLocked_Level < Levels_Unlocked.Length ? Levels_Unlocked[UnLocked_Level] : null;
        if (target == null || Com1 == null) yield break;
        var screen = Screen.Of(World);
        var a = UiLayout.RectOf(Com1, screen.Width, screen.Height, out float unit).Center;
        var b = UiLayout.RectOf(target, screen.Width, screen.Height, out _).Center;
        float u = unit > 0 ? unit : 1f;
        distance = Scroll_Type == selectType.HORIZONTAL ? MathF.Abs(a.X - b.X) / u : MathF.Abs(a.Y - b.Y) / u;
        InitalPos = rt.AnchoredPosition;
        DestPos = Scroll_Type == selectType.HORIZONTAL ? InitalPos - new Vector2(distance, 0) : InitalPos + new Vector2(0, distance);
        start = true;
    }

    protected override void Update()
    {
        if (!start) return;
        var rt = panel?.GetComponent<RectTransform>();
        if (rt == null || time_Fac > 1f) { start = false; return; }
        rt.AnchoredPosition = Vector2.Lerp(InitalPos, DestPos, time_Fac);
        time_Fac += frames > 0 ? 1f / frames : 1f;
    }

    public void StartDrag() => start = false;

    protected override void OnDisable()
    {
        start = false;
        var rt = panel?.GetComponent<RectTransform>();
        if (placed && rt != null) rt.AnchoredPosition = OriginalPos_PanelObj;
    }
}
