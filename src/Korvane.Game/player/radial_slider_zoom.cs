using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// The radial zoom dial. A press on it starts tracking the first finger that begins; dragging
/// that finger down from the height of the very first grab toward the bottom edge runs the value
/// from 0 to 100, which fills the dial over 155° and is sent to the gun as
/// "fov_radial_slider_value". While the dial holds a finger the look is told to leave it alone
/// ("do_not_move" / "now_move" to the player). Screen y is measured up from the bottom edge.
/// Designer fields: _bar (the fill), button (the knob).
/// </summary>
public class radial_slider_zoom : Component, IPointerDownHandler
{
    public GameObject? _bar;
    public GameObject? button;
    [Transient] public float _value;
    [Transient] public bool can_save_value;
    [Transient] public int slider_finger_id = -1;
    [Transient] public float start_pos_val;
    [Transient] public float final_change;
    [Transient] public bool touch_start;
    [Transient] public GameObject? player_obj, gun;
    /// <summary>The dial's fill 0..155/360 as last drawn.</summary>
    [Transient] public float fill_amount;

    readonly List<DialTouch> touches = new();

    protected override void Start()
    {
        player_obj = FindWithTag(Tags.Player);
        gun = FindWithTag(Tags.gun);
    }

    /// <summary>The press on the dial (bound to its pointer-down).</summary>
    public void on_press() => can_save_value = true;

    public void OnPointerDown(PointerEvent e) => on_press();

    /// <summary>
    /// The dial's value for a finger at height <paramref name="y"/> after a first grab at
    /// <paramref name="start"/>: 100 × (start − y) / start. A first grab at the bottom edge or
    /// below has no range to drag through and gives 0, never an infinity or NaN.
    /// </summary>
    public static float dial_value(float start, float y)
    {
        if (!(start > 0f)) return 0f;
        float v = 100f * (start - y) / start;
        return float.IsFinite(v) ? v : 0f;
    }

    protected override void LateUpdate()
    {
        if (!can_save_value) return;
        DialInput.Read(World, touches, out float screen_height);
        if (touches.Count == 0) { release(); return; }
        // The gun holder may arm another weapon after this dial woke: follow the active one.
        if (gun == null || !gun.ActiveInHierarchy) gun = FindWithTag(Tags.gun);
        foreach (var t in touches)
        {
            if (t.phase == LookPhase.Began && slider_finger_id == -1)
            {
                slider_finger_id = t.finger;
                if (!touch_start) { start_pos_val = t.y; touch_start = true; }
                player_obj?.SendMessage(Messages.do_not_move, t.finger);
            }
            else if (t.phase == LookPhase.Moved && t.finger == slider_finger_id)
            {
                final_change = start_pos_val - t.y;
                _value = dial_value(start_pos_val, t.y);
                update_dial(_value);
                gun?.SendMessage(Messages.fov_radial_slider_value, _value);
            }
            else if ((t.phase == LookPhase.Ended || t.phase == LookPhase.Canceled) && t.finger == slider_finger_id)
                release();
        }
    }

    void release()
    {
        slider_finger_id = -1;
        can_save_value = false;
        player_obj?.SendMessage(Messages.now_move);
    }

    public void update_dial(float v)
    {
        if (v >= 100f || v < 0f) return;
        fill_amount = v / 100f * 155f / 360f;
        var bar = _bar != null ? _bar.GetComponent<Image>() : null;
        if (bar != null) bar.FillAmount = fill_amount;
        if (button != null) button.Transform.LocalRotation = MathX.Euler(0, 0, -(fill_amount * 360f));
    }
}

/// <summary>A finger as the dial reads it: screen y up from the bottom edge.</summary>
public struct DialTouch
{
    public int finger;
    public LookPhase phase;
    public float y;
}
