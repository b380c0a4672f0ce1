using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// Poses the kill-cam camera around the bullet it rides on as the flight goes: from beside the
/// bullet, a little above and behind it, it swings round to follow right behind, always looking
/// at a point just ahead of the slug. Once detached (flying home) it leaves the camera alone.
/// Designer fields: start_offset, end_offset (in the bullet's frame), look_ahead.
/// </summary>
public class kill_cam_pose : Component
{
    public Vector3 start_offset = new(0.45f, 0.14f, -0.7f);
    public Vector3 end_offset = new(0.06f, 0.06f, -0.55f);
    public float look_ahead = 0.6f;
    golden_effect_controller? flight;

    protected override void Start() => flight = GetComponentInParent<golden_effect_controller>();

    protected override void LateUpdate()
    {
        if (flight == null || !flight.IsAlive || Transform.Parent == null) return;
        float u = MathX.Clamp01(flight.speed_lerper);
        // Ease in and out, so the swing starts and settles gently.
        u = u * u * (3f - 2f * u);
        Transform.LocalPosition = Vector3.Lerp(start_offset, end_offset, u);
        var bullet = flight.Transform;
        var ahead = bullet.Position + bullet.Forward * look_ahead;
        if (ahead != Transform.Position) Transform.Rotation = MathX.LookRotation(ahead - Transform.Position, bullet.Up);
    }
}
