/*
 * Checks path search over a navigation grid and the agents that walk the paths found. Yard makes a
 * world with a ground and a slanted wall; tests add a NavMeshAgent, step once with everything in
 * place, set a destination and step on while watching the transform. SetDestination answers at
 * once with the path ready, and the walking happens in the steps that follow. The last test builds
 * a NavGrid by hand and searches it without any world or agent.
 */
using System.Numerics;
using Korvane.Engine.Navigation;

namespace Korvane.Engine.Tests.Navigation;

public class NavigationTests
{
    // A 40 m square yard with a 10 m × 2 m wall across the middle, rotated a little.
    static World Yard(out GameObject wall)
    {
        var world = new World(7);
        var ground = world.CreateObject("ground");
        ground.AddComponent<NavSurface>().Size = new Vector3(40, 0, 40);
        wall = world.CreateObject("wall");
        // The slant keeps the wall's edges from lining up with the axes of the grid.
        wall.Transform.Rotation = MathX.Euler(0, 15, 0);
        var o = wall.AddComponent<NavObstacle>();
        o.Size = new Vector3(10, 3, 2);
        return world;
    }

    /// <summary>
    /// Tests each sample twice: against the exact shape, which catches a path through the wall, and
    /// against the grid, which catches one over a blocked cell at its edge. A path with fewer than
    /// two corners has no segments and passes unchecked.
    /// </summary>
    static void AssertAvoids(NavGrid grid, NavShape obstacle, NavPath path)
    {
        // Sample every segment finely: no point may fall on a cell the obstacle blocks.
        for (int i = 1; i < path.CornerCount; i++)
            for (float t = 0; t <= 1f; t += 0.01f)
            {
                // Steps of 0.01 along a segment mean that one 16 m long is sampled about every
                // 0.16 m.
                var p = Vector3.Lerp(path[i - 1], path[i], t);
                Assert.False(obstacle.Contains(p.X, p.Z), $"path point {p} lies inside the obstacle");
                Assert.True(grid.IsWalkable(p), $"path point {p} is on a blocked cell");
            }
    }

    [Fact]
    public void Agent_walks_around_an_obstacle_and_stops_within_its_stopping_distance()
    {
        var world = Yard(out var wall);
        var soldier = world.CreateObject("soldier");
        soldier.Transform.Position = new Vector3(0, 0, -8);
        var agent = soldier.AddComponent<NavMeshAgent>();
        agent.Speed = 4f;
        agent.StoppingDistance = 0.5f;
        world.Step(1f / 60f);

        var goal = new Vector3(0, 0, 8);
        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.HasPath);
        // The search finishes inside SetDestination, so the path can be examined before another
        // step.
        Assert.False(agent.PathPending);
        Assert.True(agent.Path.CornerCount >= 3, "a straight line would cross the wall");
        var footprint = wall.GetComponent<NavObstacle>()!.Footprint();
        var grid = world.GetOrAddSystem<NavigationService>().Grid;
        AssertAvoids(grid, footprint, agent.Path);

