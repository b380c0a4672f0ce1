using System.Numerics;

namespace Korvane.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>
/// One finger on the screen this frame. Positions are screen pixels with the origin at the
/// bottom-left corner and y running up, so a drag upwards has a positive delta y.
/// </summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition, float DeltaTime, int TapCount = 1)
{
    /// <summary>Where the finger first came down.</summary>
    public Vector2 PressPosition { get; init; }
}
