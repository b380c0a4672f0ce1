using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// Fades a picture from alpha <c>initial_offset</c> to <c>final_offset</c> each time it is shown;
/// with <c>should_disable</c> it then hides itself and shows <c>next_obj</c> in its place.
/// Designer fields: curve, speed, QuickSlideOnEnable, this_image, initial_offset, final_offset,
/// should_disable, next_obj.
/// </summary>
public class curve_fadeout_image : curve_effect
{
    [Transient] public Color initial_color, target_color;
    public UiElement? this_image;
    public float initial_offset = 0.5f;
    public float final_offset = 1f;
    public bool should_disable;
    public GameObject?[] next_obj = [];
    [Transient] public bool once;

    protected override void Awake() => this_image ??= GetComponent<UiElement>();

    protected override void prepare(bool firstFrame)
    {
        if (!QuickSlideOnEnable) return;
        foreach (var o in next_obj) o?.SetActive(false);
        once = false;
        if (this_image != null)
        {
            initial_color = this_image.Color;
            target_color = initial_color with { A = final_offset };
            this_image.Color = initial_color with { A = initial_offset };
        }
        incrementStep = 0f;
    }

    protected override void apply(float t)
    {
        if (this_image != null) this_image.Color = Color.Lerp(this_image.Color, target_color, t);
    }

    protected override void at_end()
    {
        if (!should_disable || once) return;
        once = true;
        foreach (var o in next_obj) o?.SetActive(true);
        GameObject.SetActive(false);
    }
}
