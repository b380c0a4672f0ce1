/*
 * Instantiates a level's template from the shipped content and checks that the points placed in it
 * agree with one another. Containers are found by tag and read as they stand after loading, with
 * no frame stepped. The first part follows each start index to its route and attack point; the
 * rest checks that the pools are filled and that the vehicle containers match in size.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Game.Tests.Spawning;

/// <summary>The shipped level's point containers fit its start points.</summary>
public class LevelPointsTests
{
    [Theory]
    [InlineData("env_level_1")]
    public void Every_start_point_has_a_route_that_begins_near_it_and_an_attack_point(string env_template)
    {
        var world = new TestScene(seed: 1, content: true).World;
        var content = world.GetService<ContentLibrary>()!;
        var env = world.Instantiate(content.LoadTemplate(env_template), Vector3.Zero, Quaternion.Identity);
        var starts = env.GetComponent<array_start_pos>()!.array_enemy_pos;
        var routes = world.FindWithTag("dest_wand")!.GetComponent<array_class_of_trans>()!;
        var attack = world.FindWithTag("dest_pos")!.GetComponent<dest_positions>()!;
        Assert.NotEmpty(starts);

        // The index is the only link between the three: start s, route s and attack point s belong
        // to the same soldier.
        for (int s = 0; s < starts.Length; s++)
        {
            var route = routes.route_of(s);
            Assert.NotNull(route);
            // A first point 2 to the side and 2 ahead of the start passes, at a distance of about
            // 2.83.
            Assert.True(Vector3.Distance(route!.point(0)!.Position, starts[s]!.Position) < 3f, $"route {s} starts far from its start point");
            Assert.NotNull(attack.attack_point_of(s));
        }

        // The pools hold only set points; every firing point says what cover it is.
        Assert.All(world.FindWithTag("dest_wand")!.GetComponent<position_distributor>()!.wandering_pos, Assert.NotNull);
        foreach (var tag in new[] { "dest_pos", "dest_pos_active" })
            foreach (var p in world.FindWithTag(tag)!.GetComponent<dest_positions>()!.dest_pos)
            {
                var cover = p!.GameObject.GetComponent<target_properties>();
                Assert.NotNull(cover);
                // A pillar must also be able to name a further destination; other cover need not.
                if (cover!.is_pillar) Assert.NotNull(cover.get_pillar_new_destination());
            }

        int heli_points = world.FindWithTag("heli_spawn_pos")!.GetComponent<class_of_trans>()!.count;
        Assert.True(heli_points > 0);
        // Equal counts mean that an index valid for the spawn points is valid for the destinations
        // too.
        Assert.Equal(heli_points, world.FindWithTag("heli_dest_pos")!.GetComponent<class_of_trans>()!.count);
        int humvee_points = world.FindWithTag("humvee_spawn_pos")!.GetComponent<class_of_trans>()!.count;
        Assert.True(humvee_points > 0);
        Assert.Equal(humvee_points, world.FindWithTag("humvee_end_pos")!.GetComponent<class_of_trans>()!.count);
        Assert.NotNull(world.FindWithTag("heli_wandering_pos"));
    }
}
