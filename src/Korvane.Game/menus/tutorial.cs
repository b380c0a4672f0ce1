namespace Korvane.Game;

/// <summary>The in-mission tutorial's shared flag: while it runs the player takes no damage.</summary>
public static class tutorial
{
    public static bool is_tut_running { get => LaunchState.Current.is_tut_running; set => LaunchState.Current.is_tut_running = value; }
}
