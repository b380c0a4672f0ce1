using System.Numerics;

namespace Korvane.Engine.Navigation;

/// <summary>A rectangle of the ground plane (X and Z, metres).</summary>
public readonly record struct NavBounds(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;
    public static NavBounds FromCenter(float x, float z, float width, float depth) =>
        new(x - width / 2f, z - depth / 2f, x + width / 2f, z + depth / 2f);
    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;
    public NavBounds Encapsulate(NavBounds o) =>
        new(MathF.Min(MinX, o.MinX), MathF.Min(MinZ, o.MinZ), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxZ, o.MaxZ));
    public NavBounds Expand(float m) => new(MinX - m, MinZ - m, MaxX + m, MaxZ + m);
}

public enum NavShapeKind { Box, Circle }

/// <summary>
/// A footprint on the ground plane: an oriented box (centre, half extents on its own X and Z,
/// yaw in degrees) or a circle. Obstacles block the cells they touch; surfaces make cells walkable.
/// Y is the height of a walkable surface and is ignored for obstacles.
/// </summary>
public readonly record struct NavShape(NavShapeKind Kind, Vector3 Center, float HalfX, float HalfZ, float Yaw)
{
    public static NavShape Box(Vector3 center, float sizeX, float sizeZ, float yawDegrees = 0f) =>
        new(NavShapeKind.Box, center, MathF.Abs(sizeX) / 2f, MathF.Abs(sizeZ) / 2f, yawDegrees);
    public static NavShape Circle(Vector3 center, float radius) =>
        new(NavShapeKind.Circle, center, MathF.Abs(radius), MathF.Abs(radius), 0f);

    public float Radius => HalfX;

    /// <summary>Axis-aligned extent on the ground plane.</summary>
    public NavBounds Extent
    {
        get
        {
            if (Kind == NavShapeKind.Circle) return new(Center.X - HalfX, Center.Z - HalfX, Center.X + HalfX, Center.Z + HalfX);
            float r = Yaw * MathX.Deg2Rad, c = MathF.Abs(MathF.Cos(r)), s = MathF.Abs(MathF.Sin(r));
            float ex = HalfX * c + HalfZ * s, ez = HalfX * s + HalfZ * c;
            return new(Center.X - ex, Center.Z - ez, Center.X + ex, Center.Z + ez);
        }
    }

    /// <summary>Whether the point (x, z) lies inside the footprint.</summary>
    public bool Contains(float x, float z)
    {
        float dx = x - Center.X, dz = z - Center.Z;
        if (Kind == NavShapeKind.Circle) return dx * dx + dz * dz <= HalfX * HalfX;
        Axes(out var ux, out var uz);
        float lx = dx * ux + dz * uz, lz = -dx * uz + dz * ux;
        return MathF.Abs(lx) <= HalfX && MathF.Abs(lz) <= HalfZ;
    }

    /// <summary>Distance from (x, z) to the footprint; 0 inside.</summary>
    public float Distance(float x, float z)
    {
        float dx = x - Center.X, dz = z - Center.Z;
        if (Kind == NavShapeKind.Circle) return MathF.Max(0f, MathF.Sqrt(dx * dx + dz * dz) - HalfX);
        Axes(out var ux, out var uz);
        float qx = MathF.Max(MathF.Abs(dx * ux + dz * uz) - HalfX, 0f), qz = MathF.Max(MathF.Abs(-dx * uz + dz * ux) - HalfZ, 0f);
        return MathF.Sqrt(qx * qx + qz * qz);
    }

    /// <summary>Whether the footprint touches the axis-aligned square of half size h centred at (x, z).</summary>
    public bool Overlaps(float x, float z, float h)
    {
        float dx = x - Center.X, dz = z - Center.Z;
        if (Kind == NavShapeKind.Circle)
        {
            float qx = MathF.Max(MathF.Abs(dx) - h, 0f), qz = MathF.Max(MathF.Abs(dz) - h, 0f);
            return qx * qx + qz * qz <= HalfX * HalfX;
        }
        // Separating axes: the world axes, then the box's own.
        Axes(out var ux, out var uz);
        float ex = HalfX * MathF.Abs(ux) + HalfZ * MathF.Abs(uz), ez = HalfX * MathF.Abs(uz) + HalfZ * MathF.Abs(ux);
        if (MathF.Abs(dx) > ex + h || MathF.Abs(dz) > ez + h) return false;
        float px = h * (MathF.Abs(ux) + MathF.Abs(uz));
        if (MathF.Abs(dx * ux + dz * uz) > HalfX + px) return false;
        if (MathF.Abs(-dx * uz + dz * ux) > HalfZ + px) return false;
        return true;
    }

    // The box's local X axis in world (x, z); local Z is (-uz, ux). Yaw follows the game's Euler Y.
    void Axes(out float ux, out float uz)
    {
        float r = Yaw * MathX.Deg2Rad;
        ux = MathF.Cos(r);
        uz = -MathF.Sin(r);
    }
}
