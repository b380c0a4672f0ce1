using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The marker on a route point of the player's run or of a ride circuit. On the player's route:
/// <see cref="action_point"/> (stop here and fight, or run through) and <see cref="xTemp"/> (the
/// yaw the view settles to at this stop). On a ride: <see cref="speed"/>, and whether the point
/// shows the next enemies (<see cref="interjection_point"/>), alerts them (<see cref="can_alert"/>)
/// or loses the mission while any are left (<see cref="can_fail_level"/>).
/// </summary>
public class speed_giver : Component
{
    public float xTemp;
    public bool interjection_point;
    public bool can_alert;
    public bool can_fail_level;
    public float speed = 5f;
    public bool action_point = true;
}
