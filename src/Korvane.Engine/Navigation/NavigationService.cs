using System.Numerics;

namespace Korvane.Engine.Navigation;

/// <summary>
/// The level's walkable grid and the stepping of its agents (after Update, in scaled time).
/// The grid is built from the world on first use: every enabled <see cref="NavSurface"/>, every
/// carving <see cref="NavObstacle"/>, and <see cref="ExtraObstacles"/> (footprints the level or the
/// physics facade adds). It is rebuilt when carving obstacles or surfaces come or go, so a new
/// level gets its own grid; a grid given with <see cref="SetGrid"/> is kept as it is.
/// </summary>
public sealed class NavigationService : IWorldSystem<NavigationService>
{
    readonly World world;
    readonly List<NavMeshAgent> agents = new();
    NavGrid? grid;
    bool dirty = true, fixedGrid;

    /// <summary>Cell edge in metres for grids built from the world.</summary>
    public float CellSize = 0.5f;
    /// <summary>How far a start or destination off the walkable ground is moved onto it.</summary>
    public float SnapDistance = 2f;
    /// <summary>Area of the grid; when null, the surfaces' extent (or the obstacles' and agents', widened).</summary>
    public NavBounds? Bounds;
    /// <summary>Ground height when the level has no surfaces.</summary>
    public float GroundY;
    /// <summary>Footprints that come from elsewhere than NavObstacle components.</summary>
    public readonly List<NavShape> ExtraObstacles = new();

    NavigationService(World world) { this.world = world; }

    public static NavigationService Create(World world) => new(world);
    public SystemOrder Order => SystemOrder.Navigation;

    /// <summary>The current grid, built now if it is missing or out of date.</summary>
    public NavGrid Grid
    {
        get
        {
            if (grid == null || (dirty && !fixedGrid)) Rebuild();
            return grid!;
        }
    }

    public bool HasGrid => grid != null;

    /// <summary>Use this grid from now on and stop rebuilding from the world.</summary>
    public void SetGrid(NavGrid g) { grid = g; fixedGrid = true; dirty = false; }

    /// <summary>Go back to grids built from the world, rebuilt at the next query.</summary>
    public void Invalidate() { fixedGrid = false; dirty = true; }

    internal void ObstaclesChanged() => dirty = true;

    public void Rebuild()
    {
        var obstacles = new List<NavShape>(ExtraObstacles);
        foreach (var o in world.FindObjectsOfType<NavObstacle>())
            if (o.Enabled && o.Carve) obstacles.Add(o.Footprint());
        var surfaces = new List<NavShape>();
        foreach (var s in world.FindObjectsOfType<NavSurface>())
            if (s.Enabled) surfaces.Add(s.Footprint());

        NavBounds? b = Bounds;
        if (b == null)
        {
            NavBounds? acc = null;
            foreach (var s in surfaces) acc = acc?.Encapsulate(s.Extent) ?? s.Extent;
            if (acc == null)
            {
                foreach (var o in obstacles) acc = acc?.Encapsulate(o.Extent) ?? o.Extent;
                foreach (var a in agents)
                {
                    var p = a.Transform.Position;
                    var pb = new NavBounds(p.X, p.Z, p.X, p.Z);
                    acc = acc?.Encapsulate(pb) ?? pb;
                }
                acc = (acc ?? new NavBounds(0, 0, 0, 0)).Expand(50f);
            }
            b = acc;
        }
        var sw = System.Diagnostics.Stopwatch.StartNew();
        grid = NavGrid.Build(b.Value, CellSize, obstacles, surfaces.Count > 0 ? surfaces : null, GroundY);
        dirty = false;
        world.Log.Info($"navigation grid {grid.Width}x{grid.Height} cells of {CellSize} m, {obstacles.Count} obstacles, built in {sw.Elapsed.TotalMilliseconds:0.#} ms");
    }

    public bool FindPath(Vector3 from, Vector3 to, float radius, NavPath path) => Grid.FindPath(from, to, radius, path, SnapDistance);

    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 hit, float radius = 0f) =>
        Grid.SamplePosition(p, radius, maxDistance, out hit);

    internal void Add(NavMeshAgent a) { if (!agents.Contains(a)) agents.Add(a); }
    internal void Remove(NavMeshAgent a) => agents.Remove(a);
    public int AgentCount => agents.Count;

    public void AfterUpdate(World w)
    {
        float dt = w.Time.ScaledFrameDelta;
        if (dt <= 0f) return;
        for (int i = 0; i < agents.Count; i++) agents[i].Step(dt);
    }
}
