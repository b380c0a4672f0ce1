using System.Numerics;
using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Rendering;

/// <summary>
/// Vertex-coloured triangles gathered on the CPU into chunks of at most 65,535 corners
/// (16-bit indices), each drawn with one call. A software rasteriser pays heavily per draw
/// and per instance, so shapes are transformed here and handed over in a few large buffers.
/// A dynamic batch keeps its GPU buffers and rewrites them every frame; a fixed one uploads
/// once. The colour's alpha carries the lit flag (255 lit, 128 unlit) for the shader.
/// </summary>
sealed unsafe class MeshBatch : IDisposable
{
    public const int MaxChunkVertices = 65_535;

    readonly bool dynamic;
    readonly int chunkVertices, chunkIndices;
    readonly List<Mesh> chunks = new();
    readonly List<int> chunkTriangles = new();
    int filled; // chunks holding this frame's geometry
    Vector3[] verts = new Vector3[4096];
    byte[] cols = new byte[4096 * 4];
    ushort[] idx = new ushort[8192];
    int nv, ni;

    public int Vertices { get; private set; }
    public int Triangles { get; private set; }
    public int Chunks => filled;
    /// <summary>When set (dynamic batches), each chunk is drawn with it and submitted as soon as it is full.</summary>
    public Material? Stream;
    Vector3 boundsMin = new(float.MaxValue), boundsMax = new(float.MinValue);

    /// <param name="chunkVertices">Corners per chunk; smaller chunks let the rasteriser start sooner.</param>
    public MeshBatch(bool dynamic, int chunkVertices = MaxChunkVertices)
    {
        this.dynamic = dynamic;
        this.chunkVertices = Math.Clamp(chunkVertices, 1024, MaxChunkVertices);
        // Closed shapes with shared corners have about two triangles per corner.
        chunkIndices = this.chunkVertices * 6;
    }

    public void Clear()
    {
        nv = 0; ni = 0; filled = 0;
        Vertices = 0; Triangles = 0;
        boundsMin = new Vector3(float.MaxValue);
        boundsMax = new Vector3(float.MinValue);
        if (!dynamic) Release();
    }

    public bool IsEmpty => Vertices == 0;

    /// <summary>A sphere round every corner added since <see cref="Clear"/>, in the Raylib frame.</summary>
    public (Vector3 Centre, float Radius) Bounds
    {
        get
        {
            if (Vertices == 0) return (Vector3.Zero, 0f);
            var c = (boundsMin + boundsMax) * 0.5f;
            return (c, Vector3.Distance(boundsMax, c));
        }
    }

    /// <summary>Append a unit mesh under <paramref name="m"/> (row-vector, Raylib frame).</summary>
    public void Add(UnitMesh src, in Matrix4x4 m, byte r, byte g, byte b, byte a)
    {
        int sv = src.Vertices.Length, si = src.Indices.Length;
        if (nv + sv > chunkVertices || ni + si > chunkIndices) Flush();
        Ensure(nv + sv, ni + si);
        int baseVertex = nv;
        var sverts = src.Vertices;
        var mn = boundsMin; var mx = boundsMax;
        for (int i = 0; i < sv; i++)
        {
            var p = Vector3.Transform(sverts[i], m);
            verts[nv + i] = p;
            mn = Vector3.Min(mn, p); mx = Vector3.Max(mx, p);
        }
        boundsMin = mn; boundsMax = mx;
        uint rgba = (uint)(r | (g << 8) | (b << 16) | (a << 24));
        fixed (byte* c = cols)
        {
            uint* c32 = (uint*)c + nv;
            for (int i = 0; i < sv; i++) c32[i] = rgba;
        }
        nv += sv;
        var sidx = src.Indices;
        // A transform that mirrors flips the winding; swap two corners to keep faces outward.
        if (m.GetDeterminant() < 0)
            for (int i = 0; i < si; i += 3)
            {
                idx[ni++] = (ushort)(baseVertex + sidx[i]);
                idx[ni++] = (ushort)(baseVertex + sidx[i + 2]);
                idx[ni++] = (ushort)(baseVertex + sidx[i + 1]);
            }
        else
            for (int i = 0; i < si; i++) idx[ni++] = (ushort)(baseVertex + sidx[i]);
        Vertices += sv;
        Triangles += si / 3;
    }

