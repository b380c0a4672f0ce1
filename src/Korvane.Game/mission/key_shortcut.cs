using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// A desktop key for the on-screen button it sits beside: when the named input button
/// ("Pause", "Submit", "MedKit", …) goes down while the button is shown and can be pressed,
/// the button is clicked, so the key runs exactly what a touch on it would. A button that
/// appeared this frame (the resume button the pause key just opened) waits for the next press,
/// so one key press never pauses and resumes at once.
/// </summary>
public class key_shortcut : Component
{
    public string button_name = "";
    [Transient] public Button? target;
    long shown_frame = -1;

    protected override void Awake() => target = GetComponent<Button>();

    protected override void OnEnable() => shown_frame = Time.FrameCount;

    protected override void Update()
    {
        if (target == null || button_name.Length == 0 || Time.FrameCount == shown_frame) return;
        if (World.GetOrAddSystem<InputService>().GetButtonDown(button_name)) target.Press();
    }
}
