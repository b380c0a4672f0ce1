using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Korvane.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> treats its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the next physics step.</summary>
    Force,
    /// <summary>An acceleration (mass ignored), applied over the next physics step.</summary>
    Acceleration,
    /// <summary>An instant change of momentum (newton seconds).</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
}

/// <summary>
/// Makes its object (and the colliders on it and below it) one simulated body.
/// A dynamic body moves under gravity, forces and contacts and writes its pose to the object's
/// transform after every physics step; moving the transform by hand teleports it. A kinematic
/// body follows the transform and pushes dynamic bodies out of its way.
/// Designer fields: <see cref="Mass"/>, <see cref="UseGravity"/>, <see cref="IsKinematic"/>,
/// <see cref="LinearDamping"/>, <see cref="AngularDamping"/>. Changing them at run time takes
/// effect before the next step or the next call on this component, whichever comes first.
/// </summary>
public class Rigidbody : Component
{
    public float Mass = 1f;
    public bool UseGravity = true;
    public bool IsKinematic;
    /// <summary>Share of linear velocity lost per step, 0..1.</summary>
    public float LinearDamping = 0.002f;
    /// <summary>Share of angular velocity lost per step, 0..1.</summary>
    public float AngularDamping = 0.05f;

    [Transient] internal BodyHandle? handle;
    internal float appliedMass = -1f;
    internal bool appliedGravity, appliedKinematic;
    internal float appliedLinDamp = -1f, appliedAngDamp = -1f;
    Vector3 pendingVelocity, pendingAngular;
    bool hasPendingVelocity, hasPendingAngular;

    protected internal override void OnEnable() => World.GetOrAddSystem<PhysicsWorld>().AddRigidbody(this);
    protected internal override void OnDisable() => handle?.Physics.RemoveRigidbody(this);
    protected internal override void OnDestroy() => handle?.Physics.RemoveRigidbody(this);

    /// <summary>World-space linear velocity in metres per second.</summary>
    public Vector3 Velocity
    {
        get => handle != null ? handle.Body.Velocity.ToN() : pendingVelocity;
        set
        {
            if (handle == null) { pendingVelocity = value; hasPendingVelocity = true; return; }
            Refresh();
            if (handle.Body.MotionType != MotionType.Dynamic) return;
            handle.Body.Velocity = value.ToJ();
            Wake();
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => handle != null ? handle.Body.AngularVelocity.ToN() : pendingAngular;
        set
        {
            if (handle == null) { pendingAngular = value; hasPendingAngular = true; return; }
            Refresh();
            if (handle.Body.MotionType != MotionType.Dynamic) return;
            handle.Body.AngularVelocity = value.ToJ();
            Wake();
        }
    }

    /// <summary>World position of the body (the object's position).</summary>
    public Vector3 Position => handle != null ? handle.Body.Position.ToN() : Transform.Position;

    /// <summary>True while the body is simulated (enabled, dynamic and not asleep).</summary>
    public bool IsAwake => handle != null && handle.Body.MotionType == MotionType.Dynamic && handle.Body.IsActive;

    /// <summary>Push the body. Kinematic bodies ignore forces, as do bodies not in the world.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Ready()) return;
        var b = handle!.Body;
        switch (mode)
        {
            case ForceMode.Force: { var f = force.ToJ(); b.AddForce(f); break; }
            case ForceMode.Acceleration: { var f = (force * b.Mass).ToJ(); b.AddForce(f); break; }
            case ForceMode.Impulse: { var f = force.ToJ(); b.ApplyImpulse(f); break; }
            case ForceMode.VelocityChange: b.Velocity = (b.Velocity.ToN() + force).ToJ(); Wake(); break;
        }
    }