    void Ensure(int v, int i)
    {
        if (v > verts.Length)
        {
            int n = Math.Min(chunkVertices, Math.Max(v, verts.Length * 2));
            Array.Resize(ref verts, n);
            Array.Resize(ref cols, n * 4);
        }
        if (i > idx.Length) Array.Resize(ref idx, Math.Min(chunkIndices, Math.Max(i, idx.Length * 2)));
    }

    /// <summary>Hand what has been gathered to the GPU; call once after the last Add.</summary>
    public void Flush()
    {
        if (nv == 0) return;
        if (dynamic) UpdateChunk();
        else { chunks.Add(Upload(verts, idx, nv, ni, cols, false)); chunkTriangles.Add(ni / 3); filled++; }
        nv = 0; ni = 0;
    }

    void UpdateChunk()
    {
        if (filled == chunks.Count)
        {
            // Room for a full chunk, so it never has to grow.
            var mesh = new Mesh(chunkVertices, chunkIndices / 3);
            mesh.AllocVertices();
            mesh.AllocColors();
            mesh.AllocIndices();
            Raylib.UploadMesh(ref mesh, true);
            chunks.Add(mesh);
            chunkTriangles.Add(0);
        }
        var m = chunks[filled];
        fixed (Vector3* v = verts) Raylib.UpdateMeshBuffer(m, Mesh.VboIdIndexVertices, v, nv * sizeof(Vector3), 0);
        fixed (byte* c = cols) Raylib.UpdateMeshBuffer(m, Mesh.VboIdIndexColors, c, nv * 4, 0);
        fixed (ushort* i = idx) Rlgl.UpdateVertexBufferElements(m.VboId[Mesh.VboIdIndexIndices], i, ni * sizeof(ushort), 0);
        chunkTriangles[filled] = ni / 3;
        filled++;
        if (Stream is { } mat)
        {
            m.TriangleCount = ni / 3;
            Raylib.DrawMesh(m, mat, Matrix4x4.Identity);
            Gpu.Submit();
        }
    }

    public static Mesh Upload(Vector3[] verts, ushort[] indices, int vertexCount, int indexCount, byte[]? colors, bool dynamic)
    {
        var mesh = new Mesh(vertexCount, indexCount / 3);
        mesh.AllocVertices();
        verts.AsSpan(0, vertexCount).CopyTo(mesh.VerticesAs<Vector3>());
        mesh.AllocIndices();
        indices.AsSpan(0, indexCount).CopyTo(mesh.IndicesAs<ushort>());
        if (colors != null)
        {
            mesh.AllocColors();
            colors.AsSpan(0, vertexCount * 4).CopyTo(mesh.ColorsAs<byte>());
        }
        Raylib.UploadMesh(ref mesh, dynamic);
        return mesh;
    }

    /// <summary>Draw the filled chunks, each handed to the rasteriser at once when <paramref name="submitEach"/>; returns the draw calls.</summary>
    public int Draw(Material material, bool submitEach = false)
    {
        for (int i = 0; i < filled; i++)
        {
            var m = chunks[i];
            m.TriangleCount = chunkTriangles[i];
            if (m.TriangleCount == 0) continue;
            Raylib.DrawMesh(m, material, Matrix4x4.Identity);
            if (submitEach) Gpu.Submit();
        }
        return filled;
    }

    void Release()
    {
        foreach (var m in chunks) Raylib.UnloadMesh(m);
        chunks.Clear();
        chunkTriangles.Clear();
        filled = 0;
    }

    public void Dispose() => Release();
}
