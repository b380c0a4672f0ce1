using System.Numerics;
using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Rendering;

/// <summary>
/// Static shapes of one ground cell, merged once into a vertex buffer that holds every level
/// of detail of every shape. Each frame only the triangle list is rebuilt on the CPU: each
/// shape at the level its distance asks for, and only the faces that turn towards the eye.
/// A software rasteriser's cost follows the triangles it sets up; the corners, which stay on
/// the GPU, cost little. Positions and planes are in Raylib's frame; centres in the game's.
/// Each face's lit colour is worked out as it is merged and kept on its last corner.
/// </summary>
sealed unsafe class StaticChunk : IDisposable
{
    public const int MaxVertices = 65_535;

    struct Item
    {
        public Vector3 Centre; // game frame
        public float Radius;
        public int Levels; // 1 for shapes without coarser levels
        public int FirstTri0, FirstTri1, FirstTri2, FirstTri3;
        public int Tris0, Tris1, Tris2, Tris3;
    }

    readonly List<Item> items = new();
    readonly List<Vector3> verts = new();
    readonly List<uint> cols = new();
    readonly List<Vector3> lit = new();
    readonly List<ushort> tris = new();
    readonly List<Vector4> planes = new();
    ushort[] frame = Array.Empty<ushort>();
    int frameIndices;
    Mesh mesh;
    bool uploaded;
    Vector3 min = new(float.MaxValue), max = new(float.MinValue);

    /// <summary>Bounding sphere in the game frame.</summary>
    public Vector3 Centre { get; private set; }
    public float Radius { get; private set; }
    /// <summary>Holds shapes wider than a cell (the ground): drawn after the others.</summary>
    public bool Wide { get; init; }
    public int Shapes => items.Count;
    public int VertexCount => verts.Count;
    /// <summary>Triangles chosen by the last <see cref="Select"/>.</summary>
    public int Triangles => frameIndices / 3;

    /// <summary>Corners a shape would add at every level.</summary>
    public static int CornersOf(Shape shape)
    {
        int n = 0;
        int levels = UnitMeshes.HasLevels(shape) ? UnitMeshes.Levels : 1;
        for (int l = 0; l < levels; l++) n += UnitMeshes.Get(shape, l).Vertices.Length;
        return n;
    }

    /// <summary>Add a shape at every level under <paramref name="m"/> (row-vector, Raylib frame), lit by <paramref name="light"/>.</summary>
    public void Add(Shape shape, in Matrix4x4 m, uint rgba, Vector3 centre, float radius, in FaceLight light)
    {
        var rgb = new Vector3(rgba & 0xFF, (rgba >> 8) & 0xFF, (rgba >> 16) & 0xFF) * (1f / 255f);
        bool unlit = FaceLight.Unlit((byte)(rgba >> 24));
        bool flip = m.GetDeterminant() < 0;
        var item = new Item { Centre = centre, Radius = radius, Levels = UnitMeshes.HasLevels(shape) ? UnitMeshes.Levels : 1 };
        for (int l = 0; l < item.Levels; l++)
        {
            var src = UnitMeshes.Get(shape, l);
            int baseVertex = verts.Count;
            foreach (var v in src.Vertices)
            {
                var p = Vector3.Transform(v, m);
                verts.Add(p);
                cols.Add(rgba);
                lit.Add(rgb);
                min = Vector3.Min(min, p); max = Vector3.Max(max, p);
            }
            int first = tris.Count / 3;
            var si = src.Indices;
            for (int i = 0; i < si.Length; i += 3)
            {
                // A mirroring transform flips the winding; swapping the first two corners keeps
                // faces outward and the last corner, which carries the face's light, last.
                int a = baseVertex + si[flip ? i + 1 : i], b = baseVertex + si[flip ? i : i + 1], c = baseVertex + si[i + 2];
                tris.Add((ushort)a); tris.Add((ushort)b); tris.Add((ushort)c);
                var pa = verts[a];
                var n = Vector3.Cross(verts[b] - pa, verts[c] - pa);
                if (!unlit) lit[c] = light.Of(n, rgb);
                planes.Add(new Vector4(n, -Vector3.Dot(n, pa)));
            }
            int count = si.Length / 3;
            switch (l)
            {
                case 0: item.FirstTri0 = first; item.Tris0 = count; break;
                case 1: item.FirstTri1 = first; item.Tris1 = count; break;
                case 2: item.FirstTri2 = first; item.Tris2 = count; break;
                default: item.FirstTri3 = first; item.Tris3 = count; break;
            }
        }
        items.Add(item);
        var cr = (min + max) * 0.5f;
        Centre = Space.ToRaylib(cr);
        Radius = Vector3.Distance(max, cr);
    }

