/*
 * Spawns a wreck turned by euler degrees and an unrotated explosion at a component's position,
 * skipping whichever is null, and counts a blast in either case.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>What a destroyed vehicle leaves where it stood.</summary>
static class vehicle_wreck
{
    public static void leave(Component at, GameObject? explosion, GameObject? wreck, Vector3 euler)
    {
        var p = at.Transform.Position;
        if (wreck != null) at.World.Instantiate(wreck, p, MathX.Euler(euler.X, euler.Y, euler.Z));
        if (explosion != null) at.World.Instantiate(explosion, p, Quaternion.Identity);
        blast_rings.blasts++;
    }
}
