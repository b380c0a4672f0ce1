using System.Collections;
using System.Numerics;
using Korvane.Engine.Animation;

namespace Korvane.Engine;

/// <summary>One numbered body part and the colliders that belong to it.</summary>
public sealed class RagdollPart
{
    /// <summary>Part number, for example 0 head, 1 chest, 2 pelvis, 3-6 arms, 7-10 legs.</summary>
    public int Number;
    public Collider[] Colliders = [];
}

/// <summary>
/// Hit reaction and death fall for a humanoid figure.
/// The fall is deliberately simple and robust rather than a jointed simulation: the root tips
/// over about its base (the feet) in the direction of the killing impulse, accelerating like a
/// toppling body, over <see cref="FallDuration"/> seconds, until it lies at
/// <see cref="FallAngle"/> degrees; meanwhile the limbs relax toward the rest pose they had when
/// the figure woke. Every <see cref="IPoseDriver"/> below the root is switched off first, and every
/// rigidbody in the figure is made kinematic so no limb simulates or drifts. Colliders stay, so a
/// body can still be hit.
/// Designer fields: <see cref="Parts"/> (numbered parts and their colliders),
/// <see cref="FallDuration"/>, <see cref="FallAngle"/>, <see cref="JoltAngle"/>, <see cref="JoltTime"/>.
/// </summary>
public class Ragdoll : Component
{
    public RagdollPart[] Parts = [];
    public float FallDuration = 0.6f;
    public float FallAngle = 85f;
    /// <summary>Largest bend of a part hit by <see cref="Hit"/>, in degrees.</summary>
    public float JoltAngle = 12f;
    public float JoltTime = 0.18f;

    public bool IsLimp { get; private set; }

    readonly List<(Transform t, Quaternion rest)> rest = new();
    Transform? joltPart;
    Vector3 joltAxis;
    float joltStart = -1f;
    Quaternion joltWritten, joltBase;

    protected internal override void Awake()
    {
        foreach (var p in Parts)
            foreach (var c in p.Colliders)
                if (c != null && !ReferenceEquals(c.Transform, Transform) && !rest.Exists(r => r.t == c.Transform))
                    rest.Add((c.Transform, c.Transform.LocalRotation));
    }

    /// <summary>The part number of <paramref name="collider"/>, or −1 when it is not one of the parts.</summary>
    public int BodyPartOf(Collider? collider)
    {
        if (collider is null) return -1;
        foreach (var p in Parts)
            foreach (var c in p.Colliders)
                if (ReferenceEquals(c, collider)) return p.Number;
        return -1;
    }

    /// <summary>The colliders of part <paramref name="number"/> (empty when there is none).</summary>
    public Collider[] CollidersOf(int number)
    {
        foreach (var p in Parts) if (p.Number == number) return p.Colliders;
        return [];
    }

    /// <summary>
    /// A short jolt of the part: it bends away from the impulse and springs back within
    /// <see cref="JoltTime"/>, on top of whatever pose the animation gives it.
    /// </summary>
    public void Hit(Collider? part, Vector3 impulse)
    {
        if (IsLimp || part is null) return;
        var t = part.Transform;
        var dir = impulse.LengthSquared() > 1e-8f ? Vector3.Normalize(impulse) : -Transform.Forward;
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        if (axis.LengthSquared() < 1e-6f) axis = Transform.Right;
        EndJolt();
        joltPart = t;
        // Axis in the part's parent space, so the bend is applied to its local rotation.
        var parentRot = t.Parent?.Rotation ?? Quaternion.Identity;
        joltAxis = Vector3.Normalize(Vector3.Transform(Vector3.Normalize(axis), Quaternion.Conjugate(parentRot)));
        joltBase = t.LocalRotation;
        joltWritten = joltBase;
        joltStart = Time.Time;
    }

    protected internal override void LateUpdate()
    {
        if (joltPart is null || joltStart < 0f) return;
        if (joltPart.GameObject.destroyed) { joltPart = null; return; }
        // A pose driver that rewrote the part this frame gives the new base; otherwise undo our last bend.
        var current = joltPart.LocalRotation;
        if (!Near(current, joltWritten)) joltBase = current;
        float u = (Time.Time - joltStart) / MathF.Max(JoltTime, 1e-3f);
        if (u >= 1f) { EndJolt(); return; }
        // Quick out, slower back: sin over half a period, skewed toward the start.
        float k = MathF.Sin(MathF.PI * MathF.Sqrt(u));
        var bend = Quaternion.CreateFromAxisAngle(joltAxis, JoltAngle * k * MathF.PI / 180f);
        joltWritten = Quaternion.Normalize(bend * joltBase);
        joltPart.LocalRotation = joltWritten;
    }

    void EndJolt()
    {
        if (joltPart is not null && !joltPart.GameObject.destroyed && Near(joltPart.LocalRotation, joltWritten))
            joltPart.LocalRotation = joltBase;
        joltPart = null;
        joltStart = -1f;
    }

    static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-6f;

    /// <summary>
    /// The figure dies: pose drivers stop, bodies turn kinematic and the root topples over in the
    /// direction of <paramref name="impulse"/> (backwards when it has no horizontal part).
    /// A second call does nothing.
    /// </summary>
    public void GoLimp(Vector3 impulse, Vector3 point)
    {
        if (IsLimp) return;
        IsLimp = true;
        EndJolt();
        foreach (var d in GetComponentsInChildren<IPoseDriver>(includeInactive: true)) d.Active = false;
        foreach (var rb in GetComponentsInChildren<Rigidbody>(includeInactive: true)) rb.IsKinematic = true;
        var dir = new Vector3(impulse.X, 0, impulse.Z);
        if (dir.LengthSquared() < 1e-8f) dir = -new Vector3(Transform.Forward.X, 0, Transform.Forward.Z);
        if (dir.LengthSquared() < 1e-8f) dir = -Vector3.UnitZ;
        dir = Vector3.Normalize(dir);
        StartRoutine(Fall(Vector3.Cross(Vector3.UnitY, dir)));
    }

    IEnumerator Fall(Vector3 axis)
    {
        var start = Transform.Rotation;
        var limbs = new List<(Transform t, Quaternion from, Quaternion to)>();
        foreach (var (t, r) in rest) if (!t.GameObject.destroyed) limbs.Add((t, t.LocalRotation, r));
        float duration = MathF.Max(FallDuration, 1e-3f);
        float elapsed = 0f;
        while (true)
        {
            elapsed += Time.DeltaTime;
            float u = MathF.Min(elapsed / duration, 1f);
            float angle = FallAngle * u * u * MathF.PI / 180f; // topples: slow start, fast finish
            Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, angle) * start);
            float relax = u * (2f - u);
            foreach (var (t, from, to) in limbs)
                if (!t.GameObject.destroyed) t.LocalRotation = Quaternion.Slerp(from, to, relax * 0.6f);
            if (u >= 1f) yield break;
            yield return null;
        }
    }
}
