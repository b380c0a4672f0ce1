namespace Korvane.Engine.UI;

/// <summary>
/// The interface's one palette: dark translucent panels, white text, one amber accent for
/// actions, red for danger and damage, green for rewards. Content writes the same values as hex.
/// </summary>
public static class UiPalette
{
    /// <summary>Panel background, #10141acc.</summary>
    public static readonly Color Panel = Color.FromHex("#10141acc");
    /// <summary>A panel over a panel, #1c232ce0.</summary>
    public static readonly Color PanelRaised = Color.FromHex("#1c232ce0");
    /// <summary>Full-screen dimming behind modal panels, #000000a0.</summary>
    public static readonly Color Shade = Color.FromHex("#000000a0");
    public static readonly Color Text = Color.FromHex("#ffffff");
    public static readonly Color TextMuted = Color.FromHex("#b4bcc6");
    /// <summary>Text on an amber button.</summary>
    public static readonly Color TextOnAccent = Color.FromHex("#1a1406");
    /// <summary>The action accent, #f2a93b.</summary>
    public static readonly Color Accent = Color.FromHex("#f2a93b");
    public static readonly Color AccentHover = Color.FromHex("#ffc060");
    public static readonly Color AccentPressed = Color.FromHex("#c98522");
    public static readonly Color Danger = Color.FromHex("#e0413a");
    public static readonly Color DangerHover = Color.FromHex("#f25a50");
    public static readonly Color DangerPressed = Color.FromHex("#b32e28");
    public static readonly Color Reward = Color.FromHex("#5cc25a");
    public static readonly Color RewardHover = Color.FromHex("#74d872");
    public static readonly Color RewardPressed = Color.FromHex("#449a43");
    /// <summary>Quiet buttons (back, close): slate.</summary>
    public static readonly Color Secondary = Color.FromHex("#3a4552e6");
    public static readonly Color SecondaryHover = Color.FromHex("#4a5868f0");
    public static readonly Color SecondaryPressed = Color.FromHex("#2c3540f0");
    public static readonly Color Disabled = Color.FromHex("#4a4f5580");
    public static readonly Color TextDisabled = Color.FromHex("#8a9099");
    /// <summary>Slider tracks and empty bars.</summary>
    public static readonly Color Track = Color.FromHex("#ffffff30");
}
