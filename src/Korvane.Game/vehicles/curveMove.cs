using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Game;

/// <summary>
/// Slides an interface panel into its resting place each time it is shown: it jumps by
/// <c>quickSlideDistance</c> and glides back along <c>curve</c> in 1/<c>speed</c> seconds of play,
/// or in 40 frames while the game is paused. At 40% of the way it shows <c>next_obj</c> and, with
/// <c>effect_completed_msg</c>, tells the HUD (<see cref="InGameGUI.success_effect_completed"/>).
/// A panel with a rect moves its anchored position, anything else its local position.
/// Designer fields: curve (samples of the curve at even steps over [0, 1]; empty is a straight
/// line), speed, QuickSlideOnEnable, quickSlideDistance, next_obj, effect_completed_msg.
/// </summary>
public class curveMove : Component
{
    public float[] curve = [];
    public float speed = 1f;
    [Transient] public Vector3 targetToReach;
    [Transient] public Vector3 currentPosition;
    [Transient] public float incrementStep = 1f;
    [Transient] public Transform? thisTransform;
    public bool QuickSlideOnEnable = true;
    public Vector3 quickSlideDistance = new(-200f, 0f, 0f);
    [Transient] public bool first_time = true;
    public GameObject?[] next_obj = [];
    [Transient] public bool once;
    public bool effect_completed_msg;

    /// <summary>Progress added per frame while paused: the slide then takes 40 frames.</summary>
    public const float paused_step = 0.025f;

    RectTransform? rect;

    protected override void Awake()
    {
        thisTransform = Transform;
        rect = GetComponent<RectTransform>();
        targetToReach = position;
    }

    // The first enabling comes before the first frame, where Start does the same.
    protected override void OnEnable()
    {
        if (first_time) { first_time = false; return; }
        prepare_slide();
    }

    protected override void Start() => prepare_slide();

    void prepare_slide()
    {
        once = false;
        foreach (var o in next_obj) o?.SetActive(false);
        if (!QuickSlideOnEnable) return;
        // In its own axes: a rect's are the screen's, an object's turn with it.
        position += rect != null ? quickSlideDistance : Vector3.Transform(quickSlideDistance, Transform.LocalRotation);
        incrementStep = 0f;
    }

    protected override void Update()
    {
        if (incrementStep >= 0.4f && !once)
        {
            once = true;
            foreach (var o in next_obj) o?.SetActive(true);
            if (effect_completed_msg) FindWithTag(Tags.ingamegui)?.GetComponent<InGameGUI>()?.success_effect_completed();
        }
        if (incrementStep >= 1f) return;
        if (Time.TimeScale <= 0.1f)
        {
            incrementStep += paused_step;
            position = Vector3.Lerp(position, targetToReach, MathF.Min(incrementStep, 1f));
        }
        position = Vector3.Lerp(position, targetToReach, evaluate(incrementStep));
        incrementStep += speed * Time.DeltaTime;
        // The last step lands exactly: a panel must come to rest where it was laid out.
        if (incrementStep >= 1f) position = targetToReach;
    }

    /// <summary>The curve at <paramref name="t"/>, linear between its samples.</summary>
    public float evaluate(float t) => curve_effect.evaluate(curve, t);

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
