using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// A desktop key for the on-screen button it sits beside: when the named input button
/// ("Pause", "Submit", "MedKit", …) goes down while the button is shown and can be pressed,
/// the button is clicked, so the key runs exactly what a touch on it would. A button that
/// appeared this frame (the resume button the pause key just opened) waits for the next press,
/// so one key press never pauses and resumes at once.
/// Designer field <c>early_press_seconds</c>: a press up to that many real seconds before the
/// button first shows (START while a restart is still loading) still clicks it, once.
/// </summary>
public class key_shortcut : Component
{
    public string button_name = "";
    public float early_press_seconds;
    [Transient] public Button? target;
    long shown_frame = -1;
    double shown_at;
    bool early_checked;

    protected override void Awake() => target = GetComponent<Button>();

    protected override void OnEnable()
    {
        shown_frame = Time.FrameCount;
        shown_at = Time.RealtimeAsDouble;
    }

    protected override void Update()
    {
        if (target == null || button_name.Length == 0 || Time.FrameCount == shown_frame) return;
        var input = World.GetOrAddSystem<InputService>();
        if (!early_checked)
        {
            early_checked = true;
            double before = shown_at - input.ButtonDownAt(button_name);
            if (early_press_seconds > 0f && before >= 0 && before <= early_press_seconds)
            {
                press(input);
                return;
            }
        }
        if (input.GetButtonDown(button_name)) press(input);
    }

    void press(InputService input)
    {
        // The press is spent: the button this click opens (a reload's START) must not take it too.
        input.ConsumeButtonDown(button_name);
        target!.Press();
    }
}
