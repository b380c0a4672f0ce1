using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The golden-bullet kill cam. Only its shared flag exists so far: while it is set enemies,
/// rides and movers hold still.
/// </summary>
public class golden_effect_controller : Component
{
    /// <summary>A kill cam is running.</summary>
    public static bool is_golden_bullet { get => LaunchState.Current.is_golden_bullet; set => LaunchState.Current.is_golden_bullet = value; }
}
