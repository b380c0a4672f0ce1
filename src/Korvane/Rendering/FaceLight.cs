using System.Numerics;

namespace Korvane.Rendering;

/// <summary>
/// The light on one flat face (Raylib's frame): the sun as Lambert plus a hemispheric ambient.
/// Worked out on the CPU once per face, so the rasteriser's pixels only take it and add fog.
/// </summary>
readonly record struct FaceLight(Vector3 SunDir, Vector3 SunColor, Vector3 Ambient)
{
    /// <summary>Whether a colour's alpha carries the unlit flag (255 lit, 128 unlit): such faces keep their colour.</summary>
    public static bool Unlit(byte alpha) => alpha < 192;

    /// <summary>The lit colour of a face of colour <paramref name="rgb"/> (0 to 1) with outward normal <paramref name="normal"/> (any length).</summary>
    public Vector3 Of(Vector3 normal, Vector3 rgb)
    {
        float len2 = normal.LengthSquared();
        // A sliver gives no normal; it is a pixel or two, so light it as facing up.
        var n = len2 > 1e-24f ? normal / MathF.Sqrt(len2) : Vector3.UnitY;
        float lambert = MathF.Max(Vector3.Dot(n, -SunDir), 0f);
        float hemi = 0.78f + 0.22f * n.Y;
        return rgb * (Ambient * hemi + SunColor * lambert);
    }
}
