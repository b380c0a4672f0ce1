namespace Korvane.Engine.UI;

/// <summary>
/// Something the interface draws inside a <see cref="Canvas"/>: a panel, text, image, button or
/// slider. Elements draw in hierarchy order (a parent before its children, siblings in order),
/// so later elements lie on top; touches go to the topmost raycast target under them.
/// </summary>
public abstract class UiElement : Component
{
    public Color Color = Color.White;
    /// <summary>Touches stop at this element (and go to it or the nearest parent that handles them).</summary>
    public bool RaycastTarget = true;

    /// <summary>The rectangle from the last layout pass (event routing or drawing), in screen pixels.</summary>
    public UiRect LastRect { get; internal set; }
}

/// <summary>A flat, optionally rounded rectangle: the background of menus and HUD groups.</summary>
public sealed class Panel : UiElement
{
    /// <summary>Corner radius in reference units.</summary>
    public float CornerRadius = 12f;
    public Color BorderColor = Color.Clear;
    public float BorderWidth;

    public Panel() { Color = UiPalette.Panel; }
}

public enum TextAlignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A label. <see cref="Value"/> is what shows; the game writes it (also as <see cref="TextValue"/>).
/// Text is drawn with the bundled font (Latin and Arabic), wrapped at words to the element's
/// width when <see cref="Wrap"/> is on, and breaks at "\n". With <see cref="RightToLeft"/> set
/// the value is taken in logical order and shaped for display (joined Arabic letters, right to
/// left); leave it off for text that is already shaped, such as the language manager's output.
/// </summary>
public sealed class Text : UiElement
{
    public string Value = "";
    /// <summary>Height of a line in reference units.</summary>
    public float FontSize = 28f;
    public TextAlignment Alignment = TextAlignment.MiddleCenter;
    public bool RightToLeft;
    /// <summary>Shown in the player's language (off for names that stay as written, such as each language's own name).</summary>
    public bool Translate = true;
    public bool Bold;
    public bool Wrap = true;
    /// <summary>A soft dark drop shadow, for text over the 3D view.</summary>
    public bool Shadow = true;
    public float LineSpacing = 1.15f;

    public Text() { Color = UiPalette.Text; RaycastTarget = false; }

    public string TextValue { get => Value; set => Value = value ?? ""; }

    /// <summary>What the painter draws: the value, shaped when it is right-to-left.</summary>
    public string DisplayValue => RightToLeft ? ArabicShaper.Shape(Value) : Value;
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }
public enum ImageShape { Rectangle, Rounded, Ellipse, Ring }

/// <summary>
/// A coloured shape or picture. With a <see cref="FillMethod"/> only <see cref="FillAmount"/>
/// (0..1) of it shows: Horizontal from the left (origin 0) or right (1); Vertical from the
/// bottom (0) or top (1); Radial360 sweeps from the bottom (0), right (1), top (2) or left (3),
/// clockwise unless <see cref="FillClockwise"/> is off. Health bars and the dial's ring use it.
/// </summary>
public sealed class Image : UiElement
{
    /// <summary>A picture under content/ui/ (optional); without one the shape is drawn in <see cref="UiElement.Color"/>.</summary>
    public UiTexture? Sprite;
    public ImageShape Shape = ImageShape.Rectangle;
    /// <summary>Corner radius of Rounded in reference units.</summary>
    public float CornerRadius = 10f;
    /// <summary>Ring width as a fraction of the radius.</summary>
    public float RingThickness = 0.25f;
    public FillMethod FillMethod = FillMethod.None;
    public int FillOrigin;
    public bool FillClockwise = true;
    /// <summary>0..1; values outside are drawn clamped.</summary>
    public float FillAmount = 1f;
    public bool PreserveAspect;

    /// <summary>The fill that shows: <see cref="FillAmount"/> clamped to 0..1 (NaN shows nothing).</summary>
    public float ShownFill => float.IsNaN(FillAmount) ? 0f : Math.Clamp(FillAmount, 0f, 1f);
}
