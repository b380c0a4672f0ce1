using System.Numerics;
using System.Runtime.InteropServices;

namespace Korvane.Engine.Navigation;

public enum NavPathStatus { Invalid, Complete }

/// <summary>A path as corners on the ground, from the start to the (possibly snapped) destination.</summary>
public sealed class NavPath
{
    internal readonly List<Vector3> corners = new();
    public NavPathStatus Status { get; internal set; }
    public ReadOnlySpan<Vector3> Corners => CollectionsMarshal.AsSpan(corners);
    public int CornerCount => corners.Count;
    public Vector3 this[int i] => corners[i];
    /// <summary>Length along the corners in metres.</summary>
    public float Length { get; internal set; }
    public bool IsValid => Status == NavPathStatus.Complete;
    public void Clear() { corners.Clear(); Status = NavPathStatus.Invalid; Length = 0f; }
}

/// <summary>
/// The walkable ground of a level as a grid of square cells over its bounds. A cell is walkable
/// when it lies on a surface and touches no obstacle footprint; each walkable cell knows its
/// clearance (distance to the nearest blocked cell), so agents of any radius share one grid.
/// Paths are found with A* (jump point search) over the eight neighbours (no corner cutting,
/// octile heuristic) and
/// then pulled straight along lines of sight, so agents walk straight lines between corners.
/// Queries reuse the grid's scratch arrays: one thread at a time, no allocation per query.
/// </summary>
public sealed class NavGrid
{
    public float OriginX { get; }
    public float OriginZ { get; }
    public float CellSize { get; }
    public int Width { get; }
    public int Height { get; }
    public NavBounds Bounds => new(OriginX, OriginZ, OriginX + Width * CellSize, OriginZ + Height * CellSize);
    public int BlockedCount { get; private set; }

    /// <summary>Largest clearance the grid tells apart; agents wider than this are not supported.</summary>
    public const float MaxClearance = 4f;

    readonly float[] clearance; // metres; negative for a blocked cell
    float[] obstacleDistance = [];
    bool[] offSurface = [];
    readonly float[] height;
    readonly Dictionary<float, int[]> components = new();

    // A* scratch.
    readonly float[] g;
    readonly int[] parent, seen, heapPos, heap;
    readonly float[] heapKey;
    int heapCount, search;
    readonly List<int> cellPath = new();
    readonly List<Vector3> turns = new();

    const float Sqrt2 = 1.41421356f;

