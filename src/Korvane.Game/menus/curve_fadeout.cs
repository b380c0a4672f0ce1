using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// Fades a picture in each time it is shown, from clear (half clear on the very first showing)
/// to its colour at full alpha along <c>curve</c>. Alpha is on the 0..1 scale, so the fade is
/// gradual all the way.
/// Designer fields: curve, speed, QuickSlideOnEnable, this_image.
/// </summary>
public class curve_fadeout : curve_effect
{
    [Transient] public Color initial_color, target_color;
    public UiElement? this_image;

    protected override void Awake() => this_image ??= GetComponent<UiElement>();

    protected override void prepare(bool firstFrame)
    {
        if (!QuickSlideOnEnable || this_image == null) return;
        initial_color = this_image.Color;
        target_color = initial_color with { A = 1f };
        this_image.Color = initial_color with { A = firstFrame ? 0.5f : 0f };
        incrementStep = 0f;
    }

    protected override void apply(float t)
    {
        if (this_image != null) this_image.Color = Color.Lerp(this_image.Color, target_color, t);
    }
}
