using System.Numerics;

namespace Korvane.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One reference unit is one pixel.</summary>
    ConstantPixelSize,
    /// <summary>scale = min(width / 1280, height / 800): the whole reference layout always fits.</summary>
    ScaleToFit,
    /// <summary>scale = height / 800: sizes follow the height; wide screens get more room at the sides.</summary>
    MatchHeight,
    MatchWidth,
}

/// <summary>
/// The root of an interface layer. Everything under it is laid out in reference units
/// (1280×800 by default) and scaled to the screen by <see cref="ScaleMode"/>. The default,
/// ScaleToFit, keeps every element on screen at any aspect: on a wider or taller window the
/// layout keeps its size and elements anchored to corners and edges move out with them.
/// Canvases draw in <see cref="SortOrder"/>, then in the order they joined the scene.
/// </summary>
public sealed class Canvas : Component
{
    public float ReferenceWidth = Screen.ReferenceWidth;
    public float ReferenceHeight = Screen.ReferenceHeight;
    public CanvasScaleMode ScaleMode = CanvasScaleMode.ScaleToFit;
    public int SortOrder;
    /// <summary>Under a right-to-left language the canvas is laid out as in a mirror: what sat on the left sits on the right.</summary>
    public bool MirrorRightToLeft;

    /// <summary>Pixels per reference unit on a screen of the given size.</summary>
    public float ScaleFor(float width, float height) => ScaleMode switch
    {
        CanvasScaleMode.ConstantPixelSize => 1f,
        CanvasScaleMode.MatchHeight => height / ReferenceHeight,
        CanvasScaleMode.MatchWidth => width / ReferenceWidth,
        _ => MathF.Min(width / ReferenceWidth, height / ReferenceHeight),
    };

    public Vector2 ReferenceSizeOn(float width, float height)
    {
        float s = ScaleFor(width, height);
        return new Vector2(width / s, height / s);
    }

    // Live canvases announce themselves so a layout pass need not scan every object in the world.
    LiveList<Canvas>.Listing listing;

    protected internal override void OnEnable() => listing.Join(this);
    protected internal override void OnDisable() => listing.Leave(this);
    protected internal override void OnDestroy() => listing.Leave(this);
}

/// <summary>
/// Fades and switches off a whole branch of the interface: the alpha multiplies every colour
/// below it; with <see cref="Interactable"/> off its buttons and sliders ignore touches, and
/// with <see cref="BlocksRaycasts"/> off touches pass through it.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
}
