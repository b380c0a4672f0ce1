using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The close-up's fade: while its object is active, <see cref="progress"/> runs from 0 to 1 over
/// <see cref="duration"/> seconds of real time (the close-up slows game time) and the screen
/// darkens with it up to <see cref="max_alpha"/>. Deactivating the object clears the fade.
/// Designer fields: duration, max_alpha.
/// </summary>
public class effect_fader : Component
{
    public float duration = 1.5f;
    public float max_alpha = 0.85f;
    [Transient] public float progress;

    protected override void OnEnable()
    {
        progress = 0f;
        ScreenOverlay.Of(World).FadeAlpha = 0f;
    }

    protected override void Update()
    {
        progress = duration > 0f ? MathX.Clamp01(progress + Time.UnscaledDeltaTime / duration) : 1f;
        ScreenOverlay.Of(World).FadeAlpha = progress * max_alpha;
    }

    protected override void OnDisable() => ScreenOverlay.Of(World).FadeAlpha = 0f;
}
