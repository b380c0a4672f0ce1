using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// Keeps its object turned toward the main camera about the vertical axis (a health bar over a
/// soldier that faces elsewhere would otherwise be seen edge-on). Runs after the frame's moves.
/// </summary>
public class face_camera : Component
{
    protected override void LateUpdate()
    {
        var cam = Camera.MainOf(World);
        if (cam == null) return;
        var d = cam.Transform.Position - Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-6f) return;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
    }
}
