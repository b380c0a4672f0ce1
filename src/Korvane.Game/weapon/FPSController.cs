using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// First-person camera controller on the player's view. Every frame it turns the driven object
/// (<see cref="FPSmain"/>, else its own) by the smoothed look angles plus the gun's recoil kick
/// (<see cref="stunY"/>, fading by a twentieth per frame) and, while <see cref="Noise"/> is on
/// (the scope is up), a slow breathing sway about the aim; every physics step it bobs and rolls the view
/// camera toward its rest pose. In the missions the touch look turns the rig above it, so this
/// controller adds only the kick, the breathing, the bob of a run and the roll of a bolt cycle.
/// Through a zoomed sight the kick's effect on aim is scaled by field of view / 60 (never below
/// a tenth): the same tip in degrees would throw a held burst many target heights high.
/// When the driven object and the view camera are one object, the bob and roll are composed
/// after the look rotation instead of overwriting it.
/// Designer fields: FPSCamera, FPSmain, GunView, sensitivities, limits, delayMouse, noiseX/Y.
/// </summary>
public class FPSController : Component
{
    [Transient] public CharacterMotor? motor;
    [Transient] public Vector2 mouseDirection;
    public Camera? FPSCamera;
    public GameObject? FPSmain;
    public Camera? GunView;
    [Transient] public float sensitivityXMult = 1f, sensitivityYMult = 1f;
    public float sensitivityX = 15f, sensitivityY = 15f;
    public float minimumX = -360f, maximumX = 360f;
    public float minimumY = -60f, maximumY = 60f;
    public float delayMouse = 3f;
    public float noiseX = 0.1f, noiseY = 0.1f;
    [Transient] public bool Noise;
    [Transient] public float rotationX, rotationY;
    [Transient] public float rotationXtemp, rotationYtemp;
    [Transient] public Quaternion originalRotation = Quaternion.Identity;
    [Transient] public float noisedeltaX, noisedeltaY;
    [Transient] public float stunY;
    [Transient] public float breathHolderValtarget = 1f;
    [Transient] public float breathHolderVal = 1f;
    [Transient] public Vector3 direction;
    [Transient] public Vector3 rotationDif;
    [Transient] public Vector3 lastRotation;
    [Transient] public Vector3 localCameraPositionTemp;
    [Transient] public Quaternion localCameraRotationTemp = Quaternion.Identity;
    [Transient] public Vector3 localCameraRotationOffset;

    /// <summary>Smallest share of the kick kept through the narrowest zoom.</summary>
    public const float min_zoom_kick = 0.1f;

    // The bob and roll rotation of the camera, kept apart when the camera is the driven object.
    [Transient] public Quaternion camera_rotation = Quaternion.Identity;
    bool started;

    Transform driven => FPSmain != null ? FPSmain.Transform : Transform;
    bool camera_is_driven => FPSCamera != null && ReferenceEquals(FPSCamera.Transform, driven);

    protected override void Start()
    {
        FPSCamera ??= GetComponentInChildren<Camera>();
        if (FPSCamera != null)
        {
            localCameraPositionTemp = FPSCamera.Transform.LocalPosition;
            localCameraRotationTemp = FPSCamera.Transform.LocalRotation;
            camera_rotation = localCameraRotationTemp;
        }
        motor = GetComponent<CharacterMotor>();
        originalRotation = driven.LocalRotation;
        if (FPSCamera != null) lastRotation = FPSCamera.Transform.EulerAngles;
        started = true;
    }

    public void Aim(Vector2 v) => mouseDirection = v;
    public void Stun(float v) => stunY = v;
    public void Holdbreath(float v) => breathHolderValtarget = v;
    public void CameraForceRotation(Vector3 e) => localCameraRotationOffset = e;

    public void HideGun(bool b)
    {
        if (GunView != null) GunView.Enabled = b;
    }

    public void Boost(float v) { if (motor != null) motor.speed_multiplier = v; }
    public void Jump(bool b) { if (motor != null) motor.input_jump = b; }

    public void Move(Vector3 d)
    {
        direction = d;
        if (d != Vector3.Zero)
        {
            float len = d.Length();
            float k = MathF.Min(1f, len);
            d = d / len * (k * k);
        }
        float yaw = driven.EulerAngles.Y;
        d = Vector3.Transform(d, MathX.Euler(0f, yaw, 0f));
        if (motor != null) motor.input_move_direction = d;
    }

    public static float ClampAngle(float a, float min, float max)
    {
        if (a < -360f) a += 360f;
        if (a > 360f) a -= 360f;
        return MathX.Clamp(a, min, max);
    }

