/*
 * Takes the menu route into level 9 and checks that its layout can be played. The unlock is saved
 * before the menu scene is built, then IntoMission loads the level, and the navigation service
 * tests each position that soldiers use.
 */
using Korvane.Engine;
using Korvane.Engine.Navigation;
using Korvane.Game;
using Korvane.Game.Tests.Hud;
using Korvane.Game.Tests.Menus;

namespace Korvane.Game.Tests.NavSoldier;

public class Level9Tests
{
    [Fact]
    public void Level_9_opens_from_level_selection_once_unlocked_with_its_soldiers_on_walkable_ground_by_free_cover()
    {
        var m = new MenuScene(prepare: s => s.SetInt("levels_unlocked", 9));
        m.IntoMission(9);

        var env = m.World.FindWithTag(Tags.env)!;
        Assert.Equal("env_level_9", env.Name);
        var soldiers = m.World.FindAllWithTag(Tags.enemy_soldier);
        Assert.NotEmpty(soldiers);
        Assert.All(soldiers, s => Assert.NotNull(s.GetComponent<enemy_movement1>()));

        // Every soldier, wandering point and firing point stands on ground an agent can reach.
        var nav = m.World.GetOrAddSystem<NavigationService>();
        var path = new NavPath();
        // All paths start from the first soldier, so success for every target also shows that the
        // points lie on connected ground.
        var from = soldiers[0].Transform.Position;
        var firing = m.World.FindWithTag(Tags.dest_pos)!.GetComponent<dest_positions>()!;
        var wander = m.World.FindWithTag(Tags.dest_wand)!.GetComponent<position_distributor>()!;
        // Gathers firing points, wandering points, the pillar destinations and the soldiers
        // themselves. A firing point without a pillar destination yields null, which OfType drops.
        var targets = firing.dest_pos.Concat(wander.wandering_pos).Select(t => t!.Position)
            .Concat(firing.dest_pos.Select(t => t!.GameObject.GetComponent<target_properties>()!.pillar_new_destination?.Position).OfType<System.Numerics.Vector3>())
            .Concat(soldiers.Select(s => s.Transform.Position));
        foreach (var p in targets)
        {
            Assert.True(nav.FindPath(from, p, 0.35f, path), "no path to " + p);
            // FindPath succeeding is not enough: the last corner must also lie within 0.5 of the
            // target.
            Assert.True(System.Numerics.Vector3.Distance(path[path.CornerCount - 1], p) < 0.5f, "the path ends short of " + p);
        }
        // The pillars came without a tag: the blocker tagger made them cover.
        Assert.All(env.Transform.Find("ruins")!.Children.Where(c => c.GameObject.Name.StartsWith("pillar")),
            c => Assert.Equal(Tags.blocker, c.GameObject.Tag));
    }
}
