using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The full-screen damage picture: while enabled on an active object its tint is the screen's
/// red wash (the world's <see cref="ScreenOverlay"/>), and the alpha of <see cref="color"/> is how
/// strongly it shows. Disabling it clears the wash. Designer field: color.
/// </summary>
public class damage_shower : Component
{
    public Color color = new(0.75f, 0.03f, 0.02f, 1f);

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
        o.DamageAlpha = MathX.Clamp01(color.A);
    }
}
