using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;
using JShape = Jitter2.Collision.Shapes.RigidBodyShape;

namespace Korvane.Engine;

/// <summary>
/// The world's physics: a single-threaded, deterministic Jitter2 world stepped once per fixed
/// step (0.02 s of game time) after the components' FixedUpdate. Each step:
///   1. bodies take their poses from their transforms (static and kinematic bodies follow them;
///      a dynamic body whose transform was moved by hand is teleported), shapes whose size or
///      scale changed are rebuilt;
///   2. the simulation advances;
///   3. dynamic bodies write their poses to their transforms;
///   4. trigger overlaps and solid contacts are compared with the previous step's, and
///      OnTriggerExit, OnTriggerEnter and OnCollisionEnter are delivered, in that order, to the
///      enabled components of both objects (and of the objects carrying their rigidbodies).
/// Queries (ray casts, sphere casts, overlaps) see the bodies as of the last step.
/// </summary>
public sealed partial class PhysicsWorld : IWorldSystem<PhysicsWorld>
{
    /// <summary>Length of one physics step in seconds.</summary>
    public const float Step = TimeService.FixedStep;
    /// <summary>A kinematic body that jumps farther than this in one step is teleported rather than swept.</summary>
    public const float TeleportDistance = 20f;

    public World World { get; }
    internal readonly JWorld jw;
    readonly List<BodyHandle> bodies = new();
    readonly Dictionary<GameObject, BodyHandle> objectBodies = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<ulong, Collider> byShapeId = new();
    readonly List<Collider> triggers = new();
    int nextId = 1;

    public static PhysicsWorld Create(World world) => new(world);
    public SystemOrder Order => SystemOrder.Physics;

    PhysicsWorld(World world)
    {
        World = world;
        jw = new JWorld
        {
            SolveMode = Jitter2.SolveMode.Deterministic,
            Gravity = new JVector(0, -9.81f, 0),
            BroadPhaseFilter = new TriggerFilter(),
        };
        ShrinkPairTable(jw, 1024);
        StockFreeNodes(jw.DynamicTree, 300);
        preFilter = RayPre;
        postFilter = RayPost;
        postCollect = RayCollect;
        sweepPre = SweepPre;
        sweepPost = SweepPost;
    }

