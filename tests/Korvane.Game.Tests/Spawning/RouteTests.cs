/*
 * Checks what a spawn id does when it selects no usable route: the lookups return null, and the
 * soldier stays where it is while others walk. RouteTests asks the lookups directly, on small
 * routes built by hand. NoRouteSoldierTests sends the ids to real soldiers from the content and
 * lets the world run for eight seconds' worth of frames.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Game.Tests.Spawning;

public class RouteTests
{
    /// <summary>
    /// Makes a route object with the given number of child points; 0 gives a route that exists but
    /// has an empty array.
    /// </summary>
    static class_of_trans Route(World world, Transform parent, string name, int points)
    {
        var go = world.CreateObject(name, parent);
        var r = go.AddComponent<class_of_trans>();
        r.trasn = new Transform?[points];
        for (int i = 0; i < points; i++)
        {
            var p = world.CreateObject(name + "_" + i, go.Transform);
            p.Transform.Position = new Vector3(i, 0, name.Length);
            r.trasn[i] = p.Transform;
        }
        return r;
    }

    [Fact]
    public void A_spawn_id_that_selects_no_route_gives_that_soldier_none_and_leaves_the_others_theirs()
    {
        var world = new TestScene(seed: 1).World;
        var wand = world.CreateObject("dest_wand");
        var routes = wand.AddComponent<array_class_of_trans>();
        var first = Route(world, wand.Transform, "r0", 3);
        var empty = Route(world, wand.Transform, "r1", 0);
        routes.class_of_trans_array = [first, empty, null];
        var pos = world.CreateObject("dest_pos").AddComponent<dest_positions>();
        // Both components share one array, so the same id must fail or succeed in both lookups.
        pos.array_class_of_trans = routes.class_of_trans_array;

        // −1 (never told), an empty route, an unset entry, beyond the routes.
        foreach (int id in new[] { -1, 1, 2, 3, int.MaxValue })
        {
            Assert.Null(routes.route_of(id));
            Assert.Null(pos.attack_point_of(id));
        }
        // The good id is checked after the bad ones, to show that the failed lookups did not
        // disturb it.
        Assert.Same(first, routes.route_of(0));
        Assert.Same(first.trasn[0], pos.attack_point_of(0));
    }
}

public class NoRouteSoldierTests
{
    [Fact]
    public void A_soldier_whose_spawn_id_selects_no_route_stands_while_the_others_walk()
    {
        var scene = new TestScene(seed: 1, content: true);
        var log = scene.Log;
        var world = scene.World;
        // These three are static and may hold what an earlier test left, so each is set before any
        // soldier is made.
        GameManager.level_no = 1;
        game_data.is_game_end = false;
        golden_effect_controller.is_golden_bullet = false;
        var content = world.GetService<ContentLibrary>()!;
        world.Instantiate(content.LoadTemplate("points_level_1"), Vector3.Zero, Quaternion.Identity);
        var walker = world.Instantiate(content.LoadTemplate("soldier_patrol"), new Vector3(-6, 0, 41), Quaternion.Identity);
        var lost = world.Instantiate(content.LoadTemplate("soldier_patrol"), new Vector3(7, 0, 42), Quaternion.Identity);
        // This soldier starts only 0.2 from the lost one, so a difference in walking comes from
        // the spawn id and not from the place.
        var other = world.Instantiate(content.LoadTemplate("soldier_patrol"), new Vector3(7, 0, 42.2f), Quaternion.Identity);
        walker.SendMessage("my_spawn_id", 0);
        lost.SendMessage("my_spawn_id", 99);
        other.SendMessage("my_spawn_id", 1);

        world.Run(60 * 8);

        // Exact equality on purpose: even a small drift over the 480 frames would fail.
        Assert.Equal(new Vector3(7, 0, 42), lost.Transform.Position);
        Assert.True(Vector3.Distance(walker.Transform.Position, new Vector3(-6, 0, 41)) > 2f);
        Assert.True(Vector3.Distance(other.Transform.Position, new Vector3(7, 0, 42.2f)) > 2f);
        Assert.Empty(log.Errors);
        // Single also requires that the message is logged once and not repeated on each frame.
        Assert.Single(log.Lines, l => l.Text.Contains("no route for spawn id 99"));
    }
}
