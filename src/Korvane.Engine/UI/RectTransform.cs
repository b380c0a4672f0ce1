using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>
/// Where an interface element sits inside its parent, in reference units, with y up:
/// the anchors (fractions of the parent, (0,0) bottom-left to (1,1) top-right) give a
/// reference box; <see cref="Size"/> is added to its extent; the element's <see cref="Pivot"/>
/// lands at the anchors' pivot point plus <see cref="AnchoredPosition"/>. With both anchors
/// equal the element has exactly <see cref="Size"/> and keeps its distance from that anchor
/// whatever the window's aspect; with anchors (0,0)-(1,1) and Size zero it fills the parent.
/// The object's Transform scale (x, y) scales the element about its pivot, its z rotation
/// turns it (drawing only; touches test the unrotated box).
/// An object with UI components but no RectTransform fills its parent.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 Size = new(100, 100);

    /// <summary>Stretch over the whole parent.</summary>
    public RectTransform Fill()
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Size = Vector2.Zero; AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Anchor and pivot at one point of the parent (0..1 each way) with a fixed size.</summary>
    public RectTransform At(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor; Pivot = pivot ?? anchor; AnchoredPosition = position; Size = size;
        return this;
    }

    /// <summary>This element's rectangle on a screen of the given size (walks up to its canvas).</summary>
    public UiRect GetScreenRect(int screenWidth, int screenHeight) =>
        UiLayout.RectOf(GameObject, screenWidth, screenHeight, out _);

    /// <summary>This element's rectangle on the current screen.</summary>
    public UiRect ScreenRect
    {
        get { var s = Screen.Of(World); return GetScreenRect(s.Width, s.Height); }
    }

    internal UiRect Place(in UiRect parent, Vector2 unit, Vector2 scale)
    {
        float ax0 = parent.X + parent.Width * AnchorMin.X, ax1 = parent.X + parent.Width * AnchorMax.X;
        float ay0 = parent.Y + parent.Height * AnchorMin.Y, ay1 = parent.Y + parent.Height * AnchorMax.Y;
        float w = ((ax1 - ax0) + Size.X * unit.X) * scale.X;
        float h = ((ay1 - ay0) + Size.Y * unit.Y) * scale.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X * unit.X;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y * unit.Y;
        return new UiRect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }
}
