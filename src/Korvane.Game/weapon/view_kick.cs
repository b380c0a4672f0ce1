using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// Recoil and breathing of the view, on the view camera under the player rig: a shot tips the
/// camera up and it settles back; bolt work rolls it; while the scope is up it breathes, a slow
/// drift that steadier guns (higher stability level) shrink. It owns the camera's local
/// rotation; the look turns the rig above it, so aim is never changed for good.
/// Designer fields: degrees_per_kick, settle_rate, breath_degrees, breath_rate.
/// </summary>
public class view_kick : Component
{
    /// <summary>Upward tip in degrees per unit of the gun's KickPower.</summary>
    public float degrees_per_kick = 0.12f;
    /// <summary>Share of the offset removed per second.</summary>
    public float settle_rate = 10f;
    /// <summary>Breathing amplitude through the scope at stability level 1, degrees.</summary>
    public float breath_degrees = 0.05f;
    /// <summary>Breaths per second.</summary>
    public float breath_rate = 0.22f;

    [Transient] public float pitch, roll_offset;
    float breath_phase;
    int stability = 1;

    protected override void Start() => stability = Math.Max(1, game_data.Instance.ist_stability);

    /// <summary>
    /// A shot: tip the view up by <paramref name="power"/> × degrees_per_kick, shrunk by the zoom
    /// (field of view over 60°): through a sight the same tip in degrees would throw a held burst
    /// many target heights high.
    /// </summary>
    public void kick(float power)
    {
        float zoom = 1f;
        if (Gun.Zooming && GetComponent<Camera>() is { } cam) zoom = MathX.Clamp(cam.FieldOfView / 60f, 0.1f, 1f);
        pitch += power * degrees_per_kick * zoom;
    }

    /// <summary>Bolt work: roll by <paramref name="degrees"/> and tip by <paramref name="stun"/> degrees.</summary>
    public void roll(float degrees, float stun)
    {
        roll_offset += degrees * 0.15f;
        pitch += stun;
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        float k = MathF.Min(1f, settle_rate * dt);
        pitch -= pitch * k;
        roll_offset -= roll_offset * k;

        float bx = 0f, by = 0f;
        if (Gun.Zooming)
        {
            breath_phase += dt * breath_rate * MathF.Tau;
            float a = breath_degrees / stability;
            bx = a * MathF.Sin(breath_phase);
            by = a * 0.6f * MathF.Sin(breath_phase * 0.5f);
        }
        // A positive rotation about X tips the view down: the kick is negative X.
        Transform.LocalRotation = MathX.Euler(-pitch + bx, by, roll_offset);
    }
}
