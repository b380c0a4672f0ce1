using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JShape = Jitter2.Collision.Shapes.RigidBodyShape;

namespace Korvane.Engine;

/// <summary>
/// Common collider settings. A collider joins the body of the nearest enabled
/// <see cref="Rigidbody"/> on its object or above it (several colliders then form one compound
/// body); without one, the colliders of an object form a body that follows the object's
/// transform: it stays static while the object stands still and is moved as a kinematic body
/// once the object moves. The collider is in the physics world while it is enabled and its
/// object is active.
/// Designer fields: <see cref="Layer"/> (0..31, matched by ray and overlap masks: bit n of a
/// mask hits layer n), <see cref="CollidesWith"/> (the layers it touches), <see cref="IsTrigger"/>,
/// <see cref="Static"/>.
/// Shape sizes are in the object's local units and scale with its transform; changing a size
/// or the object's scale at run time takes effect at the next physics step.
/// Triggers: a trigger never pushes; it reports overlaps with any other collider (trigger or
/// not, with or without a rigidbody) except when both are <see cref="Static"/>. Two colliders
/// push each other or report a contact only when each one's CollidesWith has the other's layer.
/// IsTrigger is read when the collider joins the world (switch it off and on to change it);
/// Layer and CollidesWith are read by every query and step.
/// </summary>
public abstract partial class Collider
{
    /// <summary>Physics layer 0..31; ray casts and overlaps test it against their mask.</summary>
    public int Layer;

    /// <summary>
    /// The layers this collider touches (bit n = layer n), for contacts and triggers alike; every
    /// layer by default. A pair meets only when both masks take the other's layer. Ray casts and
    /// overlap queries go by their own mask instead.
    /// </summary>
    public int CollidesWith = PhysicsWorld.AllLayers;

    /// <summary>True when <paramref name="a"/> and <paramref name="b"/> may push each other or report a contact.</summary>
    public static bool Meet(Collider a, Collider b) =>
        ((a.CollidesWith >> (b.Layer & 31)) & 1) != 0 && ((b.CollidesWith >> (a.Layer & 31)) & 1) != 0;

    /// <summary>
    /// Level geometry that never moves or changes: the physics step does not look at its transform
    /// or size, and two static colliders never report a trigger contact to each other.
    /// </summary>
    public bool Static;

    [Transient] internal BodyHandle? body;
    [Transient] internal JShape? shape;
    [Transient] internal int physicsId;
    // What the current shape was built from, to notice changes.
    internal Vector4 builtDims;
    internal Vector3 builtCenter, builtScale, builtRelPos;
    internal Quaternion builtRelRot = Quaternion.Identity;
    // The change stamp of this collider's transform when its shape was last measured (-1: never).
    internal int measuredStamp = -1;

    /// <summary>The rigid body this collider belongs to, or null when it follows its object.</summary>
    public Rigidbody? AttachedRigidbody => body?.Rigidbody;

    /// <summary>True while the collider is part of the physics world.</summary>
    public bool IsRegistered => body != null;

    /// <summary>World-space axis-aligned bounds as of the last physics step (or registration).</summary>
    public Bounds Bounds
    {
        get
        {
            if (shape == null) return new Bounds(Transform.Position, Vector3.Zero);
            var b = shape.WorldBoundingBox;
            return Bounds.FromMinMax(b.Min.ToN(), b.Max.ToN());
        }
    }

    /// <summary>Size parameters of the shape in local units, for change detection.</summary>
    internal abstract Vector4 Dims { get; }
    internal abstract Vector3 LocalCenter { get; }
    /// <summary>The shape in the collider object's own axes, centred on its origin, scaled.</summary>
    internal abstract JShape CreateShape(Vector3 scale);

    // A body kept aside while switched off (see PhysicsWorld.RemoveCollider).
    [Transient] internal BodyHandle? parked;
    [Transient] internal JShape? parkedShape;

    protected internal override void OnEnable() => World.GetOrAddSystem<PhysicsWorld>().AddCollider(this);
    protected internal override void OnDisable() => body?.Physics.RemoveCollider(this, park: true);
    protected internal override void OnDestroy()
    {
        body?.Physics.RemoveCollider(this);
        parked?.Physics.ForgetParked(this);
    }

    internal static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-3f);
}

/// <summary>A box of <see cref="Size"/> (full edge lengths) around <see cref="Center"/>.</summary>
public class BoxCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    internal override Vector4 Dims => new(Size, 0);
    internal override Vector3 LocalCenter => Center;
    internal override JShape CreateShape(Vector3 s) =>
        new BoxShape(Positive(Size.X * s.X), Positive(Size.Y * s.Y), Positive(Size.Z * s.Z));
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; scaled by the largest axis of the object's scale.</summary>
public class SphereCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;

    internal override Vector4 Dims => new(Radius, 0, 0, 0);
    internal override Vector3 LocalCenter => Center;
    internal override JShape CreateShape(Vector3 s) =>
        new SphereShape(Positive(Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)))));
}

/// <summary>
/// A capsule along the object's Y axis: <see cref="Height"/> is the full height including both
/// caps (never less than the diameter); the radius scales with the larger of the X and Z scale.
/// </summary>
public class CapsuleCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;
    public float Height = 2f;

    internal override Vector4 Dims => new(Radius, Height, 0, 0);
    internal override Vector3 LocalCenter => Center;
    internal override JShape CreateShape(Vector3 s)
    {
        float r = Positive(Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)));
        float h = MathF.Abs(Height * s.Y);
        return new CapsuleShape(r, MathF.Max(0f, h - 2f * r));
    }
}

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Min => Center - Size * 0.5f;
    public Vector3 Max => Center + Size * 0.5f;
    public Vector3 Extents => Size * 0.5f;
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);
    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;
}
