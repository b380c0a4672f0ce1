using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// Keeps a horizontally scrolled list inside its ends: unless it is being dragged, content
/// scrolled past the first or the last button glides back (10 × frame time a frame, 0.2 while
/// paused). It also tracks the button nearest <c>center</c> (<c>minButtonNum</c>).
/// <c>StartDrag</c> and <c>EndDrag</c> are bound to the list's drag events.
/// Designer fields: panel (the scrolled content), bttn (the list's buttons), center.
/// </summary>
public class ScrollRectSnap_CS : Component
{
    public RectTransform? panel;
    public RectTransform?[] bttn = [];
    public RectTransform? center;
    [Transient] public float[] distance = [];
    [Transient] public float[] distReposition = [];
    [Transient] public bool dragging;
    [Transient] public int bttnDistance;
    [Transient] public int minButtonNum;
    [Transient] public int bttnLength;

    /// <summary>The axis the list scrolls along: 0 is x, 1 is y.</summary>
    protected virtual int axis => 0;

    protected override void Start()
    {
        bttnLength = bttn.Length;
        distance = new float[bttnLength];
        distReposition = new float[bttnLength];
        if (bttnLength >= 2 && bttn[0] != null && bttn[1] != null)
            bttnDistance = (int)MathF.Abs(along(bttn[1]!.AnchoredPosition) - along(bttn[0]!.AnchoredPosition));
    }

    protected override void Update()
    {
        if (bttnLength == 0 || panel == null) return;
        float min = float.MaxValue;
        for (int i = 0; i < bttnLength; i++)
        {
            var b = bttn[i];
            if (b == null || center == null) continue;
            distReposition[i] = along(center.ScreenRect.Center) - along(b.ScreenRect.Center);
            distance[i] = MathF.Abs(distReposition[i]);
            if (distance[i] <= min) { min = distance[i]; minButtonNum = i; }
        }
        if (dragging || bttn[0] == null || bttn[bttnLength - 1] == null) return;
        float x = along(panel.AnchoredPosition);
        float first = -along(bttn[0]!.AnchoredPosition), last = -along(bttn[bttnLength - 1]!.AnchoredPosition);
        if (x > first) glide(first);
        else if (x < last) glide(last);
    }

    protected virtual float factor => Time.TimeScale < 0.1f ? 0.2f : 10f * Time.DeltaTime;

    void glide(float target)
    {
        var p = panel!.AnchoredPosition;
        float v = along(p) + (target - along(p)) * factor;
        panel.AnchoredPosition = axis == 0 ? p with { X = v } : p with { Y = v };
    }

    float along(Vector2 v) => axis == 0 ? v.X : v.Y;

    public void StartDrag() => dragging = true;
    public void EndDrag() => dragging = false;
}
