using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The full-screen damage picture: while enabled on an active object its tint is the screen's
/// red wash (the world's <see cref="ScreenOverlay"/>), and the alpha of <see cref="color"/> is how
/// strongly it shows, up to <see cref="strength"/> (a full-alpha tint must not blind the player).
/// Disabling it clears the wash. Designer fields: color, strength.
/// </summary>
public class damage_shower : Component
{
    public Color color = new(0.75f, 0.03f, 0.02f, 1f);
    /// <summary>Opacity of the wash at tint alpha 1.</summary>
    public float strength = 0.45f;

    protected override void OnEnable() => push();
    protected override void LateUpdate() => push();

    protected override void OnDisable()
    {
        var o = ScreenOverlay.Of(World);
        o.DamageAlpha = 0f;
    }

    void push()
    {
        var o = ScreenOverlay.Of(World);
        o.DamageColor = color with { A = 1f };
        o.DamageAlpha = MathX.Clamp01(color.A) * MathX.Clamp01(strength);
    }
}
