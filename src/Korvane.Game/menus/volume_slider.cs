using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// A volume slider (0 to 1), where a scene offers sliders instead of switches: it shows the saved
/// level under <see cref="key"/> (0.5 when absent, and saved so) and sets the shared level.
/// Designer field: sen_slider.
/// </summary>
public abstract class volume_slider : Component
{
    public Slider? sen_slider;

    protected abstract string key { get; }
    protected abstract void apply(float level);

    protected override void Awake() => set_value();
    protected override void Start() => set_value();
    protected override void OnEnable() => set_value();

    public void set_value()
    {
        float v;
        if (!Prefs.HasKey(key))
        {
            Prefs.SetFloat(key, 0.5f);
            v = 0.5f;
        }
        else v = Prefs.GetFloat(key);
        sen_slider?.SetValueWithoutNotify(v);
        apply(v);
    }

    public void on_slider_change(float value)
    {
        Prefs.SetFloat(key, float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
        set_value();
    }
}
