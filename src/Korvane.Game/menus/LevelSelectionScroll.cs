using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;
using Korvane.Engine.UI;

namespace Korvane.Game;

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
        if (rt == null) { start = false; return; }
        if (time_Fac > 1f)
        {
            // The steps of 1/frames add up a hair over 1 in floats: land on the end, not a step short.
            rt.AnchoredPosition = DestPos;
            start = false;
            return;
        }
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
