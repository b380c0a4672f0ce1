using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// How the helicopter the player sits in hovers: a slow drift of <see cref="sway"/> metres each
/// way (right, up, forward), one cycle every <see cref="sway_period"/> seconds per axis. The
/// periods share no common beat, so the drift never settles into a visible loop; it only moves
/// the seat, never turns the view, so the scope stays on what it aims at. Read by
/// <see cref="heli_static_movement"/> on the player.
/// </summary>
public class heli_hover : Component
{
    public Vector3 sway = new(0.12f, 0.08f, 0.1f);
    public Vector3 sway_period = new(5.3f, 3.7f, 6.1f);

    /// <summary>Where the drift has the seat <paramref name="t"/> seconds into the hover, from its start point.</summary>
    public Vector3 offset_at(float t) => new(Wave(sway.X, sway_period.X, t), Wave(sway.Y, sway_period.Y, t), Wave(sway.Z, sway_period.Z, t));

    static float Wave(float amplitude, float period, float t) =>
        period <= 0f ? 0f : amplitude * MathF.Sin(2f * MathF.PI * t / period);
}
