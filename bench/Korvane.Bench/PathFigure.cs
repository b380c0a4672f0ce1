using System.Diagnostics;
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Navigation;

namespace Korvane.Bench;

/// <summary>
/// Path queries on a busy 200 m × 200 m level (buildings, walls, crates, trees) at 0.5 m cells:
/// the median time of one query between two random reachable points, and the bytes it allocates,
/// beside the same queries with straight runs scanned cell by cell.
/// </summary>
[Figure("path")]
public static class PathFigure
{
    const int Queries = 2000;
    const float SoldierRadius = 0.35f;

    public static void Run()
    {
        var rng = new SeededRandom(20240611);
        var grid = NavGrid.Build(new NavBounds(-100, -100, 100, 100), 0.5f, Level(rng));
        var path = new NavPath();

        // Pairs of points a soldier can walk between (the grid refuses the rest).
        var pairs = new List<(Vector3 a, Vector3 b)>(Queries);
        while (pairs.Count < Queries)
        {
            var a = new Vector3(rng.Range(-98f, 98f), 0, rng.Range(-98f, 98f));
            var b = new Vector3(rng.Range(-98f, 98f), 0, rng.Range(-98f, 98f));
            if (!grid.IsWalkable(a, SoldierRadius) || !grid.IsWalkable(b, SoldierRadius)) continue;
            if (grid.FindPath(a, b, SoldierRadius, path)) pairs.Add((a, b));
        }

        // The word scan beside the cell-by-cell scan on the same queries, in one run; both must
        // give the same corners.
        var (median, p95, corners, bytes) = Time(grid, pairs, path, cells: false);
        var (baseMedian, baseP95, _, _) = Time(grid, pairs, path, cells: true);
        int differ = 0;
        var other = new NavPath();
        foreach (var (a, b) in pairs)
        {
            grid.ScanCells = true;
            grid.FindPath(a, b, SoldierRadius, other);
            grid.ScanCells = false;
            grid.FindPath(a, b, SoldierRadius, path);
            if (!path.Corners.SequenceEqual(other.Corners)) differ++;
        }
        Report.Figure("path", median, "ms/query", baseline: baseMedian, bytesPerOp: bytes,
            note: $"{grid.Width}x{grid.Height} cells, {grid.BlockedCount} blocked; p95 {p95:0.###} ms (cell scan {baseP95:0.###} ms); " +
                  $"{corners:0.#} corners per path; {differ} of {Queries} paths differ from the cell scan's");
    }

    static (double median, double p95, double corners, double bytes) Time(NavGrid grid, List<(Vector3 a, Vector3 b)> pairs, NavPath path, bool cells)
    {
        grid.ScanCells = cells;
        // Warm up the code paths, then time each query on its own.
        for (int i = 0; i < 200; i++) grid.FindPath(pairs[i].a, pairs[i].b, SoldierRadius, path);
        var times = new double[Queries];
        long corners = 0;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Queries; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            grid.FindPath(pairs[i].a, pairs[i].b, SoldierRadius, path);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            corners += path.CornerCount;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        grid.ScanCells = false;
        Array.Sort(times);
        return (times[Queries / 2], times[(int)(Queries * 0.95)], (double)corners / Queries, (double)bytes / Queries);
    }

    // Buildings, walls, crates and trees scattered over the level, kept off a clear band at the edge.
    static List<NavShape> Level(SeededRandom rng)
    {
        var shapes = new List<NavShape>();
        for (int i = 0; i < 60; i++)
            shapes.Add(NavShape.Box(new Vector3(rng.Range(-85f, 85f), 0, rng.Range(-85f, 85f)),
                rng.Range(6f, 18f), rng.Range(6f, 14f), rng.Range(0, 4) * 90f + rng.Range(-10f, 10f)));
        for (int i = 0; i < 80; i++)
            shapes.Add(NavShape.Box(new Vector3(rng.Range(-90f, 90f), 0, rng.Range(-90f, 90f)),
                rng.Range(8f, 25f), 0.4f, rng.Range(0f, 180f)));
        for (int i = 0; i < 180; i++)
            shapes.Add(NavShape.Box(new Vector3(rng.Range(-95f, 95f), 0, rng.Range(-95f, 95f)),
                rng.Range(0.8f, 2f), rng.Range(0.8f, 2f), rng.Range(0f, 90f)));
        for (int i = 0; i < 60; i++)
            shapes.Add(NavShape.Circle(new Vector3(rng.Range(-95f, 95f), 0, rng.Range(-95f, 95f)), rng.Range(0.3f, 1.5f)));
        return shapes;
    }
}
