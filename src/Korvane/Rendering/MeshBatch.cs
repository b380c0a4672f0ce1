using System.Numerics;
using Raylib_cs;

namespace Korvane.Rendering;

/// <summary>
/// A frame's moving shapes as vertex-coloured triangles, gathered on the CPU into chunks of
/// at most 65,535 corners (16-bit indices), each drawn with one call. A software rasteriser
/// pays heavily per instance, so shapes are transformed here and handed over in a few large
/// buffers, which are kept and rewritten every frame. Gathering touches no GL state, so it
/// may run on another thread; drawing belongs to the window's thread. The colour's alpha
/// carries the lit flag (255 lit, 128 unlit) for the shader; each face's lit colour is worked
/// out here and stored, as floats in the normal slot, on the face's last corner.
/// </summary>
sealed unsafe class MeshBatch : IDisposable
{
    public const int MaxChunkVertices = 65_535;

    sealed class Part
    {
        public Vector3[] Verts = new Vector3[1024];
        public byte[] Cols = new byte[1024 * 4];
        public Vector3[] Lit = new Vector3[1024];
        public ushort[] Idx = new ushort[2048];
        public int Nv, Ni;
    }

    readonly int chunkVertices, chunkIndices;
    readonly List<Part> parts = new();
    int used; // parts holding this round's geometry
    readonly List<Mesh> meshes = new();

    public int Vertices { get; private set; }
    public int Triangles { get; private set; }
    public int Chunks => used;
    /// <summary>Eye position (Raylib frame) for dropping back faces as they are added; null keeps every face.</summary>
    public Vector3? CullFrom;
    /// <summary>The light the faces are lit by as they are added.</summary>
    public FaceLight Light;

    /// <param name="chunkVertices">Corners per chunk; smaller chunks let the rasteriser start sooner.</param>
    public MeshBatch(int chunkVertices = MaxChunkVertices)
    {
        this.chunkVertices = Math.Clamp(chunkVertices, 1024, MaxChunkVertices);
        // Closed shapes with shared corners have about two triangles per corner.
        chunkIndices = this.chunkVertices * 6;
    }

    /// <summary>Forget the gathered geometry; the buffers stay for the next frame.</summary>
    public void Clear()
    {
        used = 0;
        Vertices = 0; Triangles = 0;
    }

    Part Open(int sv, int si)
    {
        if (used > 0)
        {
            var last = parts[used - 1];
            if (last.Nv + sv <= chunkVertices && last.Ni + si <= chunkIndices) return last;
        }
        if (used == parts.Count) parts.Add(new Part());
        var p = parts[used++];
        p.Nv = 0; p.Ni = 0;
        return p;
    }

    /// <summary>Append a unit mesh under <paramref name="m"/> (row-vector, Raylib frame).</summary>
    public void Add(UnitMesh src, in Matrix4x4 m, byte r, byte g, byte b, byte a)
    {
        int sv = src.Vertices.Length, si = src.Indices.Length;
        var p = Open(sv, si);
        int nv = p.Nv, ni = p.Ni;
        if (nv + sv > p.Verts.Length)
        {
            int n = Math.Min(chunkVertices, Math.Max(nv + sv, p.Verts.Length * 2));
            Array.Resize(ref p.Verts, n);
            Array.Resize(ref p.Cols, n * 4);
            Array.Resize(ref p.Lit, n);
        }
        if (ni + si > p.Idx.Length) Array.Resize(ref p.Idx, Math.Min(chunkIndices, Math.Max(ni + si, p.Idx.Length * 2)));

        var verts = p.Verts;
        var sverts = src.Vertices;
        for (int i = 0; i < sv; i++) verts[nv + i] = Vector3.Transform(sverts[i], m);
        uint rgba = (uint)(r | (g << 8) | (b << 16) | (a << 24));
        fixed (byte* c = p.Cols)
        {
            uint* c32 = (uint*)c + nv;
            for (int i = 0; i < sv; i++) c32[i] = rgba;
        }
        var idx = p.Idx;
        var sidx = src.Indices;
        var lit = p.Lit;
        var rgb = new Vector3(r, g, b) * (1f / 255f);
        bool unlit = FaceLight.Unlit(a);
        // A transform that mirrors flips the winding; swapping the first two corners turns the
        // face outwards again and keeps the last corner, which carries the face's light, last.
        bool flip = m.GetDeterminant() < 0;
        int i0 = flip ? 1 : 0, i1 = flip ? 0 : 1;
        int start = ni;
        var eye = CullFrom;
        for (int i = 0; i < si; i += 3)
        {
            int a0 = nv + sidx[i + i0], a1 = nv + sidx[i + i1], a2 = nv + sidx[i + 2];
            var pa = verts[a0];
            var n = Vector3.Cross(verts[a1] - pa, verts[a2] - pa);
            // Faces turned away from the eye are dropped here, off the window's thread, rather
            // than by the rasteriser's setup on it.
            if (eye is { } e && Vector3.Dot(n, e - pa) <= 0f) continue;
            lit[a2] = unlit ? rgb : Light.Of(n, rgb);
            idx[ni++] = (ushort)a0; idx[ni++] = (ushort)a1; idx[ni++] = (ushort)a2;
        }
        p.Nv = nv + sv;
        p.Ni = ni;
        Vertices += sv;
        Triangles += (ni - start) / 3;
    }

    /// <summary>Upload and draw what was gathered; returns the draw calls.</summary>
    public int Draw(Material material)
    {
        int calls = 0;
        for (int i = 0; i < used; i++)
        {
            var p = parts[i];
            if (p.Ni == 0) continue;
            Update(i, p);
            var m = meshes[i];
            m.TriangleCount = p.Ni / 3;
            Raylib.DrawMesh(m, material, Matrix4x4.Identity);
            calls++;
        }
        return calls;
    }

    void Update(int i, Part p)
    {
        while (meshes.Count <= i)
        {
            // Room for a full chunk, so it never has to grow.
            var mesh = new Mesh(chunkVertices, chunkIndices / 3);
            mesh.AllocVertices();
            mesh.AllocColors();
            mesh.AllocNormals();
            mesh.AllocIndices();
            Raylib.UploadMesh(ref mesh, true);
            meshes.Add(mesh);
        }
        var m = meshes[i];
        fixed (Vector3* v = p.Verts) Raylib.UpdateMeshBuffer(m, Mesh.VboIdIndexVertices, v, p.Nv * sizeof(Vector3), 0);
        fixed (byte* c = p.Cols) Raylib.UpdateMeshBuffer(m, Mesh.VboIdIndexColors, c, p.Nv * 4, 0);
        fixed (Vector3* l = p.Lit) Raylib.UpdateMeshBuffer(m, Mesh.VboIdIndexNormals, l, p.Nv * sizeof(Vector3), 0);
        fixed (ushort* x = p.Idx) Rlgl.UpdateVertexBufferElements(m.VboId[Mesh.VboIdIndexIndices], x, p.Ni * sizeof(ushort), 0);
    }

    public void Dispose()
    {
        foreach (var m in meshes) Raylib.UnloadMesh(m);
        meshes.Clear();
    }
}
