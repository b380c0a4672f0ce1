using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// The look-sensitivity slider (0 to 1 for sensitivity 0 to 2). Moving it saves
/// "sen_value" = 2 × the slider, kept within 0.1 to 2, then shows the saved value again, so the
/// knob never rests below 0.05. `MouseLook` uses the saved value. Designer field: sen_slider.
/// </summary>
public class sensitivity_value : Component
{
    public const float Lowest = 0.1f, Highest = 2f;

    public Slider? sen_slider;

    protected override void Awake() => set_value();
    protected override void Start() => set_value();
    protected override void OnEnable() => set_value();

    public void set_value()
    {
        float v;
        if (Prefs.HasKey("sen_value")) v = Prefs.GetFloat("sen_value") * 0.5f;
        else
        {
            Prefs.SetFloat("sen_value", 1f);
            v = 0.5f;
        }
        // Showing the saved value is not a move of the slider.
        sen_slider?.SetValueWithoutNotify(v);
        MouseLook.sensitivity = 2f * v;
    }

    public void on_slider_change(float value)
    {
        Prefs.SetFloat("sen_value", Stored(value));
        set_value();
    }

    /// <summary>What a slider position saves: twice it, within 0.1 to 2 (a NaN saves the lowest).</summary>
    public static float Stored(float slider) => float.IsNaN(slider) ? Lowest : Math.Clamp(2f * slider, Lowest, Highest);
}