    /// <summary>
    /// Jitter2 scans every slot of its table of broadphase pairs each step, and the table starts at
    /// 16384 slots: a fixed cost far above the pairs a scene of this size has (tens to hundreds).
    /// The table still grows by itself when pairs need it. Left as it is if this version of Jitter2
    /// does not have the table where it is looked for.
    /// </summary>
    static void ShrinkPairTable(JWorld jw, int slots)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
        var table = typeof(DynamicTree).GetField("potentialPairs", flags)?.GetValue(jw.DynamicTree);
        var resize = table?.GetType().GetMethod("Resize", flags, [typeof(int)]);
        resize?.Invoke(table, [slots]);
    }

    /// <summary>
    /// The tree keeps the nodes of removed shapes on a free list that grows to the most ever free
    /// at once; a pooled bullet's shape set aside in a fight can push it to a new size in the middle
    /// of play. Adding <paramref name="count"/> placeholders and taking them out again grows it
    /// here instead, to hold about twice that many nodes (the tree ends empty).
    /// </summary>
    static void StockFreeNodes(DynamicTree tree, int count)
    {
        var placeholders = new FreeNodePlaceholder[count];
        for (int i = 0; i < count; i++)
        {
            // Apart from one another, so they make no broadphase pairs.
            placeholders[i] = new FreeNodePlaceholder(new JVector(i * 4f, -1e5f, 0f));
            tree.AddProxy(placeholders[i], false);
        }
        foreach (var p in placeholders) tree.RemoveProxy(p);
    }

    sealed class FreeNodePlaceholder : IDynamicTreeProxy
    {
        public FreeNodePlaceholder(JVector at) => WorldBoundingBox = new JBoundingBox(at - JVector.One, at + JVector.One);
        public int NodePtr { get; set; }
        int Jitter2.DataStructures.IPartitionedSetIndex.SetIndex { get; set; } = -1;
        public JVector Velocity => JVector.Zero;
        public JBoundingBox WorldBoundingBox { get; }
    }

    public Vector3 Gravity { get => jw.Gravity.ToN(); set => jw.Gravity = value.ToJ(); }
    public int BodyCount => bodies.Count;
    public int ColliderCount => byShapeId.Count;

    // ---- registration ----

    internal void AddCollider(Collider c)
    {
        if (c.body != null || c.destroyed) return;
        var rb = FindRigidbody(c.Transform);
        if (c.parked != null)
        {
            if (rb == null && !objectBodies.ContainsKey(c.GameObject) && ReferenceEquals(c.parked.Owner, c.GameObject)) { Unpark(c); return; }
            ForgetParked(c);
        }
        BodyHandle h;
        if (rb != null) h = rb.handle!;
        else if (!objectBodies.TryGetValue(c.GameObject, out h!))
        {
            h = CreateBody(c.GameObject, null);
            objectBodies[c.GameObject] = h;
        }
        c.physicsId = nextId++;
        c.body = h;
        h.Colliders.Add(c);
        if (c.Static) h.StaticColliders++;
        AttachShape(h, c, Measure(h, c));
        if (c.IsTrigger) triggers.Add(c);
        if (rb != null) h.UpdateMass();
    }

    /// <summary>
    /// Take a collider out of the world. With <paramref name="park"/> (it is only switched off) a
    /// body it had to itself is kept aside with its shape, so switching it on again (a pooled
    /// bullet, a flash) costs no new body or shape.
    /// </summary>
    internal void RemoveCollider(Collider c, bool park = false)
    {
        var h = c.body;
        if (h == null) return;
        if (park && h.Rigidbody == null && h.Colliders.Count == 1 && c.shape != null && !jw.IsDisposed) { Park(h, c); return; }
        DetachShape(h, c);
        h.Colliders.Remove(c);
        if (c.Static) h.StaticColliders--;
        if (c.IsTrigger) triggers.Remove(c);
        c.body = null;
        c.physicsId = 0;
        if (h.Rigidbody == null && h.Colliders.Count == 0)
        {
            objectBodies.Remove(h.Owner);
            DestroyBody(h);
        }
        else if (h.Rigidbody != null) h.UpdateMass();
    }

    void Park(BodyHandle h, Collider c)
    {
        var shape = c.shape!;
        byShapeId.Remove(shape.ShapeId);
        if (shape.RigidBody == h.Body) h.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        h.Colliders.Clear();
        h.StaticColliders = 0;
        if (c.IsTrigger) triggers.Remove(c);
        objectBodies.Remove(h.Owner);
        bodies.Remove(h);
        if (h.Body.MotionType != MotionType.Static)
        {
            h.Body.Velocity = JVector.Zero;
            h.Body.AngularVelocity = JVector.Zero;
            h.Body.MotionType = MotionType.Static;
        }
        h.Mobile = false;
        h.MoveStreak = 0;
        c.parked = h;
        c.parkedShape = shape;
        parkedCount++;
        RoomForParked();
        c.shape = null;
        c.body = null;
        c.physicsId = 0;
    }

    void Unpark(Collider c)
    {
        var h = c.parked!;
        var shape = c.parkedShape;
        c.parked = null;
        c.parkedShape = null;
        parkedCount--;
        objectBodies[c.GameObject] = h;
        bodies.Add(h);
        h.SyncFromTransform();
        h.PrevPos = h.SyncedPos;
        c.physicsId = nextId++;
        c.body = h;
        h.Colliders.Add(c);
        if (c.Static) h.StaticColliders++;
        var placement = Measure(h, c);
        bool same = shape != null && placement.Dims == c.builtDims && placement.Center == c.builtCenter && Near(placement.Scale, c.builtScale)
            && Near(placement.RelPos, c.builtRelPos) && Near(placement.RelRot, c.builtRelRot);
        if (same)
        {
            h.Body.AddShape(shape!, MassInertiaUpdateMode.Preserve);
            c.shape = shape;
            byShapeId[shape!.ShapeId] = c;
        }
        else AttachShape(h, c, placement);
        if (c.IsTrigger) triggers.Add(c);
    }

    /// <summary>Free the body a switched-off collider kept aside (it is destroyed, or joins another body).</summary>
    internal void ForgetParked(Collider c)
    {
        var h = c.parked;
        if (h == null) return;
        c.parked = null;
        c.parkedShape = null;
        parkedCount--;
        if (!jw.IsDisposed) jw.Remove(h.Body);
    }

    // Bodies kept aside by switched-off colliders (pooled copies waiting).
    int parkedCount;

    /// <summary>
    /// The tables hold every parked body as well as the bodies in play, so copies reserved while
    /// the scene loads (set aside one at a time) can all be handed out at once in a fight without
    /// growing them.
    /// </summary>
    void RoomForParked()
    {
        bodies.EnsureCapacity(bodies.Count + parkedCount);
        objectBodies.EnsureCapacity(objectBodies.Count + parkedCount);
        byShapeId.EnsureCapacity(byShapeId.Count + parkedCount);
        triggers.EnsureCapacity(triggers.Count + parkedCount);
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.handle != null || rb.destroyed) return;
        var h = CreateBody(rb.GameObject, rb);
        rb.handle = h;
        rb.appliedKinematic = !rb.IsKinematic;
        rb.appliedGravity = !rb.UseGravity;
        rb.appliedMass = -1f;
        rb.appliedLinDamp = rb.appliedAngDamp = -1f;
        rb.Refresh();
        // Colliders below that now belong to this body move over from their old ones.
        foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>())
        {
            if (c.body == null || c.body == h) continue;
            if (FindRigidbody(c.Transform) != rb) continue;
            RemoveCollider(c);
            AddCollider(c);
        }
        h.UpdateMass();
        rb.ApplyPending();
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var h = rb.handle;
        if (h == null) return;
        var moved = h.Colliders.ToArray();
        foreach (var c in moved) RemoveCollider(c);
        rb.handle = null;
        DestroyBody(h);
        // Colliders still running join the next body up (or follow their own objects).
        foreach (var c in moved)
            if (c.IsActiveAndEnabled && c.enabledCalled) AddCollider(c);
    }

    static Rigidbody? FindRigidbody(Transform? t)
    {
        for (; t != null; t = t.Parent)
        {
            // Index loop: a foreach over the read-only view would box its enumerator.
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody r && r.handle != null && !r.destroyed) return r;
        }
        return null;
    }

    BodyHandle CreateBody(GameObject owner, Rigidbody? rb)
    {
        var b = jw.CreateRigidBody();
        var h = new BodyHandle(this, b, owner, rb);
        if (rb == null) b.MotionType = MotionType.Static;
        h.SyncFromTransform();
        bodies.Add(h);
        return h;
    }

    void DestroyBody(BodyHandle h)
    {
        bodies.Remove(h);
        if (!jw.IsDisposed) jw.Remove(h.Body);
    }

    // ---- shapes ----

    readonly struct ShapeSpec
    {
        public readonly Vector4 Dims;
        public readonly Vector3 Center, Scale, RelPos;
        public readonly Quaternion RelRot;
        public ShapeSpec(Vector4 d, Vector3 c, Vector3 s, Vector3 p, Quaternion r) { Dims = d; Center = c; Scale = s; RelPos = p; RelRot = r; }
    }

    static ShapeSpec Measure(BodyHandle h, Collider c)
    {
        var ct = c.Transform;
        var scale = ct.LossyScale;
        if (ReferenceEquals(ct.GameObject, h.Owner))
            return new ShapeSpec(c.Dims, c.LocalCenter, scale, Vector3.Zero, Quaternion.Identity);
        var ot = h.Owner.Transform;
        var inv = Quaternion.Conjugate(ot.Rotation);
        var relPos = Vector3.Transform(ct.Position - ot.Position, inv);
        var relRot = Quaternion.Normalize(inv * ct.Rotation);
        return new ShapeSpec(c.Dims, c.LocalCenter, scale, relPos, relRot);
    }

    void AttachShape(BodyHandle h, Collider c, in ShapeSpec placement)
    {
        var baseShape = c.CreateShape(placement.Scale);
        var offset = placement.RelPos + Vector3.Transform(placement.Center * placement.Scale, placement.RelRot);
        JShape shape;
        bool identityRot = placement.RelRot == Quaternion.Identity;
        if (!ReferenceEquals(c.GameObject, h.Owner) || !identityRot)
            shape = new TransformedShape(baseShape, offset.ToJ(), JMatrix.CreateFromQuaternion(placement.RelRot.ToJ()));
        else if (offset != Vector3.Zero)
            shape = new TransformedShape(baseShape, offset.ToJ());
        else
            shape = baseShape;
        h.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.shape = shape;
        c.builtDims = placement.Dims; c.builtCenter = placement.Center; c.builtScale = placement.Scale;
        c.builtRelPos = placement.RelPos; c.builtRelRot = placement.RelRot;
        c.measuredStamp = -1;
        byShapeId[shape.ShapeId] = c;
    }

    void DetachShape(BodyHandle h, Collider c)
    {
        var s = c.shape;
        if (s == null) return;
        byShapeId.Remove(s.ShapeId);
        if (!jw.IsDisposed && s.RigidBody == h.Body) h.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        c.shape = null;
    }

    /// <summary>Rebuild or move a collider's shape when its size, scale or place on the body changed.</summary>
    void RefreshShape(BodyHandle h, Collider c)
    {
        var placement = Measure(h, c);
        bool sizeSame = placement.Dims == c.builtDims && placement.Center == c.builtCenter && Near(placement.Scale, c.builtScale);
        bool placeSame = Near(placement.RelPos, c.builtRelPos) && Near(placement.RelRot, c.builtRelRot);
        if (sizeSame && placeSame) return;
        if (sizeSame && c.shape is TransformedShape ts && !ReferenceEquals(c.GameObject, h.Owner))
        {
            // Animated limbs: move the shape on its body without making a new one.
            var offset = placement.RelPos + Vector3.Transform(placement.Center * placement.Scale, placement.RelRot);
            ts.Translation = offset.ToJ();
            ts.Transformation = JMatrix.CreateFromQuaternion(placement.RelRot.ToJ());
            c.builtRelPos = placement.RelPos; c.builtRelRot = placement.RelRot;
            jw.DynamicTree.Update(ts);
            return;
        }
        DetachShape(h, c);
        AttachShape(h, c, placement);
        if (h.Rigidbody != null) h.UpdateMass();
    }

    static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;
    static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-7f;

    // ---- the step ----

    /// <summary>Fixed steps taken, and how many of them ran the solver (for benchmarks).</summary>
    public long Steps { get; private set; }
    public long SolverSteps { get; private set; }

    void IWorldSystem.FixedStep(World world, float step)
    {
        if (world != World) return;
        PullPoses(step);
        Steps++;
        if (NeedsSolver()) { SolverSteps++; jw.Step(step, false); }
        else PlaceKinematic(step);
        PushPoses();
        FindContacts();
        Deliver();
    }

    void PullPoses(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var h = bodies[i];
            var rb = h.Rigidbody;
            h.PrevPos = h.Body.Position.ToN();
            if (rb == null && h.AllStatic) continue;
            rb?.Refresh();
            var cols = h.Colliders;
            var t = h.Owner.Transform;
            Vector3 p;
            Quaternion q;
            if (Unmoved(h, t, rb != null))
            {
                // Nothing it is built from changed since the last step: its pose and shapes are as read then.
                p = h.ReadPos;
                q = h.ReadRot;
            }
            else
            {
                for (int k = 0; k < cols.Count; k++)
                    if (!cols[k].Static || rb != null) RefreshShape(h, cols[k]);
                p = t.Position;
                q = t.Rotation;
                h.ReadPos = p;
                h.ReadRot = q;
                h.ReadStamp = t.ChangeStamp;
                for (int k = 0; k < cols.Count; k++)
                {
                    var ct = cols[k].Transform;
                    cols[k].measuredStamp = ct.IsWorldMatrixCurrent ? ct.ChangeStamp : -1;
                }
            }
            var b = h.Body;
            if (rb != null && !rb.IsKinematic)
            {
                if (!Near(p, h.SyncedPos) || !Near(q, h.SyncedRot)) h.Teleport(p, q);
                continue;
            }
            if (b.MotionType == MotionType.Static)
            {
                if (Near(p, h.SyncedPos) && Near(q, h.SyncedRot)) { h.MoveStreak = 0; continue; }
                h.Mobile = true;
                if (++h.MoveStreak < 3) { h.Teleport(p, q); continue; }
                // It keeps moving: from now on it is swept as a kinematic body that pushes others.
                b.MotionType = MotionType.Kinematic;
            }
            DriveKinematic(h, p, q, dt);
        }
    }

    /// <summary>
    /// The owner's transform and those of its refreshed colliders have not changed since they were
    /// last read, and no refreshed collider changed its size: the pose and shapes are as they were.
    /// </summary>
    static bool Unmoved(BodyHandle h, Transform t, bool hasRigidbody)
    {
        if (h.ReadStamp < 0 || !t.IsWorldMatrixCurrent || t.ChangeStamp != h.ReadStamp) return false;
        var cols = h.Colliders;
        for (int k = 0; k < cols.Count; k++)
        {
            var c = cols[k];
            if (c.Static && !hasRigidbody) continue;
            var ct = c.Transform;
            if (c.measuredStamp < 0 || !ct.IsWorldMatrixCurrent || ct.ChangeStamp != c.measuredStamp) return false;
            if (c.shape == null || c.Dims != c.builtDims || c.LocalCenter != c.builtCenter) return false;
        }
        return true;
    }

    /// <summary>
    /// Whether the step needs Jitter2: only a dynamic body or a live contact gives it work. Without
    /// them a step only carries kinematic bodies to their targets, which is done directly: Jitter2's
    /// step has a fixed cost (it scans its whole pair table) far above that of moving a few bodies.
    /// </summary>
    bool NeedsSolver()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i].Body;
            if (b.MotionType == MotionType.Dynamic || b.Contacts.Count > 0) return true;
        }
        return false;
    }

    /// <summary>Kinematic bodies go straight to the poses they were driven toward (what the step would reach).</summary>
    void PlaceKinematic(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var h = bodies[i];
            var b = h.Body;
            if (b.MotionType != MotionType.Kinematic) continue;
            if (b.Position.ToN() == h.SyncedPos && b.Orientation.ToN() == h.SyncedRot) continue;
            // As in Jitter2's broadphase: the shapes' boxes are widened by a step of motion, and a
            // shape is re-inserted in the tree only once its box leaves the enlarged one it has there.
            b.Data.Orientation = h.SyncedRot.ToJ();
            b.Data.Position = h.SyncedPos.ToJ();
            var nodes = jw.DynamicTree.Nodes;
            var cols = h.Colliders;
            for (int k = 0; k < cols.Count; k++)
            {
                var s = cols[k].shape;
                if (s == null) continue;
                s.UpdateWorldBoundingBox(dt);
                if (nodes[((IDynamicTreeProxy)s).NodePtr].ExpandedBox.Contains(s.WorldBoundingBox)) continue;
                jw.DynamicTree.Update(s, dt);
                nodes = jw.DynamicTree.Nodes;
            }
        }
    }

    static void DriveKinematic(BodyHandle h, Vector3 p, Quaternion q, float dt)
    {
        var b = h.Body;
        var bp = b.Position.ToN();
        var bq = b.Orientation.ToN();
        if (Vector3.DistanceSquared(p, bp) > TeleportDistance * TeleportDistance)
        {
            h.Teleport(p, q);
            b.Velocity = JVector.Zero; b.AngularVelocity = JVector.Zero;
            return;
        }
        var v = (p - bp) / dt;
        var dq = q * Quaternion.Conjugate(bq);
        if (dq.W < 0) dq = new Quaternion(-dq.X, -dq.Y, -dq.Z, -dq.W);
        var axis = new Vector3(dq.X, dq.Y, dq.Z);
        float s = axis.Length();
        var w = Vector3.Zero;
        if (s > 1e-7f)
        {
            float angle = 2f * MathF.Atan2(s, dq.W);
            w = axis / s * (angle / dt);
        }
        b.Velocity = v.ToJ();
        b.AngularVelocity = w.ToJ();
        if (v != Vector3.Zero || w != Vector3.Zero) b.SetActivationState(true);
        h.SyncedPos = p; h.SyncedRot = q;
    }

    void PushPoses()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var h = bodies[i];
            var rb = h.Rigidbody;
            if (rb == null || h.Body.MotionType != MotionType.Dynamic) continue;
            var t = h.Owner.Transform;
            t.Position = h.Body.Position.ToN();
            t.Rotation = h.Body.Orientation.ToN();
            h.SyncedPos = t.Position;
            h.SyncedRot = t.Rotation;
        }
    }

    /// <summary>
    /// Move static and kinematic bodies to their transforms now, for a query that must see this
    /// frame's poses before the next step (they are teleported, so nothing is pushed).
    /// </summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var h = bodies[i];
            if (h.AllStatic || (h.Rigidbody != null && !h.Rigidbody.IsKinematic)) continue;
            var t = h.Owner.Transform;
            var p = t.Position; var q = t.Rotation;
            if (!Near(p, h.SyncedPos) || !Near(q, h.SyncedRot)) { h.Mobile = true; h.Teleport(p, q); }
        }
    }

    /// <summary>
    /// Keeps triggers (found by our own overlap pass) and pairs whose masks exclude each other
    /// out of the solver.
    /// </summary>
    sealed class TriggerFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            var ca = ColliderOf(a);
            var cb = ColliderOf(b);
            if (ca == null || cb == null) return true;
            return !ca.IsTrigger && !cb.IsTrigger && Collider.Meet(ca, cb);
        }

        static Collider? ColliderOf(IDynamicTreeProxy p) =>
            p is JShape s && s.RigidBody?.Tag is BodyHandle h ? h.ColliderOf(s) : null;
    }
}
