using System.Numerics;

namespace Korvane.Engine.Navigation;

public enum NavObstacleShape { Box, Cylinder }

/// <summary>
/// A footprint agents walk around (building, wall, crate, tree). Designer fields: Shape, Center
/// and Size in the object's own space (a cylinder uses the larger of Size.X and Size.Z as its
/// diameter), Carve. Only carving obstacles cut the walkable grid; one that is enabled or disabled
/// after the grid was built (a destroyed tower, a parked truck) makes the level rebuild it before
/// the next path query.
/// </summary>
public sealed class NavObstacle : Component
{
    public NavObstacleShape Shape = NavObstacleShape.Box;
    public Vector3 Center;
    public Vector3 Size = Vector3.One;
    public bool Carve = true;

    /// <summary>The footprint in world space.</summary>
    public NavShape Footprint()
    {
        var t = Transform;
        var c = t.TransformPoint(Center);
        var s = t.LossyScale;
        float sx = MathF.Abs(Size.X * s.X), sz = MathF.Abs(Size.Z * s.Z);
        if (Shape == NavObstacleShape.Cylinder) return NavShape.Circle(c, MathF.Max(sx, sz) / 2f);
        var fwd = t.Forward;
        float yaw = MathF.Atan2(fwd.X, fwd.Z) * MathX.Rad2Deg;
        return NavShape.Box(c, sx, sz, yaw);
    }

    protected internal override void OnEnable() { if (Carve) World.GetService<NavigationService>()?.ObstaclesChanged(); }
    protected internal override void OnDisable() { if (Carve) World.GetService<NavigationService>()?.ObstaclesChanged(); }
}

/// <summary>
/// Walkable ground: a rectangle (Center, Size X and Z in the object's space) whose height is
/// the world height of its centre. When a level has surfaces, only cells on one are walkable.
/// </summary>
public sealed class NavSurface : Component
{
    public Vector3 Center;
    public Vector3 Size = new(10f, 0f, 10f);

    public NavShape Footprint()
    {
        var t = Transform;
        var c = t.TransformPoint(Center);
        var s = t.LossyScale;
        var fwd = t.Forward;
        return NavShape.Box(c, Size.X * s.X, Size.Z * s.Z, MathF.Atan2(fwd.X, fwd.Z) * MathX.Rad2Deg);
    }

    protected internal override void OnEnable() => World.GetService<NavigationService>()?.ObstaclesChanged();
    protected internal override void OnDisable() => World.GetService<NavigationService>()?.ObstaclesChanged();
}
