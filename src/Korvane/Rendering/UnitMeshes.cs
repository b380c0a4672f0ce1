using System.Numerics;
using Korvane.Engine;

namespace Korvane.Rendering;

/// <summary>
/// One unit primitive: shared corner positions and triangles over them. Each triangle's last
/// corner is its face's own: no two triangles of different planes end on the same corner, so
/// a colour worked out per face and stored on that corner paints the face flat.
/// </summary>
sealed class UnitMesh
{
    public required Vector3[] Vertices;
    public required ushort[] Indices;
}

/// <summary>
/// Low-poly unit primitives, wound counter-clockwise seen from outside in Raylib's frame.
/// Corners are shared between faces where they can be: each face's light is worked out once on
/// the CPU and carried by the last corner of its triangles, which the shader takes for the
/// whole triangle, so a software rasteriser transforms few corners and interpolates nothing.
/// Low tessellation keeps it fast and suits the faceted look. Round shapes come in four
/// levels of detail: a software rasteriser's cost follows the triangle count, and most shapes
/// in a wide view are far away and a few pixels across.
/// </summary>
static class UnitMeshes
{
    public const int Levels = 4;
    // Per level: segments round the axis, rings of a whole sphere, rings of a capsule's whole end sphere.
    static readonly int[] Segments = { 8, 6, 5, 4 };
    static readonly int[] SphereRings = { 6, 4, 3, 2 };
    static readonly int[] CapRings = { 4, 4, 2, 2 };

    static readonly UnitMesh?[] cache = new UnitMesh?[8 * Levels];

    /// <summary>The unit mesh of a shape at a level of detail (0 finest).</summary>
    public static UnitMesh Get(Shape shape, int lod = 0)
    {
        lod = Math.Clamp(lod, 0, Levels - 1);
        return cache[(int)shape * Levels + lod] ??= Provoking(Weld(Build(shape, lod)));
    }

    /// <summary>Build every shape at every level now, on the main thread, so the gather worker only reads the cache.</summary>
    public static void Warm()
    {
        foreach (var shape in Enum.GetValues<Shape>())
            if (shape != Shape.Model)
                for (int lod = 0; lod < Levels; lod++) Get(shape, lod);
    }

    /// <summary>Whether a shape has coarser levels at all.</summary>
    public static bool HasLevels(Shape shape) => shape is Shape.Sphere or Shape.Cylinder or Shape.Capsule;

    static UnitMesh Weld(Vector3[] tris)
    {
        var index = new Dictionary<(int, int, int), ushort>();
        var verts = new List<Vector3>();
        var idx = new ushort[tris.Length];
        for (int i = 0; i < tris.Length; i++)
        {
            var v = tris[i];
            var key = ((int)MathF.Round(v.X * 1e4f), (int)MathF.Round(v.Y * 1e4f), (int)MathF.Round(v.Z * 1e4f));
            if (!index.TryGetValue(key, out var k)) { k = (ushort)verts.Count; index[key] = k; verts.Add(v); }
            idx[i] = k;
        }
        return new UnitMesh { Vertices = verts.ToArray(), Indices = idx };
    }

