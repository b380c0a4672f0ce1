using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The kill cam's tint: "fade_out" raises a screen wash of <see cref="tint"/> from clear to half
/// strength (its alpha × 0.5) over the flight; it clears when the bullet goes.
/// Designer fields: tint (colour and, in its alpha, the strength at full fade), duration.
/// </summary>
public class fade_in_out : Component
{
    public Color tint = new(1f, 0.78f, 0.3f, 0.6f);
    [Transient] public bool is_fade_out, is_fade_in;
    [Transient] public float fade_out_value, fade_in_value;
    [Transient] public Color start_color, end_color;
    public float duration = 1f;
    [Transient] public float lerper;

    public void fade_out()
    {
        is_fade_out = true;
        fade_out_value = 0.5f;
        start_color = tint;
        end_color = new Color(tint.R, tint.G, tint.B, 0f);
        apply();
    }

    protected override void Update()
    {
        if (!is_fade_out) return;
        end_color = end_color with { A = MathX.MoveTowards(end_color.A, 1f, 0.7f * Time.DeltaTime) };
        if (end_color.A >= fade_out_value) { end_color = end_color with { A = fade_out_value }; lerper = 0f; is_fade_out = false; }
        apply();
    }

    // The tint's own alpha is the wash's strength at full fade.
    void apply() => ScreenOverlay.Of(World).TintColor = end_color with { A = end_color.A * tint.A };

    protected override void OnDisable() => ScreenOverlay.Of(World).TintColor = Color.Clear;
}