    /// <summary>
    /// Choose this frame's triangles (no GL calls, any thread): each shape at the level
    /// <paramref name="view"/> gives for its centre and radius (none when out of view), and of
    /// it only the faces towards <paramref name="eye"/> (Raylib frame).
    /// </summary>
    public void Select(Vector3 eye, IShapeView view)
    {
        if (frame.Length < tris.Count) frame = new ushort[tris.Count];
        int n = 0;
        var t = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(tris);
        var pl = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(planes);
        var eye4 = new Vector4(eye, 1f);
        foreach (ref readonly var it in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items))
        {
            int level = view.LevelOf(it.Centre, it.Radius);
            if (level < 0) continue;
            level = Math.Min(level, it.Levels - 1);
            var (first, count) = level switch
            {
                0 => (it.FirstTri0, it.Tris0),
                1 => (it.FirstTri1, it.Tris1),
                2 => (it.FirstTri2, it.Tris2),
                _ => (it.FirstTri3, it.Tris3),
            };
            for (int k = first; k < first + count; k++)
            {
                if (Vector4.Dot(pl[k], eye4) <= 0f) continue;
                frame[n] = t[k * 3]; frame[n + 1] = t[k * 3 + 1]; frame[n + 2] = t[k * 3 + 2];
                n += 3;
            }
        }
        frameIndices = n;
    }

    /// <summary>Upload (once) and draw this frame's triangles; returns the draw calls.</summary>
    public int Draw(Material material)
    {
        if (!uploaded) Upload();
        if (frameIndices == 0) return 0;
        fixed (ushort* p = frame) Rlgl.UpdateVertexBufferElements(mesh.VboId[Mesh.VboIdIndexIndices], p, frameIndices * sizeof(ushort), 0);
        var m = mesh;
        m.TriangleCount = frameIndices / 3;
        Raylib.DrawMesh(m, material, Matrix4x4.Identity);
        return 1;
    }

    void Upload()
    {
        mesh = new Mesh(verts.Count, tris.Count / 3);
        mesh.AllocVertices();
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(verts).CopyTo(mesh.VerticesAs<Vector3>());
        mesh.AllocNormals();
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(lit).CopyTo(mesh.NormalsAs<Vector3>());
        mesh.AllocColors();
        var c = mesh.ColorsAs<byte>();
        for (int i = 0; i < cols.Count; i++)
        {
            uint v = cols[i];
            c[i * 4] = (byte)v; c[i * 4 + 1] = (byte)(v >> 8); c[i * 4 + 2] = (byte)(v >> 16); c[i * 4 + 3] = (byte)(v >> 24);
        }
        // Room for every triangle; each frame rewrites the front of it.
        mesh.AllocIndices();
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(tris).CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, true);
        uploaded = true;
        // The GPU holds the corners now.
        verts.Clear(); verts.TrimExcess();
        cols.Clear(); cols.TrimExcess();
        lit.Clear(); lit.TrimExcess();
    }

    public void Dispose()
    {
        if (uploaded) Raylib.UnloadMesh(mesh);
        uploaded = false;
    }
}

/// <summary>What the camera asks of a shape: its level of detail, or -1 when it is out of view.</summary>
interface IShapeView
{
    int LevelOf(Vector3 centre, float radius);
}
