using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;

namespace Korvane.Game;

/// <summary>
/// Poses the gun model procedurally from the gun's clips: a steady hold with a faint breathing
/// bob, the recoil kick of each shot, the bolt cycle (the rifle rolls and the bolt is worked),
/// the reload (the gun dips and the magazine drops) and the run (lowered and swinging). It sits
/// on the model under the gun's view object and only moves that model and its named parts
/// "bolt" and "mag" (both optional), never the gun's state.
/// Designer fields: kick_back, kick_up_degrees, kick_time.
/// </summary>
public class gun_pose : Component
{
    public float kick_back = 0.05f;
    public float kick_up_degrees = 5f;
    public float kick_time = 0.09f;

    Gun? gun;
    Vector3 rest_pos;
    Quaternion rest_rot;
    Transform? bolt, mag;
    Vector3 bolt_rest, mag_rest;
    float kick_amount;

    protected override void Awake()
    {
        rest_pos = Transform.LocalPosition;
        rest_rot = Transform.LocalRotation;
        bolt = Transform.Find("bolt");
        mag = Transform.Find("mag");
        if (bolt != null) bolt_rest = bolt.LocalPosition;
        if (mag != null) mag_rest = mag.LocalPosition;
    }

    /// <summary>A shot was fired: start the kick.</summary>
    public void fire() => kick_amount = 1f;

    protected override void LateUpdate()
    {
        gun ??= GetComponentInParent<Gun>();
        float dt = Time.DeltaTime;
        float t = Time.Time;
        kick_amount = MathF.Max(0f, kick_amount - dt / MathF.Max(kick_time, 1e-3f));
        float kick = kick_amount * kick_amount;

        var pos = new Vector3(0.002f * MathF.Sin(t * 1.7f), 0.003f * MathF.Sin(t * 2.3f), 0f);
        var euler = Vector3.Zero;
        float bolt_back = 0f, mag_drop = 0f;

        var clip = gun?.anim?.Dominant;
        if (clip != null && clip.Enabled && gun != null)
        {
            float p = MathX.Clamp01(clip.NormalizedTime);
            float bump = MathF.Sin(MathF.PI * p);
            if (clip.Name == gun.BoltPose)
            {
                euler += new Vector3(-4f * bump, 0f, -22f * bump);
                pos += new Vector3(0.02f * bump, -0.03f * bump, 0f);
                // Handle back in the middle third, forward again after.
                bolt_back = MathX.Clamp01(MathF.Min(p / 0.3f, (1f - p) / 0.3f));
            }
            else if (clip.Name == gun.ReloadPose)
            {
                euler += new Vector3(28f * bump, -10f * bump, 18f * bump);
                pos += new Vector3(0f, -0.16f * bump, -0.04f * bump);
                mag_drop = MathX.Clamp01(MathF.Min(p / 0.35f, (1f - p) / 0.35f));
            }
            else if (clip.Name == gun.Run_anim)
            {
                float ph = clip.NormalizedTime * MathF.Tau;
                euler += new Vector3(18f, -35f, 10f * MathF.Sin(ph));
                pos += new Vector3(-0.06f + 0.03f * MathF.Sin(ph), -0.12f + 0.025f * MathF.Abs(MathF.Cos(ph)), -0.05f);
            }
        }

        pos += new Vector3(0f, 0.01f * kick, -kick_back * kick);
        euler += new Vector3(-kick_up_degrees * kick, 0f, 0f);

        Transform.LocalPosition = rest_pos + pos;
        Transform.LocalRotation = rest_rot * MathX.Euler(euler);
        if (bolt != null) bolt.LocalPosition = bolt_rest + new Vector3(0f, 0f, -0.07f * bolt_back);
        if (mag != null) mag.LocalPosition = mag_rest + new Vector3(0f, -0.2f * mag_drop, 0f);
    }
}
