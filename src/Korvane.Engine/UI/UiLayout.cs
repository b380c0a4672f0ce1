using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>One element placed on the screen by a layout pass.</summary>
/// <param name="Mirrored">Laid out as in a mirror for a right-to-left language (its canvas or a <see cref="RightToLeftMirror"/> above it asks for that).</param>
public readonly record struct UiNode(UiElement Element, UiRect Rect, float Rotation, float Unit, float Alpha, bool BlocksRaycasts, Canvas Canvas, bool Mirrored = false);

/// <summary>
/// Under a right-to-left language what lies inside this object is laid out as in a mirror (the
/// object itself keeps its place): a card whose captions, values and button rows read from the
/// right, on a canvas that as a whole stays as it is.
/// </summary>
public sealed class RightToLeftMirror : Component { }

/// <summary>
/// Lays out every active canvas for a screen size and lists its elements in drawing order:
/// canvases by sort order, then in scene order; inside a canvas a parent's elements come
/// before its children's, siblings in order. The event system and the painter both use it.
/// </summary>
public static class UiLayout
{
    [ThreadStatic] static List<Canvas>? canvasScratch;

    public static void Build(World world, int screenWidth, int screenHeight, List<UiNode> into)
    {
        into.Clear();
        var canvases = canvasScratch ??= new List<Canvas>();
        canvases.Clear();
        // Index loops: foreach over the read-only views would box an enumerator every frame.
        var live = LiveList<Canvas>.Of(world).Live;
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
            var o = c.GameObject;
            if (o.World != world || !o.ActiveInHierarchy || !o.IsAlive) continue;
            // A canvas inside another canvas is laid out as part of it.
            if (c.Enabled && (o.Transform.Parent == null || o.Transform.Parent.GameObject.GetComponentInParent<Canvas>() == null))
                canvases.Add(c);
        }
        // Ties (sort order, root) fall back to the order the canvases' objects joined the scene.
        canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder)
            : Order(a.GameObject) != Order(b.GameObject) ? Order(a.GameObject).CompareTo(Order(b.GameObject))
            : a.GameObject.registrationIndex.CompareTo(b.GameObject.registrationIndex));
        bool rtl = UiLanguage.Of(world).RightToLeft;
        foreach (var c in canvases)
        {
            float s = c.ScaleFor(screenWidth, screenHeight);
            var root = new UiRect(0, 0, screenWidth, screenHeight);
            Walk(c.GameObject, root, new Vector2(s, s), 0f, Vector2.Zero, 1f, true, c, into, isCanvas: true, rtl && c.MirrorRightToLeft, rtl);
        }
    }

    // Scene order of a root: the order its object joined the world.
    static int Order(GameObject o) => o.Transform.Root.GameObject.registrationIndex;

    // Rotations turn a whole branch: each object's box is placed in its parent's unrotated frame,
    // then mapped by the branch's rotation (angle, offset) so children orbit a turned parent's pivot.
    static void Walk(GameObject o, UiRect parent, Vector2 unit, float angle, Vector2 offset, float alpha, bool blocks, Canvas canvas, List<UiNode> into, bool isCanvas, bool mirror, bool rtl)
    {
        if (!o.ActiveInHierarchy) return;
        var rect = parent;
        var t = o.Transform;
        // One scan of the components finds what the pass needs (the first live one of each kind).
        var components = o.Components;
        RectTransform? rt = null;
        CanvasGroup? group = null;
        bool hasElements = false, mirrorInside = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsAlive) continue;
            if (c is UiElement) hasElements = true;
            else if (c is RectTransform r) rt ??= r;
            else if (c is CanvasGroup g) group ??= g;
            else if (c is RightToLeftMirror) mirrorInside = rtl;
        }
        if (!isCanvas)
        {
            var scale = new Vector2(t.LocalScale.X, t.LocalScale.Y);
            Vector2 pivot;
            if (rt != null)
            {
                rect = rt.Place(parent, unit, scale);
                if (mirror) rect = Mirrored(rect, parent);
                float pivotX = mirror ? 1f - rt.Pivot.X : rt.Pivot.X;
                pivot = new Vector2(rect.X + rect.Width * pivotX, rect.Y + rect.Height * rt.Pivot.Y);
            }
            else
            {
                if (scale != Vector2.One)
                    rect = new UiRect(parent.Center.X - parent.Width * scale.X / 2, parent.Center.Y - parent.Height * scale.Y / 2, parent.Width * scale.X, parent.Height * scale.Y);
                pivot = rect.Center;
            }
            unit *= scale;
            // Most elements are not turned: skip the quaternion-to-angles conversion for them.
            float own = t.LocalRotation == Quaternion.Identity ? 0f : t.LocalEulerAngles.Z;
            if (MathF.Abs(NormalizeAngle(own)) > 0f)
            {
                // p -> R(angle)(R(own)(p - pivot) + pivot) + offset
                offset = Rotate(pivot - Rotate(pivot, own), angle) + offset;
                angle += own;
            }
        }
        if (group != null && group.Enabled) { alpha *= Math.Clamp(group.Alpha, 0f, 1f); blocks &= group.BlocksRaycasts; }
        if (hasElements)
        {
            var placed = rect;
            if (angle != 0f || offset != Vector2.Zero)
            {
                var c = Rotate(rect.Center, angle) + offset;
                placed = new UiRect(c.X - rect.Width / 2, c.Y - rect.Height / 2, rect.Width, rect.Height);
            }
            float shownAngle = NormalizeAngle(angle);
            for (int i = 0; i < components.Count; i++)
                if (components[i] is UiElement e && e.IsActiveAndEnabled)
                {
                    e.LastRect = placed;
                    into.Add(new UiNode(e, placed, shownAngle, unit.Y, alpha, blocks, canvas, mirror || mirrorInside));
                }
        }
        for (int i = 0; i < t.ChildCount; i++)
            Walk(t.GetChild(i).GameObject, rect, unit, angle, offset, alpha, blocks, canvas, into, isCanvas: false, mirror || mirrorInside, rtl);
    }

    /// <summary>The box reflected about its parent's vertical centre line.</summary>
    static UiRect Mirrored(in UiRect r, in UiRect parent) => new(parent.X + parent.XMax - r.XMax, r.Y, r.Width, r.Height);

    /// <summary>Counter-clockwise by <paramref name="degrees"/> (y up).</summary>
    static Vector2 Rotate(Vector2 p, float degrees)
    {
        if (degrees == 0f) return p;
        float r = degrees * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }

    static float NormalizeAngle(float a)
    {
        a %= 360f;
        if (a > 180f) a -= 360f;
        if (a < -180f) a += 360f;
        return MathF.Abs(a) < 1e-3f ? 0f : a;
    }

    /// <summary>One object's rectangle on a screen of the given size, found by walking up to its canvas.</summary>
    public static UiRect RectOf(GameObject o, int screenWidth, int screenHeight, out float unit)
    {
        var chain = new List<GameObject>();
        Canvas? canvas = null;
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c != null) { canvas = c; break; }
            chain.Add(t.GameObject);
        }
        float s = canvas?.ScaleFor(screenWidth, screenHeight) ?? 1f;
        bool rtl = o.World is { } w && UiLanguage.Of(w).RightToLeft;
        bool mirror = canvas != null && canvas.MirrorRightToLeft && rtl;
        var rect = new UiRect(0, 0, screenWidth, screenHeight);
        var u = new Vector2(s, s);
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var g = chain[i];
            var scale = new Vector2(g.Transform.LocalScale.X, g.Transform.LocalScale.Y);
            var rt = g.GetComponent<RectTransform>();
            if (rt != null)
            {
                var placed = rt.Place(rect, u, scale);
                rect = mirror ? Mirrored(placed, rect) : placed;
            }
            u *= scale;
            if (rtl && g.GetComponent<RightToLeftMirror>() != null) mirror = true;
        }
        unit = u.Y;
        return rect;
    }
}
