using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using JShape = Jitter2.Collision.Shapes.RigidBodyShape;

namespace Korvane.Engine;

/// <summary>One Jitter2 body and the scene side of it: its owner object, rigidbody and colliders.</summary>
internal sealed class BodyHandle
{
    public readonly PhysicsWorld Physics;
    public readonly JBody Body;
    public readonly GameObject Owner;
    public readonly Rigidbody? Rigidbody;
    public readonly List<Collider> Colliders = new();
    /// <summary>The owner's pose as last read from or written to its transform.</summary>
    public Vector3 SyncedPos;
    public Quaternion SyncedRot = Quaternion.Identity;
    /// <summary>Has a rigidbody or has moved since it was made: contacts with still level geometry count.</summary>
    public bool Mobile;
    public int MoveStreak;
    /// <summary>Body position before the last step, for sweeping fast triggers.</summary>
    public Vector3 PrevPos;
    public int StaticColliders;
    /// <summary>The owner's pose as last read in a step, and its transform's change stamp then (-1: never read).</summary>
    public Vector3 ReadPos;
    public Quaternion ReadRot = Quaternion.Identity;
    public int ReadStamp = -1;

    public BodyHandle(PhysicsWorld physics, JBody body, GameObject owner, Rigidbody? rb)
    {
        Physics = physics; Body = body; Owner = owner; Rigidbody = rb;
        Mobile = rb != null;
        body.Tag = this;
    }

    public bool AllStatic => Rigidbody == null && StaticColliders == Colliders.Count && !Mobile;

    public Collider ColliderOf(JShape s)
    {
        var list = Colliders;
        if (list.Count == 1) return list[0];
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i].shape, s)) return list[i];
        return list[0];
    }

    public void Teleport(Vector3 p, Quaternion q)
    {
        Place(p, q);
        SyncedPos = p; SyncedRot = q;
    }

    /// <summary>
    /// Put the body at a pose. The orientation goes in first so that the position's setter refreshes
    /// the broadphase once for both (each setter re-inserts every shape in the tree).
    /// </summary>
    public void Place(Vector3 p, Quaternion q)
    {
        Body.Data.Orientation = q.ToJ();
        Body.Position = p.ToJ();
    }

    public void SyncFromTransform()
    {
        var t = Owner.Transform;
        Teleport(t.Position, t.Rotation);
    }

    public void UpdateMass()
    {
        if (Rigidbody == null || Body.MotionType != MotionType.Dynamic) return;
        try { Body.SetMassInertia(MathF.Max(Rigidbody.Mass, 1e-4f)); }
        catch (ArgumentException) { Body.SetMassInertia(); }
        Rigidbody.appliedMass = Rigidbody.Mass;
    }
}
