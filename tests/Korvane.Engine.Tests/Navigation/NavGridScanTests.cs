using System.Numerics;
using Korvane.Engine.Navigation;

namespace Korvane.Engine.Tests.Navigation;

public class NavGridScanTests
{
    // Grids of several shapes (widths on either side of 64 cells, long walls, dense clutter,
    // several agent radii): the run tables must give exactly the paths the cell-by-cell scan gives.
    [Theory]
    [InlineData(1, 31.5f, 0.5f, 20, 0.35f)]
    [InlineData(2, 32f, 0.5f, 40, 0.35f)]
    [InlineData(3, 32.5f, 0.5f, 60, 0.35f)]
    [InlineData(4, 50f, 0.4f, 120, 0.8f)]
    [InlineData(5, 80f, 1f, 60, 0f)]
    [InlineData(6, 20f, 0.25f, 30, 1.2f)]
    public void Run_tables_find_the_same_paths_as_the_cell_scan(int seed, float size, float cell, int shapes, float radius)
    {
        var rng = new SeededRandom(seed);
        float h = size / 2f;
        var obstacles = new List<NavShape>();
        for (int i = 0; i < shapes; i++)
        {
            var at = new Vector3(rng.Range(-h, h), 0, rng.Range(-h, h));
            obstacles.Add((i % 4) switch
            {
                0 => NavShape.Box(at, rng.Range(size * 0.1f, size * 0.5f), 0.4f, rng.Range(0f, 180f)), // wall
                1 => NavShape.Box(at, rng.Range(1f, 5f), rng.Range(1f, 5f), rng.Range(0, 4) * 90f),
                2 => NavShape.Circle(at, rng.Range(0.3f, 1.5f)),
                _ => NavShape.Box(at, rng.Range(0.5f, 2f), rng.Range(0.5f, 2f), rng.Range(0f, 90f)),
            });
        }
        var grid = NavGrid.Build(new NavBounds(-h, -h, h, h), cell, obstacles);
        var fast = new NavPath();
        var slow = new NavPath();
        int found = 0;
        for (int q = 0; q < 150; q++)
        {
            var a = new Vector3(rng.Range(-h, h), 0, rng.Range(-h, h));
            var b = new Vector3(rng.Range(-h, h), 0, rng.Range(-h, h));
            grid.ScanCells = true;
            bool slowOk = grid.FindPath(a, b, radius, slow);
            grid.ScanCells = false;
            bool fastOk = grid.FindPath(a, b, radius, fast);
            Assert.Equal(slowOk, fastOk);
            Assert.Equal(slow.Corners.ToArray(), fast.Corners.ToArray());
            Assert.Equal(slow.Length, fast.Length);
            if (fastOk) found++;
        }
        Assert.True(found > 30, $"only {found} of 150 queries found a path; the fixture tests too little");
    }

    [Fact]
    public void A_goal_in_the_middle_of_a_straight_run_ends_the_run_there()
    {
        // A corridor with a side opening past the goal: the run must stop at the goal, not the opening.
        var grid = NavGrid.Build(new NavBounds(0, 0, 40, 6), 0.5f,
        [
            NavShape.Box(new Vector3(20, 0, 1), 40f, 1f),
            NavShape.Box(new Vector3(15, 0, 5), 30f, 1f),
            NavShape.Box(new Vector3(20, 0, 3.5f), 1f, 0.6f), // a pillar that hides the goal from the start
        ]);
        var path = new NavPath();
        Assert.True(grid.FindPath(new Vector3(2, 0, 3), new Vector3(25, 0, 3), 0f, path));
        Assert.Equal(new Vector3(25, 0, 3), path[path.CornerCount - 1]);
        Assert.All(path.Corners.ToArray(), c => Assert.InRange(c.X, 1.9f, 25.1f));
    }
}