    /// <summary>Push the body at a world point, which also turns it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Ready()) return;
        var b = handle!.Body;
        var p = position.ToJ();
        switch (mode)
        {
            case ForceMode.Force: { var f = force.ToJ(); b.AddForce(f, p); break; }
            case ForceMode.Acceleration: { var f = (force * b.Mass).ToJ(); b.AddForce(f, p); break; }
            case ForceMode.Impulse: { var f = force.ToJ(); b.ApplyImpulse(f, p); break; }
            case ForceMode.VelocityChange: { var f = (force * b.Mass).ToJ(); b.ApplyImpulse(f, p); break; }
        }
    }

    /// <summary>Turn the body; <paramref name="torque"/> is in world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Ready()) return;
        var b = handle!.Body;
        switch (mode)
        {
            case ForceMode.Force: b.Torque = (b.Torque.ToN() + torque).ToJ(); Wake(); break;
            case ForceMode.Acceleration:
            case ForceMode.VelocityChange:
                b.AngularVelocity = (b.AngularVelocity.ToN() + torque * (mode == ForceMode.Acceleration ? PhysicsWorld.Step : 1f)).ToJ();
                Wake(); break;
            case ForceMode.Impulse:
                // Angular impulse: Δω = I⁻¹ · L
                var l = torque.ToJ();
                var inv = b.InverseInertia;
                b.AngularVelocity = (b.AngularVelocity.ToN() + JVector.Transform(l, inv).ToN()).ToJ();
                Wake(); break;
        }
    }

    /// <summary>
    /// Push away from <paramref name="centre"/>: full <paramref name="force"/> at the centre, falling
    /// off linearly to nothing at <paramref name="radius"/> (measured to the body's position).
    /// <paramref name="upwards"/> lifts the apparent centre below the body by that many metres,
    /// which throws things up as well as out.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 centre, float radius, float upwards = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!Ready() || radius <= 0f) return;
        var pos = handle!.Body.Position.ToN();
        var from = centre - new Vector3(0, upwards, 0);
        float d = Vector3.Distance(pos, centre);
        if (d > radius) return;
        var dir = pos - from;
        dir = dir.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(dir);
        AddForce(dir * (force * (1f - d / radius)), mode);
    }

    /// <summary>Stop all motion at once.</summary>
    public void Stop()
    {
        if (handle == null) { pendingVelocity = pendingAngular = Vector3.Zero; return; }
        handle.Body.Velocity = JVector.Zero;
        handle.Body.AngularVelocity = JVector.Zero;
    }

    bool Ready()
    {
        if (handle == null) return false;
        Refresh();
        return handle.Body.MotionType == MotionType.Dynamic;
    }

    void Wake() => handle?.Body.SetActivationState(true);

    /// <summary>Apply designer-field changes to the body now.</summary>
    internal void Refresh()
    {
        var h = handle;
        if (h == null) return;
        var b = h.Body;
        if (appliedKinematic != IsKinematic)
        {
            appliedKinematic = IsKinematic;
            b.MotionType = IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            b.SetActivationState(true);
            h.SyncFromTransform(); // the transform is the truth at the switch
            appliedMass = -1f;
        }
        if (appliedGravity != UseGravity) { appliedGravity = UseGravity; b.AffectedByGravity = UseGravity; b.SetActivationState(true); }
        if (appliedLinDamp != LinearDamping || appliedAngDamp != AngularDamping)
        {
            appliedLinDamp = LinearDamping; appliedAngDamp = AngularDamping;
            b.Damping = (Math.Clamp(LinearDamping, 0f, 1f), Math.Clamp(AngularDamping, 0f, 1f));
        }
        if (appliedMass != Mass && !IsKinematic) { appliedMass = Mass; h.UpdateMass(); }
    }

    /// <summary>Called once the body exists: hand over values set before it did.</summary>
    internal void ApplyPending()
    {
        var b = handle!.Body;
        if (b.MotionType != MotionType.Dynamic) { hasPendingVelocity = hasPendingAngular = false; return; }
        if (hasPendingVelocity) { b.Velocity = pendingVelocity.ToJ(); hasPendingVelocity = false; }
        if (hasPendingAngular) { b.AngularVelocity = pendingAngular.ToJ(); hasPendingAngular = false; }
    }
}
