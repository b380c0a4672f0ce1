using System.Numerics;

namespace Korvane.Rendering;

/// <summary>
/// The one place where the game's left-handed frame (+Z forward) meets Raylib's right-handed
/// one: Z is mirrored. A mirrored transform is S·M·S (S = diag(1, 1, -1)), which keeps the
/// determinant, so the unit meshes (all symmetric in Z) keep their winding.
/// </summary>
static class Space
{
    public static Vector3 ToRaylib(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>S·M·S in the row-vector convention of System.Numerics (for transforming vertices on the CPU).</summary>
    public static Matrix4x4 Mirror(in Matrix4x4 m)
    {
        var c = m;
        c.M13 = -c.M13; c.M23 = -c.M23; c.M43 = -c.M43;
        c.M31 = -c.M31; c.M32 = -c.M32; c.M34 = -c.M34;
        return c;
    }

    /// <summary>A game transform as Raylib wants it (mirrored, then transposed to Raylib's column-vector layout).</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(Mirror(m));
}
