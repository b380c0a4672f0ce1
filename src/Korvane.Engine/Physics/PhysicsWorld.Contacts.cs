using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JShape = Jitter2.Collision.Shapes.RigidBodyShape;

namespace Korvane.Engine;

public sealed partial class PhysicsWorld
{
    enum ContactKind : byte { TriggerExit, CollisionExit, TriggerEnter, CollisionEnter }

    struct Pair
    {
        public Collider A, B;
        public int IdA, IdB;
        public long Key;
        public Vector3 Point, Normal, RelativeVelocity;
    }

    struct ContactEvent
    {
        public ContactKind Kind;
        public Pair Pair;
    }

    // Sized once for a busy fight (a few dozen touching pairs at the peak): a table that first
    // grows in the middle of play allocates in a frame that otherwise allocates nothing.
    const int PairRoom = 256, QueryRoom = 64;
    List<Pair> triggerPairs = new(PairRoom), nextTriggerPairs = new(PairRoom);
    HashSet<long> triggerKeys = new(PairRoom), nextTriggerKeys = new(PairRoom);
    List<Pair> solidPairs = new(PairRoom), nextSolidPairs = new(PairRoom);
    HashSet<long> solidKeys = new(PairRoom), nextSolidKeys = new(PairRoom);
    readonly List<ContactEvent> events = new(PairRoom);
    readonly List<IDynamicTreeProxy> candidates = new(QueryRoom);
    readonly List<Component> receivers = new(QueryRoom);
    readonly List<RaycastHit> sweepHits = new(QueryRoom);

    static long KeyOf(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    void FindContacts()
    {
        events.Clear();
        FindTriggerPairs();
        FindSolidPairs();
    }

    void FindTriggerPairs()
    {
        nextTriggerPairs.Clear();
        nextTriggerKeys.Clear();
        for (int i = 0; i < triggers.Count; i++)
        {
            var a = triggers[i];
            var ha = a.body;
            var sa = a.shape;
            if (ha == null || sa == null) continue;
            var posA = ha.Body.Position;
            var oriA = ha.Body.Orientation;
            sa.CalculateBoundingBox(oriA, posA, out var box);
            candidates.Clear();
            jw.DynamicTree.Query(candidates, box);
            for (int k = 0; k < candidates.Count; k++)
            {
                if (candidates[k] is not JShape sb || ReferenceEquals(sb, sa)) continue;
                if (sb.RigidBody?.Tag is not BodyHandle hb || hb == ha) continue;
                var b = hb.ColliderOf(sb);
                if ((a.Static && b.Static) || !Collider.Meet(a, b)) continue;
                long key = KeyOf(a.physicsId, b.physicsId);
                if (nextTriggerKeys.Contains(key)) continue;
                var posB = hb.Body.Position;
                var oriB = hb.Body.Orientation;
                if (!NarrowPhase.Overlap(sa, sb, oriA, oriB, posA, posB)) continue;
                nextTriggerKeys.Add(key);
                nextTriggerPairs.Add(new Pair { A = a, B = b, IdA = a.physicsId, IdB = b.physicsId, Key = key });
            }
            SweepTrigger(a, ha, posA.ToN(), box);
        }
        // Exits first, so a collider that left one volume and entered another hears it in that order.
        foreach (var p in triggerPairs)
            if (!nextTriggerKeys.Contains(p.Key) && Live(p))
                events.Add(new ContactEvent { Kind = ContactKind.TriggerExit, Pair = p });
        foreach (var p in nextTriggerPairs)
            if (!triggerKeys.Contains(p.Key))
                events.Add(new ContactEvent { Kind = ContactKind.TriggerEnter, Pair = p });
        (triggerPairs, nextTriggerPairs) = (nextTriggerPairs, triggerPairs);
        (triggerKeys, nextTriggerKeys) = (nextTriggerKeys, triggerKeys);
    }

    /// <summary>
    /// A trigger that moved more than half its size in one step also touches whatever its centre
    /// passed through, so a fast volume cannot skip a thin one between two steps.
    /// </summary>
    void SweepTrigger(Collider a, BodyHandle ha, Vector3 pos, in JBoundingBox box)
    {
        var delta = pos - ha.PrevPos;
        float dist = delta.Length();
        var size = (box.Max - box.Min).ToN();
        if (!(dist > 0.5f * MathF.Min(size.X, MathF.Min(size.Y, size.Z)))) return;
        sweepHits.Clear();
        RaycastAll(ha.PrevPos, delta, dist, AllLayers, sweepHits, includeTriggers: true);
        foreach (var hit in sweepHits)
        {
            var b = hit.Collider;
            if (b.body == ha || (a.Static && b.Static) || !Collider.Meet(a, b)) continue;
            long key = KeyOf(a.physicsId, b.physicsId);
            if (!nextTriggerKeys.Add(key)) continue;
            nextTriggerPairs.Add(new Pair { A = a, B = b, IdA = a.physicsId, IdB = b.physicsId, Key = key });
        }
        sweepHits.Clear();
    }

    void FindSolidPairs()
    {
        nextSolidPairs.Clear();
        nextSolidKeys.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var h = bodies[i];
            if (h.Body.MotionType == MotionType.Static) continue;
            foreach (var arbiter in h.Body.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                if (!byShapeId.TryGetValue(data.Key.Key1, out var a) || !byShapeId.TryGetValue(data.Key.Key2, out var b)) continue;
                if (!Collider.Meet(a, b)) continue;
                long key = KeyOf(a.physicsId, b.physicsId);
                if (!nextSolidKeys.Add(key)) continue;
                var b1 = arbiter.Body1; var b2 = arbiter.Body2;
                var point = (b1.Position.ToN() + b2.Position.ToN()) * 0.5f;
                var normal = Vector3.Zero;
                if ((data.UsageMask & ContactData.MaskContact0) != 0)
                {
                    point = b1.Position.ToN() + data.Contact0.RelativePosition1.ToN();
                    normal = data.Contact0.Normal.ToN();
                }
                // The arbiter's first body is the one holding shape Key1.
                nextSolidPairs.Add(new Pair
                {
                    A = a, B = b, IdA = a.physicsId, IdB = b.physicsId, Key = key,
                    Point = point, Normal = normal, RelativeVelocity = (b2.Velocity - b1.Velocity).ToN(),
                });
            }
        }
        foreach (var p in solidPairs)
            if (!nextSolidKeys.Contains(p.Key))
                events.Add(new ContactEvent { Kind = ContactKind.CollisionExit, Pair = p });
        foreach (var p in nextSolidPairs)
            if (!solidKeys.Contains(p.Key))
                events.Add(new ContactEvent { Kind = ContactKind.CollisionEnter, Pair = p });
        (solidPairs, nextSolidPairs) = (nextSolidPairs, solidPairs);
        (solidKeys, nextSolidKeys) = (nextSolidKeys, solidKeys);
    }

