using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>Base of the controls a touch can press: they become the selected object when pressed.</summary>
public abstract class Selectable : UiElement, IPointerDownHandler, IPointerUpHandler
{
    public bool Interactable = true;

    /// <summary>A finger (or the mouse) is down on it and has not let go.</summary>
    public bool IsPressed { get; private set; }
    /// <summary>The finger holding it is still over it.</summary>
    public bool IsPressedOver { get; internal set; }
    /// <summary>The desktop cursor is over it.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>Interactable here and in every group above it.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { Interactable: false }) return false;
        return true;
    }

    public virtual void OnPointerDown(PointerEvent e) { if (IsInteractable()) { IsPressed = true; IsPressedOver = true; } }
    public virtual void OnPointerUp(PointerEvent e) { IsPressed = false; IsPressedOver = false; }

    protected internal override void OnDisable() { IsPressed = false; IsPressedOver = false; IsHovered = false; }
}

public enum ButtonStyle { Action, Secondary, Danger, Reward, Custom }

/// <summary>
/// A touch-sized button with a short label. A click (press and release over it) runs
/// <see cref="OnClick"/>: listeners added by code and the content-wired message
/// (<see cref="ClickTarget"/>, <see cref="ClickMessage"/>, optional argument). Its look comes
/// from <see cref="Style"/> (palette colours), or from the four colour fields with Style Custom.
/// Subclasses may act every frame while it is held (<see cref="Selectable.IsPressed"/>).
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public string Label = "";
    public float FontSize = 30f;
    public bool Bold = true;
    public bool LabelRightToLeft;
    /// <summary>The label is shown in the player's language (off for names that stay as written).</summary>
    public bool Translate = true;
    public ButtonStyle Style = ButtonStyle.Action;
    public float CornerRadius = 14f;
    public Color NormalColor = UiPalette.Accent;
    public Color HoverColor = UiPalette.AccentHover;
    public Color PressedColor = UiPalette.AccentPressed;
    public Color DisabledColor = UiPalette.Disabled;
    public Color LabelColor = UiPalette.TextOnAccent;

    /// <summary>Content wiring: the object that gets <see cref="ClickMessage"/> on every click.</summary>
    public GameObject? ClickTarget;
    public string ClickMessage = "";
    public MessageArgumentKind ClickArgumentKind;
    public string ClickArgument = "";

    public readonly UiEvent OnClick = new();

    protected internal override void Awake()
    {
        if (ClickTarget != null && !string.IsNullOrEmpty(ClickMessage))
            OnClick.SetMessage(ClickTarget, ClickMessage, ParseArgument(ClickArgumentKind, ClickArgument));
    }

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable()) Press();
    }

    /// <summary>Click it from code (bots, keyboard shortcuts): runs the listeners when interactable.</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <summary>The fill colour for its state.</summary>
    public Color CurrentColor
    {
        get
        {
            var (n, h, p) = Style switch
            {
                ButtonStyle.Secondary => (UiPalette.Secondary, UiPalette.SecondaryHover, UiPalette.SecondaryPressed),
                ButtonStyle.Danger => (UiPalette.Danger, UiPalette.DangerHover, UiPalette.DangerPressed),
                ButtonStyle.Reward => (UiPalette.Reward, UiPalette.RewardHover, UiPalette.RewardPressed),
                ButtonStyle.Custom => (NormalColor, HoverColor, PressedColor),
                _ => (UiPalette.Accent, UiPalette.AccentHover, UiPalette.AccentPressed),
            };
            if (!IsInteractable()) return Style == ButtonStyle.Custom ? DisabledColor : UiPalette.Disabled;
            if (IsPressedOver) return p;
            return IsHovered ? h : n;
        }
    }

    public Color CurrentLabelColor
    {
        get
        {
            if (!IsInteractable()) return UiPalette.TextDisabled;
            return Style switch
            {
                ButtonStyle.Custom => LabelColor,
                ButtonStyle.Action => UiPalette.TextOnAccent,
                _ => UiPalette.Text,
            };
        }
    }

    internal static MessageArg ParseArgument(MessageArgumentKind kind, string text)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return kind switch
        {
            MessageArgumentKind.Int => MessageArg.Of(int.TryParse(text, System.Globalization.NumberStyles.Integer, inv, out var i) ? i : 0),
            MessageArgumentKind.Float => MessageArg.Of(float.TryParse(text, System.Globalization.NumberStyles.Float, inv, out var f) ? f : 0f),
            MessageArgumentKind.Bool => MessageArg.Of(text is "true" or "True" or "1"),
            MessageArgumentKind.String => MessageArg.Of(text),
            _ => MessageArg.None,
        };
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> set by dragging along it. Every
/// change of <see cref="Value"/> (by touch or code) runs <see cref="OnValueChanged"/> and sends
/// the content-wired <see cref="ChangeMessage"/> with the new value as a float.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    public float Min;
    public float Max = 1f;
    // Content sets the starting value as "value"; it is clamped at creation, without notifying.
    [Serialized] float value;
    public bool WholeNumbers;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public Color TrackColor = UiPalette.Track;
    public Color FillColor = UiPalette.Accent;
    public Color HandleColor = UiPalette.Text;
    /// <summary>Handle diameter in reference units; 0 means the slider's thickness plus a margin.</summary>
    public float HandleSize;

    public GameObject? ChangeTarget;
    public string ChangeMessage = "";

    public readonly UiEvent<float> OnValueChanged = new();

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        get => Max == Min ? 0f : (value - Min) / (Max - Min);
        set => Value = Min + (Max - Min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    float Clamp(float v)
    {
        float lo = MathF.Min(Min, Max), hi = MathF.Max(Min, Max);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        if (v == value) return;
        value = v;
        if (notify) OnValueChanged.Invoke(v, static x => MessageArg.Of(x));
    }

    protected internal override void Awake()
    {
        value = Clamp(value);
        if (ChangeTarget != null && !string.IsNullOrEmpty(ChangeMessage)) OnValueChanged.SetMessage(ChangeTarget, ChangeMessage);
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.Position, e.TargetRect);
    }

    public void OnDrag(PointerEvent e)
    {
        if (IsInteractable() && IsPressed) SetFromPointer(e.Position, e.TargetRect);
    }

    void SetFromPointer(Vector2 p, UiRect r)
    {
        float t = Direction switch
        {
            SliderDirection.LeftToRight => r.Width > 0 ? (p.X - r.X) / r.Width : 0,
            SliderDirection.RightToLeft => r.Width > 0 ? (r.XMax - p.X) / r.Width : 0,
            SliderDirection.BottomToTop => r.Height > 0 ? (p.Y - r.Y) / r.Height : 0,
            _ => r.Height > 0 ? (r.YMax - p.Y) / r.Height : 0,
        };
        NormalizedValue = t;
    }
}