    NavGrid(NavBounds b, float cellSize)
    {
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), "cell size must be positive");
        if (!(b.Width > 0f) || !(b.Depth > 0f)) throw new ArgumentException("bounds must have a positive area", nameof(b));
        CellSize = cellSize;
        OriginX = b.MinX;
        OriginZ = b.MinZ;
        Width = Math.Max(1, (int)MathF.Ceiling(b.Width / cellSize));
        Height = Math.Max(1, (int)MathF.Ceiling(b.Depth / cellSize));
        int n = Width * Height;
        clearance = new float[n];
        height = new float[n];
        g = new float[n];
        parent = new int[n];
        seen = new int[n];
        heapPos = new int[n];
        heap = new int[n];
        heapKey = new float[n];
    }

    /// <summary>
    /// Build over <paramref name="bounds"/>. With <paramref name="surfaces"/> only cells whose centre lies
    /// on one are walkable (at that surface's height); without, the whole area is, at <paramref name="groundY"/>.
    /// </summary>
    public static NavGrid Build(NavBounds bounds, float cellSize, IEnumerable<NavShape> obstacles,
        IEnumerable<NavShape>? surfaces = null, float groundY = 0f)
    {
        var grid = new NavGrid(bounds, cellSize);
        grid.Rasterize(obstacles, surfaces, groundY);
        grid.ComputeClearance();
        return grid;
    }

    public int CellIndex(int x, int z) => z * Width + x;
    public bool InGrid(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Height;

    public bool CellOf(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.X - OriginX) / CellSize);
        z = (int)MathF.Floor((p.Z - OriginZ) / CellSize);
        return InGrid(x, z);
    }

    public Vector3 CellCenter(int x, int z) =>
        new(OriginX + (x + 0.5f) * CellSize, height[CellIndex(x, z)], OriginZ + (z + 0.5f) * CellSize);

    /// <summary>Whether an agent of <paramref name="radius"/> may stand with its centre in the cell.</summary>
    public bool IsStandable(int x, int z, float radius = 0f) => InGrid(x, z) && clearance[CellIndex(x, z)] >= radius;
    public bool IsWalkable(int x, int z) => InGrid(x, z) && clearance[CellIndex(x, z)] >= 0f;
    public bool IsWalkable(Vector3 p, float radius = 0f) => CellOf(p, out var x, out var z) && clearance[CellIndex(x, z)] >= radius;

    /// <summary>Metres from the cell to the nearest blocked cell or the edge; negative when blocked.</summary>
    public float Clearance(int x, int z) => InGrid(x, z) ? clearance[CellIndex(x, z)] : -1f;

    /// <summary>Ground height under a point (the surface of its cell; outside, the nearest cell's).</summary>
    public float GroundHeight(Vector3 p)
    {
        int x = Math.Clamp((int)MathF.Floor((p.X - OriginX) / CellSize), 0, Width - 1);
        int z = Math.Clamp((int)MathF.Floor((p.Z - OriginZ) / CellSize), 0, Height - 1);
        return height[CellIndex(x, z)];
    }

    void Rasterize(IEnumerable<NavShape> obstacles, IEnumerable<NavShape>? surfaces, float groundY)
    {
        float h = CellSize / 2f;
        if (surfaces == null)
        {
            Array.Fill(clearance, float.PositiveInfinity);
            Array.Fill(height, groundY);
        }
        else
        {
            Array.Fill(clearance, -1f);
            Array.Fill(height, float.NegativeInfinity);
            foreach (var s in surfaces)
                ForCells(s.Extent, (x, z, i) =>
                {
                    float cx = OriginX + (x + 0.5f) * CellSize, cz = OriginZ + (z + 0.5f) * CellSize;
                    if (!s.Contains(cx, cz)) return;
                    clearance[i] = float.PositiveInfinity;
                    if (s.Center.Y > height[i]) height[i] = s.Center.Y;
                });
            for (int i = 0; i < height.Length; i++) if (float.IsNegativeInfinity(height[i])) height[i] = groundY;
        }
        offSurface = new bool[clearance.Length];
        for (int i = 0; i < clearance.Length; i++) offSurface[i] = clearance[i] < 0f;
        // Cells an obstacle touches are blocked; the others learn their exact distance to the
        // nearest footprint (up to MaxClearance), so narrow gaps stay open to narrow agents.
        obstacleDistance = new float[clearance.Length];
        Array.Fill(obstacleDistance, MaxClearance);
        foreach (var o in obstacles)
            ForCells(o.Extent.Expand(MaxClearance), (x, z, i) =>
            {
                if (clearance[i] < 0f) return;
                float cx = OriginX + (x + 0.5f) * CellSize, cz = OriginZ + (z + 0.5f) * CellSize;
                if (o.Overlaps(cx, cz, h)) { clearance[i] = -1f; return; }
                float d = o.Distance(cx, cz);
                if (d < obstacleDistance[i]) obstacleDistance[i] = d;
            });
        int blocked = 0;
        foreach (var c in clearance) if (c < 0f) blocked++;
        BlockedCount = blocked;
    }

    void ForCells(NavBounds e, Action<int, int, int> visit)
    {
        int x0 = Math.Max(0, (int)MathF.Floor((e.MinX - OriginX) / CellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((e.MinZ - OriginZ) / CellSize));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((e.MaxX - OriginX) / CellSize));
        int z1 = Math.Min(Height - 1, (int)MathF.Floor((e.MaxZ - OriginZ) / CellSize));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                visit(x, z, CellIndex(x, z));
    }

    // Distance to the edge of the walkable area: a two-pass chamfer (1, √2) from cells off the
    // surfaces and from the grid's border, in cells, turned into metres to the cell's near side.
    // Clearance is the nearer of that and the obstacle distance.
    void ComputeClearance()
    {
        int w = Width, hgt = Height;
        var d = new float[clearance.Length];
        for (int z = 0; z < hgt; z++)
            for (int x = 0; x < w; x++)
            {
                int i = CellIndex(x, z);
                if (offSurface[i]) { d[i] = 0f; continue; }
                bool edge = x == 0 || z == 0 || x == w - 1 || z == hgt - 1;
                d[i] = edge ? 1f : float.PositiveInfinity;
            }
        for (int z = 0; z < hgt; z++)
            for (int x = 0; x < w; x++)
            {
                int i = CellIndex(x, z);
                float v = d[i];
                if (v == 0f) continue;
                if (x > 0) v = MathF.Min(v, d[i - 1] + 1f);
                if (z > 0)
                {
                    v = MathF.Min(v, d[i - w] + 1f);
                    if (x > 0) v = MathF.Min(v, d[i - w - 1] + Sqrt2);
                    if (x < w - 1) v = MathF.Min(v, d[i - w + 1] + Sqrt2);
                }
                d[i] = v;
            }
        for (int z = hgt - 1; z >= 0; z--)
            for (int x = w - 1; x >= 0; x--)
            {
                int i = CellIndex(x, z);
                float v = d[i];
                if (v == 0f) continue;
                if (x < w - 1) v = MathF.Min(v, d[i + 1] + 1f);
                if (z < hgt - 1)
                {
                    v = MathF.Min(v, d[i + w] + 1f);
                    if (x < w - 1) v = MathF.Min(v, d[i + w + 1] + Sqrt2);
                    if (x > 0) v = MathF.Min(v, d[i + w - 1] + Sqrt2);
                }
                d[i] = v;
            }
        for (int i = 0; i < d.Length; i++)
            clearance[i] = clearance[i] < 0f ? -1f : MathF.Min((d[i] - 0.5f) * CellSize, obstacleDistance[i]);
        obstacleDistance = [];
        offSurface = [];
    }

    // ---- reachability ----

    int[] Components(float radius)
    {
        if (components.TryGetValue(radius, out var labels)) return labels;
        labels = new int[clearance.Length];
        Array.Fill(labels, -1);
        var stack = new Stack<int>();
        int next = 0;
        for (int s = 0; s < labels.Length; s++)
        {
            if (labels[s] >= 0 || clearance[s] < radius) continue;
            labels[s] = next;
            stack.Push(s);
            while (stack.Count > 0)
            {
                int i = stack.Pop();
                int x = i % Width, z = i / Width;
                // Four-neighbour connectivity equals eight without corner cutting.
                if (x > 0) Flood(i - 1);
                if (x < Width - 1) Flood(i + 1);
                if (z > 0) Flood(i - Width);
                if (z < Height - 1) Flood(i + Width);
            }
            next++;
        }
        components[radius] = labels;
        return labels;

        void Flood(int j)
        {
            if (labels[j] >= 0 || clearance[j] < radius) return;
            labels[j] = next;
            stack.Push(j);
        }
    }

    /// <summary>The standable cell nearest to <paramref name="p"/> within <paramref name="maxDistance"/>.</summary>
    public bool Nearest(Vector3 p, float radius, float maxDistance, out int cx, out int cz)
    {
        CellOf(p, out int x, out int z);
        if (IsStandable(x, z, radius)) { cx = x; cz = z; return true; }
        int reach = (int)MathF.Ceiling(maxDistance / CellSize) + 1;
        float best = maxDistance * maxDistance;
        cx = cz = -1;
        for (int dz = -reach; dz <= reach; dz++)
            for (int dx = -reach; dx <= reach; dx++)
            {
                int nx = x + dx, nz = z + dz;
                if (!IsStandable(nx, nz, radius)) continue;
                var c = CellCenter(nx, nz);
                float ex = c.X - p.X, ez = c.Z - p.Z, dd = ex * ex + ez * ez;
                if (dd <= best) { best = dd; cx = nx; cz = nz; }
            }
        return cx >= 0;
    }

    /// <summary>The nearest point an agent of <paramref name="radius"/> can stand on, within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 p, float radius, float maxDistance, out Vector3 hit)
    {
        if (IsWalkable(p, radius)) { hit = new Vector3(p.X, GroundHeight(p), p.Z); return true; }
        if (Nearest(p, radius, maxDistance, out int x, out int z)) { hit = CellCenter(x, z); return true; }
        hit = p;
        return false;
    }

    // ---- line of sight ----

    /// <summary>Whether the straight segment a→b crosses only cells an agent of <paramref name="radius"/> may stand in.</summary>
    public bool LineOfSight(Vector3 a, Vector3 b, float radius)
    {
        float ax = (a.X - OriginX) / CellSize, az = (a.Z - OriginZ) / CellSize;
        float bx = (b.X - OriginX) / CellSize, bz = (b.Z - OriginZ) / CellSize;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (!IsStandable(x, z, radius)) return false;
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float tdx = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tmx = dx != 0 ? (sx > 0 ? (x + 1 - ax) : (ax - x)) * tdx : float.PositiveInfinity;
        float tmz = dz != 0 ? (sz > 0 ? (z + 1 - az) : (az - z)) * tdz : float.PositiveInfinity;
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            if (MathF.Abs(tmx - tmz) < 1e-6f)
            {
                // Through a corner exactly: both side cells must be clear too.
                if (!IsStandable(x + sx, z, radius) || !IsStandable(x, z + sz, radius)) return false;
                x += sx; z += sz; tmx += tdx; tmz += tdz;
            }
            else if (tmx < tmz) { x += sx; tmx += tdx; }
            else { z += sz; tmz += tdz; }
            if (!IsStandable(x, z, radius)) return false;
        }
        return true;
    }

    // ---- paths ----

    /// <summary>
    /// Find a path for an agent of <paramref name="radius"/>. A start or destination that is not
    /// standable is moved to the nearest standable cell within <paramref name="snapDistance"/>;
    /// beyond that, or when no route joins them, the path is invalid and false is returned.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, float radius, NavPath path, float snapDistance = 2f)
    {
        path.Clear();
        if (!Nearest(from, radius, snapDistance, out int sx, out int sz)) return false;
        if (!Nearest(to, radius, snapDistance, out int gx, out int gz)) return false;
        int s = CellIndex(sx, sz), goal = CellIndex(gx, gz);
        var labels = Components(radius);
        if (labels[s] != labels[goal]) return false;

        var start = IsWalkable(from, radius) ? new Vector3(from.X, GroundHeight(from), from.Z) : CellCenter(sx, sz);
        var end = IsWalkable(to, radius) ? new Vector3(to.X, GroundHeight(to), to.Z) : CellCenter(gx, gz);
        path.corners.Add(start);
        if (s != goal && !LineOfSight(start, end, radius))
        {
            if (!Search(s, goal, radius)) return false;
            Smooth(start, end, radius, path.corners);
        }
        path.corners.Add(end);
        float len = 0f;
        for (int i = 1; i < path.corners.Count; i++) len += Vector3.Distance(path.corners[i - 1], path.corners[i]);
        path.Length = len;
        path.Status = NavPathStatus.Complete;
        return true;
    }

    // Jump point search over the eight neighbours, no corner cutting: straight runs and
    // diagonals are skipped in one scan until something forces a turn, so open ground costs
    // a handful of heap operations instead of one per cell.
    int goalX, goalZ;

    // Cells one step outside the grid read the padded mask's closed border.
    bool W(int x, int z) => open[(z + 1) * stride + x + 1];

    bool Search(int start, int goal, float radius)
    {
        if (++search == int.MaxValue) { Array.Clear(seen); search = 1; }
        int w = Width;
        goalX = goal % w; goalZ = goal / w;
        UseMask(radius);
        stride = w + 2;
        goalPX = goalX + 1;
        goalPZ = goalZ + 1;
        goalPadded = goalPZ * stride + goalPX;
        heapCount = 0;
        Open(start, 0f, Heuristic(start % w, start / w, goalX, goalZ), -1);
        Span<int> dirs = stackalloc int[16];
        while (heapCount > 0)
        {
            int cur = PopMin();
            if (cur == goal) { Trace(goal); return true; }
            heapPos[cur] = -2; // closed
            int x = cur % w, z = cur / w;
            int n = Neighbours(cur, x, z, dirs);
            for (int k = 0; k < n; k++)
            {
                int dx = dirs[2 * k], dz = dirs[2 * k + 1];
                int jp = Jump(x + dx, z + dz, dx, dz);
                if (jp < 0) continue;
                int jx = jp % w, jz = jp / w;
                int ax = Math.Abs(jx - x), az = Math.Abs(jz - z);
                float step = Math.Max(ax, az) - Math.Min(ax, az) + Sqrt2 * Math.Min(ax, az);
                Relax(jp, g[cur] + step, jx, jz, goalX, goalZ, cur);
            }
        }
        return false;
    }

    int Neighbours(int cur, int x, int z, Span<int> d)
    {
        int n = 0;
        int p = parent[cur];
        if (p < 0)
        {
            bool e = W(x + 1, z), wv = W(x - 1, z), no = W(x, z + 1), so = W(x, z - 1);
            if (e) Add(d, ref n, 1, 0);
            if (wv) Add(d, ref n, -1, 0);
            if (no) Add(d, ref n, 0, 1);
            if (so) Add(d, ref n, 0, -1);
            if (e && no && W(x + 1, z + 1)) Add(d, ref n, 1, 1);
            if (wv && no && W(x - 1, z + 1)) Add(d, ref n, -1, 1);
            if (e && so && W(x + 1, z - 1)) Add(d, ref n, 1, -1);
            if (wv && so && W(x - 1, z - 1)) Add(d, ref n, -1, -1);
            return n;
        }
        int px = p % Width, pz = p / Width;
        int dx = Math.Sign(x - px), dz = Math.Sign(z - pz);
        if (dx != 0 && dz != 0)
        {
            bool a = W(x, z + dz), b = W(x + dx, z);
            if (a) Add(d, ref n, 0, dz);
            if (b) Add(d, ref n, dx, 0);
            if (a && b && W(x + dx, z + dz)) Add(d, ref n, dx, dz);
        }
        else if (dx != 0)
        {
            bool next = W(x + dx, z), up = W(x, z + 1), down = W(x, z - 1);
            if (next)
            {
                Add(d, ref n, dx, 0);
                if (up && W(x + dx, z + 1)) Add(d, ref n, dx, 1);
                if (down && W(x + dx, z - 1)) Add(d, ref n, dx, -1);
            }
            if (up) Add(d, ref n, 0, 1);
            if (down) Add(d, ref n, 0, -1);
        }
        else
        {
            bool next = W(x, z + dz), right = W(x + 1, z), left = W(x - 1, z);
            if (next)
            {
                Add(d, ref n, 0, dz);
                if (right && W(x + 1, z + dz)) Add(d, ref n, 1, dz);
                if (left && W(x - 1, z + dz)) Add(d, ref n, -1, dz);
            }
            if (right) Add(d, ref n, 1, 0);
            if (left) Add(d, ref n, -1, 0);
        }
        return n;
    }

    static void Add(Span<int> d, ref int n, int dx, int dz) { d[2 * n] = dx; d[2 * n + 1] = dz; n++; }

    // Scans run on a padded copy of the passability for the query's radius (a closed border of
    // one cell), so stepping is one index add with no bounds tests. The grid does not change, so
    // each open cell also knows where a straight run from it in each of the four directions
    // first stops (a blocked cell, or a cell where a wall beside the run ends): a straight scan
    // is one table read plus a test for the goal on its line.
    bool[] open = [];
    ushort[] stopE = [], stopW = [], stopN = [], stopS = [];
    int stride, goalPadded, goalPX, goalPZ;
    readonly Dictionary<float, Runs> masks = new();

    sealed record Runs(bool[] Open, ushort[] E, ushort[] W, ushort[] N, ushort[] S);

    /// <summary>
    /// Straight runs step cell by cell instead of reading the run tables: the same paths, slower.
    /// Kept as the reference the tables are checked and timed against.
    /// </summary>
    public bool ScanCells { get; set; }

    void UseMask(float radius)
    {
        if (!masks.TryGetValue(radius, out var m)) masks[radius] = m = BuildRuns(radius);
        (open, stopE, stopW, stopN, stopS) = (m.Open, m.E, m.W, m.N, m.S);
    }

    Runs BuildRuns(float radius)
    {
        int s = Width + 2, h2 = Height + 2;
        var o = new bool[s * h2];
        for (int z = 0; z < Height; z++)
            for (int x = 0; x < Width; x++)
                o[(z + 1) * s + x + 1] = clearance[z * Width + x] >= radius;
        // Each table holds the stop's position along its line (x for rows, z for columns), filled
        // from the far end so every cell takes its successor's stop unless it is one itself.
        // Border cells are closed, so every run stops inside the padded grid.
        var e = new ushort[o.Length];
        var w = new ushort[o.Length];
        var n = new ushort[o.Length];
        var so = new ushort[o.Length];
        for (int z = 1; z < h2 - 1; z++)
        {
            int row = z * s;
            for (int x = s - 1; x >= 0; x--)
            {
                int i = row + x;
                e[i] = x == s - 1 || !o[i] || ForcedX(o, i, 1, s) ? (ushort)x : e[i + 1];
            }
            for (int x = 0; x < s; x++)
            {
                int i = row + x;
                w[i] = x == 0 || !o[i] || ForcedX(o, i, -1, s) ? (ushort)x : w[i - 1];
            }
        }
        for (int x = 1; x < s - 1; x++)
        {
            for (int z = h2 - 1; z >= 0; z--)
            {
                int i = z * s + x;
                n[i] = z == h2 - 1 || !o[i] || ForcedZ(o, i, s) ? (ushort)z : n[i + s];
            }
            for (int z = 0; z < h2; z++)
            {
                int i = z * s + x;
                so[i] = z == 0 || !o[i] || ForcedZ(o, i, -s) ? (ushort)z : so[i - s];
            }
        }
        return new Runs(o, e, w, n, so);
    }

    int Jump(int x, int z, int dx, int dz)
    {
        var o = open;
        int s = stride, px = x + 1, pz = z + 1, i = pz * s + px, sz = dz * s;
        if (dz == 0 || dx == 0)
        {
            if (ScanCells) return CellScan(i, dx + sz, dz == 0, out int hit) ? hit : -1;
            bool found = dz == 0 ? AlongX(px, pz, dx, out int stop) : AlongZ(px, pz, dz, out stop);
            return found ? (stop / s - 1) * Width + (stop % s - 1) : -1;
        }
        while (true)
        {
            if (!o[i]) return -1;
            if (i == goalPadded) break;
            if (ScanCells
                    ? CellScan(i + dx, dx, true, out _) || CellScan(i + sz, sz, false, out _)
                    : AlongX(px + dx, pz, dx, out _) || AlongZ(px, pz + dz, dz, out _))
                break;
            if (!o[i + dx] || !o[i + sz]) return -1;
            i += dx + sz;
            px += dx;
            pz += dz;
        }
        return (pz - 1) * Width + (px - 1);
    }

    // A straight run from padded cell (px, pz): true with the padded cell it stops at when that is
    // a jump point (the goal, or a forced turn), false when it runs into a blocked cell first.
    bool AlongX(int px, int pz, int dx, out int stop)
    {
        int row = pz * stride, i = row + px;
        stop = row + (dx > 0 ? stopE[i] : stopW[i]);
        if (pz == goalPZ && (dx > 0 ? goalPX >= px && goalPadded <= stop : goalPX <= px && goalPadded >= stop))
        {
            stop = goalPadded;
            return true;
        }
        return open[stop];
    }

    bool AlongZ(int px, int pz, int dz, out int stop)
    {
        int i = pz * stride + px, to = dz > 0 ? stopN[i] : stopS[i];
        if (px == goalPX && (dz > 0 ? goalPZ >= pz && goalPZ <= to : goalPZ <= pz && goalPZ >= to))
        {
            stop = goalPadded;
            return true;
        }
        stop = to * stride + px;
        return open[stop];
    }

    bool CellScan(int i, int step, bool alongX, out int hit)
    {
        var o = open;
        int s = stride;
        hit = -1;
        while (true)
        {
            if (!o[i]) return false;
            if (i == goalPadded) break;
            if (alongX ? ForcedX(o, i, step, s) : ForcedZ(o, i, step)) break;
            i += step;
        }
        hit = (i / s - 1) * Width + (i % s - 1);
        return true;
    }

    // A straight run must stop where a wall beside it ends: the cell past the wall's end opens a turn.
    static bool ForcedX(bool[] o, int i, int sx, int s) => (o[i - s] && !o[i - sx - s]) || (o[i + s] && !o[i - sx + s]);
    static bool ForcedZ(bool[] o, int i, int sz) => (o[i - 1] && !o[i - 1 - sz]) || (o[i + 1] && !o[i + 1 - sz]);

    // A hair over 1 on the heuristic breaks the many equal-cost ties of open ground toward the goal.
    static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return ((hi - lo) + Sqrt2 * lo) * 1.001f;
    }

    void Relax(int i, float cost, int x, int z, int gx, int gz, int from)
    {
        if (seen[i] == search)
        {
            if (heapPos[i] == -2 || cost >= g[i]) return;
            g[i] = cost;
            parent[i] = from;
            heapKey[heapPos[i]] = cost + Heuristic(x, z, gx, gz);
            SiftUp(heapPos[i]);
            return;
        }
        Open(i, cost, Heuristic(x, z, gx, gz), from);
    }

    void Open(int i, float cost, float h, int from)
    {
        seen[i] = search;
        g[i] = cost;
        parent[i] = from;
        int at = heapCount++;
        heap[at] = i;
        heapKey[at] = cost + h;
        heapPos[i] = at;
        SiftUp(at);
    }

    int PopMin()
    {
        int top = heap[0];
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapKey[0] = heapKey[heapCount];
            heapPos[heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    void SiftUp(int at)
    {
        int node = heap[at];
        float key = heapKey[at];
        while (at > 0)
        {
            int up = (at - 1) >> 1;
            if (heapKey[up] <= key) break;
            heap[at] = heap[up];
            heapKey[at] = heapKey[up];
            heapPos[heap[at]] = at;
            at = up;
        }
        heap[at] = node;
        heapKey[at] = key;
        heapPos[node] = at;
    }

    void SiftDown(int at)
    {
        int node = heap[at];
        float key = heapKey[at];
        while (true)
        {
            int l = 2 * at + 1;
            if (l >= heapCount) break;
            int r = l + 1;
            int c = r < heapCount && heapKey[r] < heapKey[l] ? r : l;
            if (heapKey[c] >= key) break;
            heap[at] = heap[c];
            heapKey[at] = heapKey[c];
            heapPos[heap[at]] = at;
            at = c;
        }
        heap[at] = node;
        heapKey[at] = key;
        heapPos[node] = at;
    }

    void Trace(int goal)
    {
        cellPath.Clear();
        for (int i = goal; i >= 0; i = parent[i]) cellPath.Add(i);
        cellPath.Reverse();
    }

    // Pull the string over the turns: from each corner go
    // to the farthest turn still in sight.
    void Smooth(Vector3 start, Vector3 end, float radius, List<Vector3> into)
    {
        turns.Clear();
        turns.Add(start);
        int w = Width;
        // Jump points are where the grid path turns.
        for (int k = 1; k + 1 < cellPath.Count; k++)
        {
            int b = cellPath[k];
            turns.Add(CellCenter(b % w, b / w));
        }
        turns.Add(end);
        int anchor = 0;
        for (int i = 1; i + 1 < turns.Count; i++)
        {
            if (LineOfSight(turns[anchor], turns[i + 1], radius)) continue;
            into.Add(turns[i]);
            anchor = i;
        }
    }
}
