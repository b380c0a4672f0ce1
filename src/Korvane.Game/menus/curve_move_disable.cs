using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// Slides its object in each time it is shown: it jumps by <c>quickSlideDistance</c> and glides
/// back to where it was laid out along <c>curve</c>. A panel with a rect moves its anchored
/// position, anything else its local position; the slide ends exactly at its resting place.
/// Designer fields: curve, speed, QuickSlideOnEnable, quickSlideDistance.
/// </summary>
public class curve_move_disable : curve_effect
{
    RectTransform? rect;

    protected override void Awake() => rect = GetComponent<RectTransform>();

    protected override void prepare(bool firstFrame)
    {
        if (!QuickSlideOnEnable) return;
        targetToReach = position;
        position += quickSlideDistance;
        incrementStep = 0f;
    }

    protected override void apply(float t)
    {
        if (position == targetToReach) return;
        position = Vector3.Lerp(position, targetToReach, t);
    }

    protected override void Update()
    {
        base.Update();
        // A curve that ends short of 1 would leave the panel off its place.
        if (incrementStep >= 1f && QuickSlideOnEnable) position = targetToReach;
    }

    Vector3 position
    {
        get => rect != null ? new Vector3(rect.AnchoredPosition, 0f) : Transform.LocalPosition;
        set
        {
            currentPosition = value;
            if (rect != null) rect.AnchoredPosition = new Vector2(value.X, value.Y);
            else Transform.LocalPosition = value;
        }
    }
}
