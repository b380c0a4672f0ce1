using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>The shot that last hit a soldier: where it came from and where it went.</summary>
public struct Ray
{
    public Vector3 origin;
    public Vector3 direction;
    public Ray(Vector3 origin, Vector3 direction) { this.origin = origin; this.direction = direction; }
}
