using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// What a person at the screen can make out of an enemy vehicle (a helicopter or humvee, tagged
/// "Enemy"): the same aim point and sight line the play bot uses, the centre of its hull and a
/// clear ray to it, plus how big the hull is so the eye can judge it on screen.
/// </summary>
public static class VehicleSight
{
    public static bool IsVehicle(GameObject o) => o.IsAlive && o.CompareTag(Tags.Enemy);

    /// <summary>The hull's centre and its height and width in metres.</summary>
    public static (Vector3 aim, float tall, float wide) Hull(GameObject v)
    {
        if (v.GetComponent<Collider>() is not { } c) return (v.Transform.Position, 2f, 2f);
        var b = c.Bounds;
        return (b.Center, b.Size.Y, MathF.Max(b.Size.X, b.Size.Z));
    }

    /// <summary>A clear ray from the eye meets this vehicle's hull first.</summary>
    public static bool InSight(Vector3 eye, Vector3 point, GameObject vehicle)
    {
        var to = point - eye;
        float dist = to.Length();
        if (dist < 0.5f) return false;
        return Physics.Raycast(eye, to / dist, dist + 2f, Gun.ray_mask, out var hit) && ReferenceEquals(hit.GameObject, vehicle);
    }
}
