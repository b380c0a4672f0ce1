using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JShape = Jitter2.Collision.Shapes.RigidBodyShape;

namespace Korvane.Engine;

/// <summary>What a ray or sphere cast hit.</summary>
public struct RaycastHit
{
    public Collider Collider;
    /// <summary>World point of the hit (for a sphere cast, the touching point on the collider).</summary>
    public Vector3 Point;
    /// <summary>Surface normal at the hit, pointing back toward the caster.</summary>
    public Vector3 Normal;
    /// <summary>Distance along the ray from its origin.</summary>
    public float Distance;

    public readonly GameObject GameObject => Collider.GameObject;
    public readonly Transform Transform => Collider.Transform;
    public readonly Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

public sealed partial class PhysicsWorld
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    // Query state read by the cached filter delegates, so a query allocates nothing.
    int qMask;
    bool qTriggers;
    JBody? qIgnore;
    List<RaycastHit>? qCollect;
    JVector qOrigin, qDir;
    readonly DynamicTree.RayCastFilterPre preFilter;
    readonly DynamicTree.RayCastFilterPost postFilter, postCollect;
    readonly DynamicTree.SweepCastFilterPre sweepPre;
    readonly DynamicTree.SweepCastFilterPost sweepPost;

    bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not JShape s || s.RigidBody?.Tag is not BodyHandle h) return false;
        if (ReferenceEquals(h.Body, qIgnore)) return false;
        var c = h.ColliderOf(s);
        return ((qMask >> c.Layer) & 1) != 0 && (qTriggers || !c.IsTrigger);
    }

    bool RayPre(IDynamicTreeProxy proxy) => Accept(proxy);

    // A ray that starts inside a collider does not hit it.
    static bool RayPost(DynamicTree.RayCastResult r) => r.Lambda > 0f || r.Normal.LengthSquared() > 0f;

    bool RayCollect(DynamicTree.RayCastResult r)
    {
        if (RayPost(r) && r.Entity is JShape s && s.RigidBody?.Tag is BodyHandle h)
            qCollect!.Add(new RaycastHit
            {
                Collider = h.ColliderOf(s),
                Distance = r.Lambda,
                Normal = r.Normal.ToN(),
                Point = (qOrigin + qDir * r.Lambda).ToN(),
            });
        return false; // keep looking: every hit is wanted
    }

    bool SweepPre(IDynamicTreeProxy proxy) => Accept(proxy);
    static bool SweepPost(DynamicTree.SweepCastResult r) => r.Lambda > 0f;

    /// <summary>
    /// The nearest collider on a layer in <paramref name="layerMask"/> (bit n = layer n) that the ray
    /// meets within <paramref name="maxDistance"/>; triggers only when asked. Colliders the ray
    /// starts inside are not hit. Allocates nothing.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = false) =>
        Raycast(origin, direction, maxDistance, layerMask, out hit, includeTriggers, null);

    /// <summary>Ray cast that ignores <paramref name="ignore"/>'s body (its own colliders, for a projectile).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers, Collider? ignore)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 0f) || !(maxDistance > 0f)) return false;
        var dir = (direction / len).ToJ();
        qMask = layerMask; qTriggers = includeTriggers; qIgnore = ignore?.body?.Body;
        bool found = jw.DynamicTree.RayCast(origin.ToJ(), dir, MathF.Min(maxDistance, float.MaxValue), preFilter, postFilter, out var proxy, out var normal, out var lambda);
        qIgnore = null;
        if (!found || proxy is not JShape s || s.RigidBody?.Tag is not BodyHandle h) return false;
        hit.Collider = h.ColliderOf(s);
        hit.Distance = lambda;
        hit.Normal = normal.ToN();
        hit.Point = origin + dir.ToN() * lambda;
        return true;
    }

    /// <summary>Every collider the ray meets, nearest first, appended to <paramref name="into"/>; returns the count added.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> into, bool includeTriggers = false)
    {
        float len = direction.Length();
        if (!(len > 0f) || !(maxDistance > 0f)) return 0;
        int start = into.Count;
        qOrigin = origin.ToJ(); qDir = (direction / len).ToJ();
        qMask = layerMask; qTriggers = includeTriggers; qCollect = into;
        jw.DynamicTree.RayCast(qOrigin, qDir, MathF.Min(maxDistance, float.MaxValue), preFilter, postCollect, out _, out _, out _);
        qCollect = null;
        // The span sort with a cached comparison allocates nothing (a comparer object makes a delegate per sort).
        if (into.Count - start > 1) System.Runtime.InteropServices.CollectionsMarshal.AsSpan(into)[start..].Sort(HitByDistance.Comparison);
        return into.Count - start;
    }

    /// <summary>Allocating form of <see cref="RaycastAll(Vector3, Vector3, float, int, List{RaycastHit}, bool)"/>.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false)
    {
        var list = new List<RaycastHit>();
        RaycastAll(origin, direction, maxDistance, layerMask, list, includeTriggers);
        return list.ToArray();
    }

    sealed class HitByDistance : IComparer<RaycastHit>
    {
        public static readonly HitByDistance Instance = new();
        public static readonly Comparison<RaycastHit> Comparison = Instance.Compare;
        public int Compare(RaycastHit a, RaycastHit b) => a.Distance.CompareTo(b.Distance);
    }

    /// <summary>The first collider a sphere of <paramref name="radius"/> touches when moved along the ray; colliders it starts in are skipped.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = false)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 0f) || !(maxDistance > 0f) || !(radius > 0f)) return false;
        var dir = (direction / len).ToJ();
        var o = origin.ToJ();
        qMask = layerMask; qTriggers = includeTriggers;
        bool found = jw.DynamicTree.SweepCastSphere(radius, o, dir, MathF.Min(maxDistance, float.MaxValue), sweepPre, sweepPost,
            out var proxy, out _, out var pointB, out var normal, out var lambda);
        if (!found || proxy is not JShape s || s.RigidBody?.Tag is not BodyHandle h) return false;
        hit.Collider = h.ColliderOf(s);
        hit.Distance = lambda;
        hit.Point = pointB.ToN();
        // Jitter's sweep normal points from the query toward the hit shape; report the surface's.
        hit.Normal = -normal.ToN();
        return true;
    }

    /// <summary>Colliders on layers in the mask that overlap the sphere, appended to <paramref name="into"/> in a repeatable order; returns the count added.</summary>
    public int OverlapSphere(Vector3 centre, float radius, int layerMask, List<Collider> into, bool includeTriggers = false)
    {
        if (!(radius >= 0f)) return 0;
        int start = into.Count;
        var box = new JBoundingBox((centre - new Vector3(radius)).ToJ(), (centre + new Vector3(radius)).ToJ());
        candidates.Clear();
        jw.DynamicTree.Query(candidates, box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        qMask = layerMask; qTriggers = includeTriggers; qIgnore = null;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (!Accept(candidates[i])) continue;
            var s = (JShape)candidates[i];
            var b = s.RigidBody;
            var ori = b.Orientation;
            var rel = b.Position - centre.ToJ();
            if (!NarrowPhase.Overlap(sphere, s, ori, rel)) continue;
            into.Add(((BodyHandle)b.Tag!).ColliderOf(s));
        }
        candidates.Clear();
        if (into.Count - start > 1) System.Runtime.InteropServices.CollectionsMarshal.AsSpan(into)[start..].Sort(ById.Comparison);
        return into.Count - start;
    }

    /// <summary>Allocating form of <see cref="OverlapSphere(Vector3, float, int, List{Collider}, bool)"/>.</summary>
    public Collider[] OverlapSphere(Vector3 centre, float radius, int layerMask = AllLayers, bool includeTriggers = false)
    {
        var list = new List<Collider>();
        OverlapSphere(centre, radius, layerMask, list, includeTriggers);
        return list.ToArray();
    }

    /// <summary>The distinct rigid bodies whose colliders overlap the sphere, in a repeatable order.</summary>
    public int OverlapSphereBodies(Vector3 centre, float radius, int layerMask, List<Rigidbody> into)
    {
        // One scratch list for every query: every rocket's blast asks this.
        var cols = overlapScratch;
        cols.Clear();
        OverlapSphere(centre, radius, layerMask, cols, includeTriggers: true);
        int start = into.Count;
        foreach (var c in cols)
        {
            var rb = c.AttachedRigidbody;
            if (rb != null && !into.Contains(rb)) into.Add(rb);
        }
        cols.Clear();
        return into.Count - start;
    }

    readonly List<Collider> overlapScratch = new(64);

    sealed class ById : IComparer<Collider>
    {
        public static readonly ById Instance = new();
        public static readonly Comparison<Collider> Comparison = Instance.Compare;
        public int Compare(Collider? a, Collider? b) => a!.physicsId.CompareTo(b!.physicsId);
    }
}