    /// <summary>
    /// Orders each triangle's corners (keeping its winding) so its last corner belongs to its
    /// plane alone, copying a corner where every one of a triangle's is taken by another plane.
    /// </summary>
    internal static UnitMesh Provoking(UnitMesh m)
    {
        var verts = new List<Vector3>(m.Vertices);
        var owner = new List<Vector3?>(new Vector3?[verts.Count]);
        var idx = new ushort[m.Indices.Length];
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            var n = Vector3.Normalize(Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]));
            // Rotations keep the winding: (a, b, c), (b, c, a), (c, a, b) end on c, a and b.
            int pick = -1;
            for (int pass = 0; pass < 2 && pick < 0; pass++)
                foreach (int last in (ReadOnlySpan<int>)[c, a, b])
                {
                    var o = owner[last];
                    if (pass == 0 ? o is { } on && Vector3.Dot(on, n) > 0.9999f : o == null) { pick = last; break; }
                }
            if (pick < 0)
            {
                pick = verts.Count;
                verts.Add(verts[c]);
                owner.Add(null);
                c = pick;
            }
            owner[pick] = n;
            var (x, y, z) = pick == c ? (a, b, c) : pick == a ? (b, c, a) : (c, a, b);
            idx[t] = (ushort)x; idx[t + 1] = (ushort)y; idx[t + 2] = (ushort)z;
        }
        return new UnitMesh { Vertices = verts.ToArray(), Indices = idx };
    }

    static Vector3[] Build(Shape shape, int lod)
    {
        var v = new List<Vector3>();
        int seg = Segments[lod];
        switch (shape)
        {
            case Shape.Box: Box(v); break;
            case Shape.Sphere: Sphere(v, Vector3.Zero, 0.5f, seg, SphereRings[lod], 0f, MathF.PI); break;
            case Shape.Cylinder: Cylinder(v, 0.5f, 0.5f, seg, true); break;
            case Shape.Capsule:
                Cylinder(v, 0.5f, 0.5f, seg, false);
                Sphere(v, new Vector3(0, 0.5f, 0), 0.5f, seg, CapRings[lod], 0f, MathF.PI / 2f);
                Sphere(v, new Vector3(0, -0.5f, 0), 0.5f, seg, CapRings[lod], MathF.PI / 2f, MathF.PI);
                break;
            case Shape.Plane:
                Tri(v, new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), Vector3.UnitY);
                Tri(v, new(-0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f), Vector3.UnitY);
                break;
            case Shape.Wedge: Wedge(v); break;
            default: Box(v); break;
        }
        return v.ToArray();
    }

    /// <summary>Add a triangle, flipped if needed so its face points along <paramref name="outward"/>.</summary>
    static void Tri(List<Vector3> v, Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) return;
        if (Vector3.Dot(n, outward) < 0) (b, c) = (c, b);
        v.Add(a); v.Add(b); v.Add(c);
    }

    static void Quad(List<Vector3> v, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        Tri(v, a, b, c, outward);
        Tri(v, a, c, d, outward);
    }

    static void Box(List<Vector3> v)
    {
        const float h = 0.5f;
        for (int axis = 0; axis < 3; axis++)
            for (int s = -1; s <= 1; s += 2)
            {
                var n = axis == 0 ? new Vector3(s, 0, 0) : axis == 1 ? new Vector3(0, s, 0) : new Vector3(0, 0, s);
                var u = axis == 0 ? Vector3.UnitY : axis == 1 ? Vector3.UnitZ : Vector3.UnitX;
                var w = Vector3.Cross(n, u);
                var c = n * h;
                Quad(v, c + (-u - w) * h, c + (u - w) * h, c + (u + w) * h, c + (-u + w) * h, n);
            }
    }

    static void Sphere(List<Vector3> v, Vector3 centre, float r, int seg, int rings, float thetaFrom, float thetaTo)
    {
        // Whole rings of the full sphere between the two polar angles (a hemisphere takes half of them).
        int r0 = (int)MathF.Round(thetaFrom / MathF.PI * rings), r1 = (int)MathF.Round(thetaTo / MathF.PI * rings);
        for (int i = r0; i < r1; i++)
        {
            float t0 = MathF.PI * i / rings, t1 = MathF.PI * (i + 1) / rings;
            for (int j = 0; j < seg; j++)
            {
                float p0 = MathF.Tau * j / seg, p1 = MathF.Tau * (j + 1) / seg;
                Vector3 P(float t, float p) => centre + new Vector3(MathF.Sin(t) * MathF.Cos(p), MathF.Cos(t), MathF.Sin(t) * MathF.Sin(p)) * r;
                var a = P(t0, p0); var b = P(t0, p1); var c = P(t1, p1); var d = P(t1, p0);
                var mid = (a + b + c + d) / 4f - centre;
                if (i == 0) Tri(v, a, c, d, mid);
                else if (i == rings - 1) Tri(v, a, b, c, mid);
                else Quad(v, a, b, c, d, mid);
            }
        }
    }

    static void Cylinder(List<Vector3> v, float r, float halfH, int seg, bool caps)
    {
        for (int j = 0; j < seg; j++)
        {
            float p0 = MathF.Tau * j / seg, p1 = MathF.Tau * (j + 1) / seg;
            var a = new Vector3(MathF.Cos(p0) * r, -halfH, MathF.Sin(p0) * r);
            var b = new Vector3(MathF.Cos(p1) * r, -halfH, MathF.Sin(p1) * r);
            var c = b with { Y = halfH }; var d = a with { Y = halfH };
            var mid = ((a + b) / 2f) with { Y = 0 };
            Quad(v, a, b, c, d, mid);
            if (caps)
            {
                Tri(v, new(0, halfH, 0), d, c, Vector3.UnitY);
                Tri(v, new(0, -halfH, 0), a, b, -Vector3.UnitY);
            }
        }
    }

    static void Wedge(List<Vector3> v)
    {
        // A gable: triangular cross-section in XY (base 1 wide at y = -0.5, ridge at y = 0.5), 1 deep in Z.
        static Vector3 l(float z) => new(-0.5f, -0.5f, z);
        static Vector3 rr(float z) => new(0.5f, -0.5f, z);
        static Vector3 t(float z) => new(0, 0.5f, z);
        Tri(v, l(0.5f), rr(0.5f), t(0.5f), Vector3.UnitZ);
        Tri(v, l(-0.5f), rr(-0.5f), t(-0.5f), -Vector3.UnitZ);
        Quad(v, l(-0.5f), l(0.5f), t(0.5f), t(-0.5f), new Vector3(-1, 0.5f, 0));
        Quad(v, rr(-0.5f), rr(0.5f), t(0.5f), t(-0.5f), new Vector3(1, 0.5f, 0));
        Quad(v, l(-0.5f), rr(-0.5f), rr(0.5f), l(0.5f), -Vector3.UnitY);
    }

    /// <summary>Radius of a sphere round a unit shape's centre after scaling by <paramref name="s"/>.</summary>
    public static float BoundingRadius(Shape shape, Vector3 s) => shape switch
    {
        Shape.Capsule => new Vector3(s.X * 0.5f, s.Y, s.Z * 0.5f).Length(),
        Shape.Plane => new Vector3(s.X, 0, s.Z).Length() * 0.5f,
        _ => s.Length() * 0.5f,
    };
}