        // The limit of 1200 steps is 20 s, enough for 80 m at speed 4, so a stuck agent fails the
        // assertion below instead of looping forever.
        for (int f = 0; f < 60 * 20 && agent.HasPath; f++)
        {
            world.Step(1f / 60f);
            var p = soldier.Transform.Position;
            Assert.False(footprint.Contains(p.X, p.Z));
        }
        Assert.False(agent.HasPath);
        float left = Vector3.Distance(soldier.Transform.Position, goal);
        // One step at 4 m/s covers about 0.07 m, so stopping on the first step inside 0.5 m leaves
        // at least 0.43 m. The lower bound fails an agent that walks on toward the goal itself.
        Assert.InRange(left, 0.3f, 0.5f + 0.05f);
        Assert.Equal(0f, agent.RemainingDistance);
        // Facing where it last walked: roughly toward the goal.
        Assert.True(Vector3.Dot(soldier.Transform.Forward, Vector3.Normalize(goal - soldier.Transform.Position)) > 0.5f);
    }

    [Fact]
    public void Unreachable_destination_leaves_the_agent_where_it_is()
    {
        var world = new World(3);
        world.CreateObject("ground").AddComponent<NavSurface>().Size = new Vector3(40, 0, 40);
        // A closed ring of four walls around (10, 10).
        foreach (var (x, z, sx, sz) in new[] { (10f, 6f, 9f, 1f), (10f, 14f, 9f, 1f), (6f, 10f, 1f, 9f), (14f, 10f, 1f, 9f) })
        {
            var w = world.CreateObject("wall");
            w.Transform.Position = new Vector3(x, 0, z);
            // Each wall is 9 m long with its centre 4 m from (10, 10), so it reaches 4.5 m to
            // either side; neighbours overlap at the corners and leave no gap.
            w.AddComponent<NavObstacle>().Size = new Vector3(sx, 2, sz);
        }
        var go = world.CreateObject("soldier");
        go.Transform.Position = new Vector3(-10, 0, -10);
        var agent = go.AddComponent<NavMeshAgent>();
        world.Step(1f / 60f);

        // Gives the agent a valid path and some movement first, so that the refusals below have
        // something to cancel.
        Assert.True(agent.SetDestination(new Vector3(10, 0, -10)));
        world.Run(10);
        var here = go.Transform.Position;
        Assert.False(agent.SetDestination(new Vector3(10, 0, 10)));   // walled in
        Assert.False(agent.SetDestination(new Vector3(500, 0, 500))); // far off the ground
        // A refused destination also drops the earlier path, so the agent stays where the ten
        // steps brought it.
        Assert.False(agent.HasPath);
        world.Run(60);
        Assert.Equal(here, go.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Stop_resume_reset_and_time_scale_zero_hold_the_agent()
    {
        var world = Yard(out _);
        var go = world.CreateObject("soldier");
        go.Transform.Position = new Vector3(-15, 0, -15);
        var agent = go.AddComponent<NavMeshAgent>();
        world.Step(1f / 60f);
        Assert.True(agent.SetDestination(new Vector3(-15, 0, 15)));
        world.Run(30);
        var p = go.Transform.Position;
        agent.IsStopped = true;
        world.Run(30);
        Assert.Equal(p, go.Transform.Position);
        // IsStopped holds the agent but keeps its path, so clearing the flag resumes the walk
        // without a new SetDestination.
        Assert.True(agent.HasPath);
        agent.IsStopped = false;
        world.Time.TimeScale = 0f;
        world.Run(30);
        Assert.Equal(p, go.Transform.Position);
        world.Time.TimeScale = 1f;
        world.Run(30);
        Assert.True(go.Transform.Position.Z > p.Z + 0.5f);
        agent.ResetPath();
        // Read again because the agent has walked on since p was taken; without this the
        // comparison below would fail.
        p = go.Transform.Position;
        world.Run(30);
        Assert.Equal(p, go.Transform.Position);
    }

    [Fact]
    public void Wide_agents_keep_farther_from_walls_and_a_gap_too_narrow_is_refused()
    {
        // Two walls leaving a 1.5 m gap: a soldier fits, a humvee does not.
        var grid = NavGrid.Build(new NavBounds(-20, -20, 20, 20), 0.5f,
        [
            NavShape.Box(new Vector3(-10.75f, 0, 0), 20f, 1f),
            NavShape.Box(new Vector3(10.75f, 0, 0), 20f, 1f),
        ]);
        // The walls end at x = -0.75 and 0.75, and their outer ends pass the grid's edges, so the
        // gap is the only way through. A radius of 0.35 needs 0.7 m of it, while 1.5 would need 3
        // m.
        var path = new NavPath();
        Assert.True(grid.FindPath(new Vector3(0, 0, -10), new Vector3(0, 0, 10), 0.35f, path));
        Assert.False(grid.FindPath(new Vector3(0, 0, -10), new Vector3(0, 0, 10), 1.5f, path));
        // The same path object held a successful result just before, so a failed search must
        // overwrite its status.
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        // A destination just inside a wall is moved onto the ground beside it.
        Assert.True(grid.FindPath(new Vector3(5, 0, -10), new Vector3(5, 0, 0.2f), 0.35f, path));
        // The wall covers z from -0.5 to 0.5, so the requested z of 0.2 lies inside it. The end
        // point must be clear for the agent's whole radius, not just at its centre.
        Assert.True(grid.IsWalkable(path[path.CornerCount - 1], 0.35f));
    }
}
