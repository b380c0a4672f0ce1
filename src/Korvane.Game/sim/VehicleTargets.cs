using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// What the play bot sees of the enemy vehicles (helicopters and humvees, tagged "Enemy"): the
/// nearest one to the crosshair that is in clear sight.
/// </summary>
public static class VehicleTargets
{
    // Scratch list: the bot looks every frame and should not make garbage doing it; one per
    // thread, so runs side by side never share it.
    [ThreadStatic] static List<GameObject>? scratch;
    static List<GameObject> found => scratch ??= new();

    /// <summary>The vehicle to go for and the point to aim at, or null when none is in sight.</summary>
    public static (GameObject vehicle, Vector3 aim)? Choose(World world)
    {
        var cam = Camera.MainOf(world);
        if (cam == null) return null;
        var eye = cam.Transform.Position;
        var forward = cam.Transform.Forward;
        found.Clear();
        world.FindAllWithTag(Tags.Enemy, found);
        (GameObject, Vector3)? best = null;
        float bestScore = float.MaxValue;
        foreach (var v in found)
        {
            if (!v.IsAlive) continue;
            var aim = VehicleSight.Hull(v).aim;
            float score = MathX.Angle(forward, aim - eye) * 2f + Vector3.Distance(eye, aim) * 0.05f;
            if (score >= bestScore || !VehicleSight.InSight(eye, aim, v)) continue;
            bestScore = score;
            best = (v, aim);
        }
        found.Clear();
        return best;
    }
}
