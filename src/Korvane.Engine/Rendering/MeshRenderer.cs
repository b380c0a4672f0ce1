namespace Korvane.Engine;

/// <summary>The primitive shapes the world is built from; each is a unit shape scaled by the transform.</summary>
public enum Shape
{
    /// <summary>1 × 1 × 1 cube centred on the object.</summary>
    Box,
    /// <summary>Sphere of diameter 1.</summary>
    Sphere,
    /// <summary>Cylinder of diameter 1 and height 1 along Y, centred.</summary>
    Cylinder,
    /// <summary>Capsule of diameter 1 and height 2 along Y, centred.</summary>
    Capsule,
    /// <summary>1 × 1 square in the XZ plane facing +Y.</summary>
    Plane,
    /// <summary>A composite model document named by <see cref="MeshRenderer.Model"/>.</summary>
    Model,
    /// <summary>A four-sided pyramid of base 1 × 1 and height 1 along Y, centred (roofs, rubble).</summary>
    Wedge,
}

/// <summary>
/// Describes one visible shape; the renderer reads it after each step and never writes it.
/// A designer sets Shape, Color, and Static for level geometry that never moves (merged at load).
/// Colour, tint and visibility of a static renderer are taken when the static geometry is
/// merged; call <see cref="RenderRegistry.InvalidateStatic"/> after changing them.
/// </summary>
public class MeshRenderer : Component, ISlotted
{
    public Shape Shape = Shape.Box;
    public Color Color = Color.White;
    /// <summary>Multiplied into Color; the game tints materials through it.</summary>
    public Color Tint = Color.White;
    public bool Visible = true;
    public bool CastShadows = true;
    public bool ReceiveShadows = true;
    /// <summary>Never moves after load, so the renderer may merge it with its neighbours.</summary>
    public bool Static;
    /// <summary>Name of a model document when Shape is Model.</summary>
    public string Model = "";
    /// <summary>Emissive shapes ignore the sun and fog (muzzle flashes, tracers, lamps).</summary>
    public bool Unlit;

    [Transient] public ModelAsset? ModelAsset;

    internal int slot = -1;
    internal bool registeredStatic;
    int ISlotted.Slot { get => slot; set => slot = value; }

    /// <summary>The colour drawn: Color times Tint.</summary>
    public Color FinalColor => Color * Tint;

    protected internal override void OnEnable() => RenderRegistry.Of(World).AddRenderer(this);
    protected internal override void OnDisable() => RenderRegistry.Of(World).RemoveRenderer(this);
}