    /// <summary>The kick's share on the view: 1, or field of view / 60 while the scope is up.</summary>
    public float kick_scale()
    {
        if (!Gun.Zooming || FPSCamera == null) return 1f;
        return MathX.Clamp(FPSCamera.FieldOfView / 60f, min_zoom_kick, 1f);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        float scale = Time.TimeScale;
        if (motor != null) motor.speed_multiplier += (1f - motor.speed_multiplier) * dt;

        stunY -= stunY / 20f;

        if (!Noise) noisedeltaX = noisedeltaY = 0f;
        else
        {
            float t = Time.Time;
            int r1 = Random.Range(-10, 10), r2 = Random.Range(-10, 10);
            noisedeltaX += scale * ((noiseX * MathF.Cos(t) * r1 / 5f) - noisedeltaX) / 100f;
            noisedeltaY += scale * ((noiseY * MathF.Sin(t) * r2 / 5f) - noisedeltaY) / 100f;
        }

        // The breathing is a sway about the aim (see compose), not added to the targets: summed
        // into them every frame the noise's slight bias walked a scoped view off its mark by a
        // degree a second and never brought it back.
        rotationXtemp += mouseDirection.X * sensitivityX * sensitivityXMult;
        rotationYtemp += mouseDirection.Y * sensitivityY * sensitivityYMult;
        if (Noise) breath_phase += Time.DeltaTime * breath_rate * MathF.Tau;

        rotationX += (rotationXtemp - rotationX) / delayMouse * scale;
        rotationY += (rotationYtemp - rotationY) / delayMouse * scale;

        // Past a full turn both values start again from 0 rather than wrapping.
        if (rotationX >= 360f || rotationX <= -360f) rotationX = rotationXtemp = 0f;

        rotationX = ClampAngle(rotationX, minimumX, maximumX);
        rotationY = ClampAngle(rotationY, minimumY, maximumY);
        rotationYtemp = ClampAngle(rotationYtemp, minimumY, maximumY);

        compose();

        breathHolderVal += (breathHolderValtarget - breathHolderVal) / 10f;

        if (FPSCamera != null)
        {
            var e = FPSCamera.Transform.EulerAngles;
            // Angles wrap at 360: a turn from 359 to 1 is 2 degrees, not -358.
            rotationDif = new Vector3(MathX.DeltaAngle(lastRotation.X, e.X), MathX.DeltaAngle(lastRotation.Y, e.Y), MathX.DeltaAngle(lastRotation.Z, e.Z));
            lastRotation = e;
        }
    }

    /// <summary>Breaths per second of the scoped sway.</summary>
    public float breath_rate = 0.25f;
    /// <summary>Degrees of sway per unit of noiseX / noiseY while the scope is up.</summary>
    public float breath_degrees = 1.5f;
    [Transient] public float breath_phase;

    /// <summary>The scoped sway now, degrees (yaw, pitch): a slow figure of eight plus the noise, bounded, held down by a held breath.</summary>
    public Vector2 breath_offset()
    {
        if (!Noise) return Vector2.Zero;
        float k = breathHolderVal;
        float x = noiseX * breath_degrees * MathF.Sin(breath_phase) + noisedeltaX * 10f;
        float y = noiseY * breath_degrees * 0.6f * MathF.Sin(breath_phase * 2f) + noisedeltaY * 10f;
        return new Vector2(x, y) * k;
    }

    void compose()
    {
        var sway = breath_offset();
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (rotationX + sway.X) * MathX.Deg2Rad);
        var pitch = Quaternion.CreateFromAxisAngle(-Vector3.UnitX, (rotationY + sway.Y + stunY * kick_scale()) * MathX.Deg2Rad);
        var look = originalRotation * yaw * pitch;
        if (camera_is_driven) look *= Quaternion.Inverse(localCameraRotationTemp) * camera_rotation;
        driven.LocalRotation = look;
    }

    protected override void FixedUpdate()
    {
        if (!started || FPSCamera == null) return;
        float step = Time.FixedDeltaTime;
        float s = motor != null ? motor.velocity.Length() * 0.5f : 0f;
        float a, f;
        if (s > 3f) { a = 2f; f = 1.8f; }
        else if (s > 1f) { a = 1f; f = 1f; }
        else { a = 1f; f = 0f; }

        float k = 3f * step;
        localCameraRotationOffset = Vector3.Lerp(localCameraRotationOffset, Vector3.Zero, k);

        float t = Time.Time;
        var cam = FPSCamera.Transform;
        var bob = new Vector3(a * MathF.Sin(f * t * 5f) * 0.2f, a * MathF.Cos(f * t * 10f) * 0.3f, 0f);
        cam.LocalPosition = Vector3.Lerp(cam.LocalPosition, localCameraPositionTemp + bob, k);

        var target = MathX.Euler(MathX.ToEuler(localCameraRotationTemp) + localCameraRotationOffset);
        if (camera_is_driven)
        {
            camera_rotation = Quaternion.Slerp(camera_rotation, target, k);
            compose();
        }
        else cam.LocalRotation = Quaternion.Slerp(cam.LocalRotation, target, k);
    }
}