    /// <summary>Both colliders are still the registrations the pair was made from.</summary>
    static bool Live(in Pair p) =>
        !p.A.destroyed && !p.B.destroyed && p.A.physicsId == p.IdA && p.B.physicsId == p.IdB;

    void Deliver()
    {
        // Index loop over a list no callback can reach; every event re-checks that both sides still exist.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var p = e.Pair;
            if (e.Kind != ContactKind.TriggerExit && e.Kind != ContactKind.CollisionExit && !Live(p)) continue;
            switch (e.Kind)
            {
                case ContactKind.TriggerEnter:
                    Send(p.A, p.B, e.Kind, null);
                    if (Live(p)) Send(p.B, p.A, e.Kind, null);
                    break;
                case ContactKind.TriggerExit:
                    Send(p.A, p.B, e.Kind, null);
                    Send(p.B, p.A, e.Kind, null);
                    break;
                case ContactKind.CollisionExit:
                    Send(p.A, p.B, e.Kind, new Collision(p.B, p.Point, -p.Normal, p.RelativeVelocity));
                    Send(p.B, p.A, e.Kind, new Collision(p.A, p.Point, p.Normal, -p.RelativeVelocity));
                    break;
                case ContactKind.CollisionEnter:
                    Send(p.A, p.B, e.Kind, new Collision(p.B, p.Point, -p.Normal, p.RelativeVelocity));
                    if (Live(p)) Send(p.B, p.A, e.Kind, new Collision(p.A, p.Point, p.Normal, -p.RelativeVelocity));
                    break;
            }
        }
        events.Clear();
    }

    /// <summary>Call the hook on the enabled components of <paramref name="self"/>'s object and of its rigidbody's object.</summary>
    void Send(Collider self, Collider other, ContactKind kind, Collision? collision)
    {
        var go = self.gameObject;
        if (go == null || go.destroyed || !go.ActiveInHierarchy) return;
        receivers.Clear();
        receivers.AddRange(go.components);
        var rbObject = self.body?.Rigidbody?.gameObject;
        if (rbObject != null && !ReferenceEquals(rbObject, go) && rbObject.ActiveInHierarchy)
            receivers.AddRange(rbObject.components);
        // The copy keeps the loop safe when a callback adds or removes components.
        int n = receivers.Count;
        // Callbacks never re-enter here, so one buffer, grown when needed, serves every delivery.
        if (stackBatch.Length < n) stackBatch = new Component[Math.Max(n, stackBatch.Length * 2)];
        var batch = stackBatch;
        receivers.CopyTo(batch);
        receivers.Clear();
        for (int i = 0; i < n; i++)
        {
            var c = batch[i];
            batch[i] = null!;
            if (c.destroyed || !c.Enabled || c.gameObject == null || !c.gameObject.ActiveInHierarchy) continue;
            try
            {
                switch (kind)
                {
                    case ContactKind.TriggerEnter: c.OnTriggerEnter(other); break;
                    case ContactKind.TriggerExit: c.OnTriggerExit(other); break;
                    case ContactKind.CollisionEnter: c.OnCollisionEnter(collision!); break;
                    case ContactKind.CollisionExit: c.OnCollisionExit(collision!); break;
                }
            }
            catch (Exception ex)
            {
                World.Log.Error($"{c.GetType().Name} on '{c.gameObject?.Name}' threw in {kind}: {ex}");
            }
        }
    }

    // Made with the receivers' room, so an object of many components (the player's) does not
    // grow it at its first contact in the middle of play.
    Component[] stackBatch = new Component[QueryRoom];
}
