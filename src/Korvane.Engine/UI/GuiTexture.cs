using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// A legacy screen-space picture, outside any canvas: its object's local position x, y is a
/// point of the screen in fractions (0..1, bottom-left origin) and <see cref="PixelInset"/>
/// (x, y, width, height) is a pixel rectangle relative to it; <see cref="HitTest"/> tells
/// whether a touch position falls on it. Drawn under the canvases, lower local position z first.
/// </summary>
public sealed class GuiTexture : Component
{
    public UiTexture? Texture;
    public Color Color = Color.White;
    /// <summary>x, y, width, height in screen pixels.</summary>
    public Vector4 PixelInset = new(0, 0, 64, 64);

    public UiRect GetScreenRect(int screenWidth, int screenHeight)
    {
        var p = Transform.LocalPosition;
        return new UiRect(p.X * screenWidth + PixelInset.X, p.Y * screenHeight + PixelInset.Y, PixelInset.Z, PixelInset.W);
    }

    // Live pictures announce themselves so the painter need not scan every object each frame.
    LiveList<GuiTexture>.Listing listing;

    protected internal override void OnEnable() => listing.Join(this);
    protected internal override void OnDisable() => listing.Leave(this);
    protected internal override void OnDestroy() => listing.Leave(this);

    /// <summary>Whether <paramref name="screenPoint"/> (bottom-left pixels) lies on the picture; never when it is off.</summary>
    public bool HitTest(Vector2 screenPoint)
    {
        if (!IsActiveAndEnabled) return false;
        var s = Screen.Of(World);
        return GetScreenRect(s.Width, s.Height).Contains(screenPoint);
    }
}
