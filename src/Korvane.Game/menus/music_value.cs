using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// A music volume slider (0 to 1), where a scene offers sliders instead of switches: it shows
/// the saved "music_value" (0.5 when absent, and saved so) and sets the shared `music_volume`.
/// Designer field: sen_slider.
/// </summary>
public class music_value : Component
{
    public Slider? sen_slider;

    protected override void Awake() => set_value();
    protected override void Start() => set_value();
    protected override void OnEnable() => set_value();

    public void set_value()
    {
        float v;
        if (!Prefs.HasKey("music_value"))
        {
            Prefs.SetFloat("music_value", 0.5f);
            v = 0.5f;
        }
        else v = Prefs.GetFloat("music_value");
        sen_slider?.SetValueWithoutNotify(v);
        GameManager1.music_volume = v;
    }

    public void on_slider_change(float value)
    {
        Prefs.SetFloat("music_value", float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
        set_value();
    }
}
