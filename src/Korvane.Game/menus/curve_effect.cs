using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The progress engine the panel effects share: each time the object is shown (the very first
/// showing by the first-frame step alone) the effect is prepared, then every frame while
/// <c>incrementStep</c> is below 1 it steps toward its target by <c>curve</c>(progress) and
/// progress grows by <c>speed</c> × frame time; while the game is paused (time scale ≤ 0.1) each
/// frame also adds 0.03 with a straight step, so a paused pop still ends in about 34 frames.
/// Designer fields: curve (samples at even steps over [0, 1]; empty is a straight line), speed,
/// QuickSlideOnEnable, quickSlideDistance.
/// </summary>
public abstract class curve_effect : Component
{
    public float[] curve = [];
    public float speed = 1f;
    [Transient] public Vector3 targetToReach;
    [Transient] public Vector3 currentPosition;
    [Transient] public float incrementStep;
    [Transient] public Transform? thisTransform;
    public bool QuickSlideOnEnable = true;
    public Vector3 quickSlideDistance = new(-200f, 0f, 0f);
    [Transient] public bool first_time = true;

    /// <summary>Progress added per frame while paused.</summary>
    public const float paused_step = 0.03f;

    protected override void OnEnable()
    {
        if (first_time) return;
        thisTransform = Transform;
        prepare(false);
    }

    protected override void Start()
    {
        thisTransform = Transform;
        prepare(true);
        first_time = false;
    }

    /// <summary>Set the effect back to its start; <paramref name="firstFrame"/> on the first-frame step.</summary>
    protected abstract void prepare(bool firstFrame);

    /// <summary>One step from the current state toward the target by factor <paramref name="t"/>.</summary>
    protected abstract void apply(float t);

    /// <summary>Every frame once progress has reached 1.</summary>
    protected virtual void at_end() { }

    protected override void Update()
    {
        if (incrementStep >= 1f) { at_end(); return; }
        if (Time.TimeScale <= 0.1f)
        {
            incrementStep += paused_step;
            apply(MathF.Min(incrementStep, 1f));
        }
        apply(evaluate(curve, incrementStep));
        incrementStep += speed * Time.DeltaTime;
    }

    /// <summary>The curve at <paramref name="t"/> (clamped to [0, 1]), linear between its samples.</summary>
    public static float evaluate(float[]? c, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (c == null || c.Length == 0) return t;
        if (c.Length == 1) return c[0];
        float x = t * (c.Length - 1);
        int i = Math.Min((int)x, c.Length - 2);
        return c[i] + (c[i + 1] - c[i]) * (x - i);
    }
}
