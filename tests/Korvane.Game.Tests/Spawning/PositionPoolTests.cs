/*
 * Tests the two pools that lend points to soldiers: position_distributor for wandering and
 * dest_positions for firing. A request names the soldier and the index it holds; it returns true
 * when a free point is delivered through the receiver interface, and false when the request has to
 * wait for a later frame. Pools builds both in a bare world and Soldier adds a pool_soldier, which
 * records what it is handed. The tests then free points by a new draw, a release or a death, and
 * check the locks, holders and queue.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Game.Tests.Spawning;

/// <summary>A soldier that asks the pools for points and keeps what it was handed.</summary>
public class pool_soldier : Component, wandering_point_receiver, firing_point_receiver
{
    /// <summary>
    /// -1 means that no point is held. Passed with a first request, it tells the pool that there is
    /// nothing to free.
    /// </summary>
    public int held_wand = -1, held_fire = -1;
    /// <summary>
    /// The held index shows only the latest delivery; these lists show how many came and in what
    /// order.
    /// </summary>
    public readonly List<int> wand_deliveries = new(), fire_deliveries = new();

    public void set_next_firing_pos(Transform next_position, int next_point_index)
    {
        held_wand = next_point_index;
        wand_deliveries.Add(next_point_index);
    }

    public void set_next_firing_pos_for_firing(Transform next_position, int next_point_index)
    {
        held_fire = next_point_index;
        fire_deliveries.Add(next_point_index);
    }
}

public class PositionPoolTests
{
    const float Frame = 1f / 60f;

    static (World world, position_distributor wand, dest_positions fire) Pools(int points, int seed = 1)
    {
        var world = new TestScene(seed).World;
        var wandObj = world.CreateObject("dest_wand");
        wandObj.Tag = "dest_wand";
        var fireObj = world.CreateObject("dest_pos");
        fireObj.Tag = "dest_pos";
        var wand = wandObj.AddComponent<position_distributor>();
        var fire = fireObj.AddComponent<dest_positions>();
        wand.wandering_pos = new Transform?[points];
        fire.dest_pos = new Transform?[points];
        for (int i = 0; i < points; i++)
        {
            var w = world.CreateObject("wand_" + i, wandObj.Transform);
            w.Transform.Position = new Vector3(i * 5, 0, 10);
            wand.wandering_pos[i] = w.Transform;
            var f = world.CreateObject("fire_" + i, fireObj.Transform);
            f.Transform.Position = new Vector3(i * 5, 0, 30);
            fire.dest_pos[i] = f.Transform;
        }
        // One frame runs after the arrays are filled, so the pools have their points before the
        // first request is made.
        world.Step(Frame);
        return (world, wand, fire);
    }

    static pool_soldier Soldier(World world, string name)
    {
        var go = world.CreateObject(name);
        // The tag matters as well as the component: the tests below mark a soldier as dead by
        // changing it.
        go.Tag = "enemy_soldier";
        return go.AddComponent<pool_soldier>();
    }

    [Fact]
    public void A_locked_pool_never_stalls_the_soldier_keeps_its_point_and_later_gets_a_freed_one()
    {
        var (world, _, fire) = Pools(2);
        var a = Soldier(world, "a");
        var b = Soldier(world, "b");
        Assert.True(fire.get_random_position_for_firing(a, a.held_fire));
        Assert.True(fire.get_random_position_for_firing(b, b.held_fire));
        int aFirst = a.held_fire, bFirst = b.held_fire;
        Assert.NotEqual(aFirst, bFirst);

        // Every point is taken: the request waits, and the frame goes on.
        Assert.False(fire.get_random_position_for_firing(a, a.held_fire));
        world.Run(30, Frame);
        // Still the one delivery from the start: thirty frames of waiting neither handed out a
        // point twice nor took away the one held.
        Assert.Single(a.fire_deliveries);
        Assert.Equal(aFirst, a.held_fire);
        Assert.Same(a, fire.holder_of(aFirst));
        Assert.True(fire.pos_free_lock_fired[aFirst]);
        Assert.Equal(1, fire.waiting_requests);

        // b leaves its point: on the next frame a is handed it and its own point is freed.
        fire.release_positions(b);
        world.Step(Frame);
        // If a first drew 0 and b drew 1, a's deliveries are now 0, 1; point 1 is a's and point 0
        // is free again.
        Assert.Equal(new[] { aFirst, bFirst }, a.fire_deliveries);
        Assert.Same(a, fire.holder_of(bFirst));
        Assert.False(fire.pos_free_lock_fired[aFirst]);
        Assert.Equal(0, fire.waiting_requests);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_draw_picks_the_only_free_point_and_frees_the_one_held(int seed)
    {
        var (world, wand, _) = Pools(4, seed);
        var soldiers = new[] { Soldier(world, "s0"), Soldier(world, "s1"), Soldier(world, "s2") };
        foreach (var s in soldiers) Assert.True(wand.get_random_position(s, -1));
        // Three soldiers on four points leave one free. Single throws on any other number, so this
        // also checks that no two soldiers share a point.
        int free = Enumerable.Range(0, 4).Single(i => !wand.pos_free_lock_wand[i]);

        // Seeds 1 to 4 choose askers 1, 2, 0 and 1, so the case varies both the draw and who asks.
        var asker = soldiers[seed % 3];
        int held = asker.held_wand;
        Assert.True(wand.get_random_position(asker, held));

        // The result is certain although the draw is random: the asker's own point must still be
        // locked during the draw, which leaves just one to give.
        Assert.Equal(free, asker.held_wand);
        Assert.Equal(free, wand.counter_wand);
        Assert.False(wand.pos_free_lock_wand[held]);
        Assert.Equal(3, wand.pos_free_lock_wand.Count(l => l));
    }

    [Theory]
    [InlineData("dies")]
    [InlineData("destroyed")]
    public void A_dead_soldiers_points_go_to_the_soldier_waiting_for_them(string how)
    {
        var (world, wand, fire) = Pools(1);
        var dead = Soldier(world, "dead");
        var waiting = Soldier(world, "waiting");
        Assert.True(wand.get_random_position(dead, -1));
        Assert.True(fire.get_random_position_for_firing(dead, -1));
        Assert.False(wand.get_random_position(waiting, -1));
        Assert.False(fire.get_random_position_for_firing(waiting, -1));
        world.Run(5, Frame);
        Assert.Empty(waiting.wand_deliveries);

        // The first way leaves the object in the world with another tag, the second destroys it.
        // Neither calls release_positions, so the pools have to notice the loss themselves.
        if (how == "dies") dead.GameObject.Tag = "dead_soldier";
        else Component.Destroy(dead.GameObject);
        world.Run(2, Frame);

        Assert.Equal(new[] { 0 }, waiting.wand_deliveries);
        Assert.Equal(new[] { 0 }, waiting.fire_deliveries);
        Assert.Same(waiting, wand.holder_of(0));
        Assert.Same(waiting, fire.holder_of(0));
    }

    [Fact]
    public void A_dead_soldier_that_was_waiting_is_served_no_point()
    {
        var (world, wand, _) = Pools(1);
        var holder = Soldier(world, "holder");
        var dead = Soldier(world, "dead");
        Assert.True(wand.get_random_position(holder, -1));
        Assert.False(wand.get_random_position(dead, -1));
        // The soldier dies while its request is queued, and only then is the point released, so
        // the pool meets a dead soldier at the head of the queue.
        dead.GameObject.Tag = "dead_soldier";
        wand.release_positions(holder);
        world.Run(2, Frame);

        Assert.Empty(dead.wand_deliveries);
        // The point stays free instead of being locked for the dead soldier, and the request is
        // dropped rather than kept for later frames.
        Assert.False(wand.pos_free_lock_wand[0]);
        Assert.Equal(0, wand.waiting_requests);
    }
}