/// <summary>
/// Physics queries against the current world's <see cref="PhysicsWorld"/> (the world whose code is
/// running). Layer masks are bit fields: bit n set means layer n is hit.
/// </summary>
public static class Physics
{
    public const int AllLayers = ~0;

    static PhysicsWorld Current => (World.Current ?? throw new InvalidOperationException("no current world")).GetOrAddSystem<PhysicsWorld>();

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false) =>
        Current.Raycast(origin, direction, maxDistance, layerMask, out hit, includeTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = false) =>
        Current.Raycast(origin, direction, maxDistance, layerMask, out hit, includeTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Current.Raycast(origin, direction, maxDistance, layerMask, out _, false);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false) =>
        Current.RaycastAll(origin, direction, maxDistance, layerMask, includeTriggers);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false) =>
        Current.SphereCast(origin, radius, direction, maxDistance, layerMask, out hit, includeTriggers);

    public static Collider[] OverlapSphere(Vector3 centre, float radius, int layerMask = AllLayers, bool includeTriggers = false) =>
        Current.OverlapSphere(centre, radius, layerMask, includeTriggers);

    public static void SyncTransforms() => Current.SyncTransforms();

    public static Vector3 Gravity { get => Current.Gravity; set => Current.Gravity = value; }
}

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Jitter2's own nearest-hit query with no filters or hit mapping: the reference the facade is
    /// measured against in benchmarks. Game code uses <see cref="Raycast(Vector3, Vector3, float, int, out RaycastHit, bool)"/>.
    /// <paramref name="unitDirection"/> must be normalised.
    /// </summary>
    public bool RaycastUnfiltered(Vector3 origin, Vector3 unitDirection, float maxDistance, out float distance) =>
        jw.DynamicTree.RayCast(origin.ToJ(), unitDirection.ToJ(), maxDistance, null, null, out _, out _, out distance);
}
