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
    // The list joined is kept, so leaving it never depends on the object still having a world.
    GuiTextureRegistry? listedIn;

    protected internal override void OnEnable()
    {
        if (GameObject.World is not { } w) return;
        listedIn?.Remove(this);
        listedIn = GuiTextureRegistry.Of(w);
        listedIn.Add(this);
    }

    protected internal override void OnDisable() { listedIn?.Remove(this); listedIn = null; }
    protected internal override void OnDestroy() { listedIn?.Remove(this); listedIn = null; }

    /// <summary>Whether <paramref name="screenPoint"/> (bottom-left pixels) lies on the picture; never when it is off.</summary>
    public bool HitTest(Vector2 screenPoint)
    {
        if (!IsActiveAndEnabled) return false;
        var s = Screen.Of(World);
        return GetScreenRect(s.Width, s.Height).Contains(screenPoint);
    }
}

/// <summary>The enabled screen pictures of a world, in the order they were enabled.</summary>
internal sealed class GuiTextureRegistry
{
    readonly List<GuiTexture> live = new();

    public static GuiTextureRegistry Of(World world) => world.GetOrAddService(static () => new GuiTextureRegistry());

    public IReadOnlyList<GuiTexture> Live => live;

    public void Add(GuiTexture g) { if (!live.Contains(g)) live.Add(g); }
    public void Remove(GuiTexture g) => live.Remove(g);
}
