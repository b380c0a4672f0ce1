using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// The interstitial's close countdown: a ring and the seconds left, over the close button, for
/// <see cref="total_time"/> seconds of real time (it runs while the game is paused); then it
/// hides itself and the close button underneath can be pressed. It takes the taps meant for
/// that button while it runs. Designer fields: total_time, counter_text.
/// </summary>
public class timer_counter : Component
{
    public float total_time = 5f;
    [Transient] public float end_time;
    [Transient] public float time_change_at;
    [Transient] public float init_time;
    [Transient] public Image? filling_image;
    public Text? counter_text;
    [Transient] public float max_time;

    protected override void OnEnable()
    {
        max_time = total_time;
        init_time = Time.RealtimeSinceStartup;
        end_time = init_time + total_time;
        time_change_at = total_time - 1f;
        filling_image = GetComponent<Image>();
        if (GetComponent<Button>() == null)
        {
            // Invisible: it only keeps taps off the close button below until the count is done.
            var guard = GameObject.AddComponent<Button>();
            guard.Style = ButtonStyle.Custom;
            guard.NormalColor = guard.HoverColor = guard.PressedColor = guard.DisabledColor = Color.Clear;
        }
        show();
    }

    protected override void Update()
    {
        if (total_time <= 0f)
        {
            GameObject.SetActive(false);
            total_time = max_time;
            return;
        }
        total_time = end_time - Time.RealtimeSinceStartup;
        if (total_time >= time_change_at) time_change_at += 1f;
        show();
    }

    void show()
    {
        if (filling_image != null) filling_image.FillAmount = max_time > 0f ? Math.Clamp(total_time / max_time, 0f, 1f) : 0f;
        // The seconds' labels are made once: the count runs every frame.
        if (counter_text != null) counter_text.Value = NumberText.Of((int)MathF.Round(Math.Max(0f, total_time) % 60f));
    }

    protected override void OnDisable() => total_time = max_time;

    protected override void OnDestroy() => total_time = max_time;
}
