/*
 * Puts template soldiers on the NavFixture ground and checks how they wander, run to firing points
 * after the alarm, and give everything up on death. Each test builds its own fixture, spawns,
 * steps a few frames so the soldier has a destination, then calls Alarm or sends a message and
 * steps on. Outcomes are read from the navigation component, the point locks, the agent, the
 * animator tag and log lines. The alarm flag on Gun is static and the fixture's constructor clears
 * it, so build the fixture before anything else.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Navigation;
using Korvane.Game;

namespace Korvane.Game.Tests.NavSoldier;

public class NavSoldierTests
{
    /// <summary>
    /// Each point is about 42 m from the origin, some 14 s at 3 m/s, so a soldier spawned there is
    /// still on its way when the alarm comes.
    /// </summary>
    static readonly Vector3[] FarWander = [new(-30, 0, 30), new(30, 0, 30)];

    /// <summary>
    /// Both rows expect the blocker log line, so a point without annotation shares that firing
    /// routine; only the tag shown while holding differs.
    /// </summary>
    [Theory]
    // cover annotation of the only firing point the soldier runs to first; null: no annotation
    [InlineData("blocker", "print for fire, for blocker", "cover")]
    [InlineData(null, "print for fire, for blocker", "aim")]
    public void At_low_cover_or_a_plain_point_it_fires_fifteen_times_then_runs_on_faster(string? cover, string line, string holdTag)
    {
        var f = new NavFixture(FarWander);
        var first = f.FiringPoint(new Vector3(0, 0, 10), cover);
        f.Step(2);
        var s = f.Spawn(new Vector3(0, 0, 0));
        f.Step(10);
        var nav = NavFixture.Nav(s);
        var agent = s.GetComponent<NavMeshAgent>()!;
        // The second point joins once the first is held, so the first draw goes to the first.
        f.Alarm();
        // Index 0 is the only point there is, so the draw cannot go elsewhere.
        Assert.Equal(0, nav.recieve_pos_firing);
        f.FiringPoint(new Vector3(8, 0, 14), "blocker");
        // FiringPoint grows only dest_pos, so the lock array is rewritten by hand to match: index
        // 0 stays taken by this soldier and index 1 is free for the next draw.
        f.Firing.pos_free_lock_fired = [true, false];

        var tags = new HashSet<string>();
        // The run stops on the very frame the index turns to 1, so the checks below see the
        // soldier as it leaves, with 60 s as the limit.
        Assert.True(f.RunNoting(s, tags, () => nav.recieve_pos_firing == 1, 60f));
        Assert.Equal(15, f.Log.Count(line));
        Assert.Contains(holdTag, tags);
        Assert.Contains("firing_stand_tag", tags);
        // It has only just drawn the second point, so it must still stand within 1 m of the first.
        Assert.True(Vector3.Distance(s.Transform.Position, first.Position) <= 1f);
        // The first run is made at 3; a finished firing cycle raises it to 4.
        Assert.Equal(4f, agent.Speed);
        // The locks have swapped: the new point is taken and the old one is free again.
        Assert.False(f.Firing.pos_free_lock_fired[1] == false);
        Assert.False(f.Firing.pos_free_lock_fired[0]);
        Assert.Contains(f.World.Objects, o => o.IsAlive && o.GetComponent<enemy_bullet_mover>() != null);
    }

    [Fact]
    public void Before_the_first_cycle_ends_it_runs_at_the_template_speed()
    {
        var f = new NavFixture(FarWander);
        f.FiringPoint(new Vector3(0, 0, 20), "blocker");
        var s = f.Spawn(Vector3.Zero);
        f.Step(10);
        f.Alarm();
        // The point is 20 m away, more than 6 s at 3 m/s, so after one second the soldier is still
        // running.
        f.Seconds(1f);
        var agent = s.GetComponent<NavMeshAgent>()!;
        Assert.Equal(3f, agent.Speed);
        Assert.True(agent.HasPath);
        Assert.InRange(agent.Velocity.Length(), 2f, 3.1f);
    }

    [Fact]
    public void At_a_pillar_it_takes_cover_steps_out_to_the_firing_spot_fires_and_leaves()
    {
        var f = new NavFixture(FarWander);
        // The step-out spot lies 3.5 m to the side of the pillar, far enough to tell the two
        // positions apart.
        var pillar = f.FiringPoint(new Vector3(0, 0, 10), "pillar", step_out: new Vector3(3.5f, 0, 10));
        var s = f.Spawn(Vector3.Zero);
        f.Step(10);
        var nav = NavFixture.Nav(s);
        f.Alarm();
        f.FiringPoint(new Vector3(-8, 0, 14), "blocker");
        f.Firing.pos_free_lock_fired = [true, false];

        var tags = new HashSet<string>();
        Vector3 at_fire = default;
        Assert.True(f.RunNoting(s, tags, () =>
        {
            // Overwritten on each frame that shows the firing tag, so it ends as the last place
            // the soldier fired from.
            if (NavFixture.Tag(s) == "firing_stand_tag") at_fire = s.Transform.Position;
            return nav.recieve_pos_firing == 1;
        }, 40f));
        Assert.Contains("idle_for_pillar", tags);
        Assert.Contains("firing_stand_tag", tags);
        Assert.True(nav.one_time);
        Assert.Equal(15, f.Log.Count("print for fire, for pillar"));
        Assert.Equal(0, f.Log.Count("print for fire, for blocker"));
        // It fired from beside the pillar, toward the step-out spot.
        Assert.True(Vector3.Distance(at_fire, new Vector3(3.5f, 0, 10)) < 2f);
        Assert.True(at_fire.X > pillar.Position.X + 1f);
        Assert.Equal(4f, s.GetComponent<NavMeshAgent>()!.Speed);
    }

    [Fact]
    public void A_dead_soldier_gives_back_its_points_and_loses_its_agent_and_a_waiting_soldier_takes_the_point()
    {
        // One wandering point for two soldiers: a spawns three frames earlier and takes it, so b
        // has to wait.
        var f = new NavFixture([new(-10, 0, 20)]);
        f.FiringPoint(new Vector3(0, 0, 10), "blocker");
        var a = f.Spawn(new Vector3(-2, 0, 0));
        f.Step(3);
        var b = f.Spawn(new Vector3(2, 0, 0));
        f.Step(10);
        Assert.Same(NavFixture.Nav(a), f.Wander.holder_of(0));
        f.Alarm();
        f.Step(2);
        Assert.Same(NavFixture.Nav(a), f.Firing.holder_of(0));
        Assert.Equal(1, f.Firing.waiting_requests);   // b waits for a free point; the frame goes on

        a.SendMessage("damage_is", 1000f);
        f.Step(3);
        Assert.Null(a.GetComponent<NavMeshAgent>());
        Assert.False(NavFixture.Nav(a).Enabled);
        Assert.Same(NavFixture.Nav(b), f.Firing.holder_of(0));
        Assert.Equal(0, f.Firing.waiting_requests);
        // The wandering point it held went to the soldier that was waiting for it.
        Assert.Same(NavFixture.Nav(b), f.Wander.holder_of(0));
        // Only b's agent is left; the dead soldier's must be gone from the navigation service as
        // well as from its object.
        Assert.Equal(1, f.World.GetService<NavigationService>()!.AgentCount);
    }

    [Fact]
    public void A_standing_soldier_that_dies_loses_its_agent_too()
    {
        // The only point is 0.2 m from the spawn, so the soldier arrives almost at once and dies
        // with no path, unlike the running soldier in the test above.
        var f = new NavFixture([new(0, 0, 0.2f)]);
        var s = f.Spawn(Vector3.Zero);
        f.Step(20);
        Assert.False(s.GetComponent<NavMeshAgent>()!.HasPath);
        s.SendMessage("damage_is", 1000f);
        f.Step(2);
        Assert.Null(s.GetComponent<NavMeshAgent>());
    }

    [Fact]
    public void Without_a_firing_point_held_it_never_takes_the_origin_for_one()
    {
        // Before any firing point arrives the remembered one is (0, 0, 0): passing there is not arriving.
        var f = new NavFixture([new(20, 0, 20)]);
        var s = f.Spawn(Vector3.Zero);
        // At 3 m/s two seconds cover at most 6 m of the 28 m to the point, so a path must remain.
        // A soldier that took the origin for its firing point would have stopped near the start.
        f.Seconds(2f);
        var agent = s.GetComponent<NavMeshAgent>()!;
        Assert.True(agent.HasPath);
        Assert.False(agent.IsStopped);
        Assert.True(s.Transform.Position.Length() > 3f);
        Assert.Equal("walk", NavFixture.Tag(s));
    }

    [Fact]
    public void It_alternates_the_two_looks_and_after_the_alarm_wanders_no_more_and_draws_one_firing_point()
    {
        // The points are 3 to 4.2 m from the spawn, so several arrivals, each with a look, fit
        // into 20 s.
        var f = new NavFixture([new(0, 0, 3), new(3, 0, 3), new(-3, 0, 3)]);
        f.FiringPoint(new Vector3(0, 0, 25), "blocker");
        f.FiringPoint(new Vector3(5, 0, 25), "blocker");
        var s = f.Spawn(Vector3.Zero);
        var looks = new List<string>();
        for (int i = 0; i < TestScene.FramesIn(20f); i++)
        {
            f.Step();
            // Walking tags are dropped and a tag equal to the last entry is not added, so a look
            // lasting many frames gives one entry.
            var tag = NavFixture.Tag(s);
            if (tag.EndsWith("look_tag") || tag.EndsWith("there_tag"))
                if (looks.Count == 0 || looks[^1] != tag) looks.Add(tag);
        }
        // Repeating the same look adds nothing, so three entries mean the look changed at least
        // twice.
        Assert.True(looks.Count >= 3, string.Join(",", looks));
        Assert.Equal("look_here_there_tag", looks[0]);
        for (int i = 1; i < looks.Count; i++) Assert.NotEqual(looks[i - 1], looks[i]);

        // The alarm is raised twice on purpose: the second must not make the soldier lock another
        // firing point.
        f.Alarm();
        f.Alarm();
        f.Step(2);
        Assert.Equal(1, f.Firing.pos_free_lock_fired.Count(l => l));
        var wand_target = NavFixture.Nav(s).target_point_wand;
        f.Seconds(3f);
        var agent = s.GetComponent<NavMeshAgent>()!;
        Assert.True(agent.HasPath);
        // Both firing points lie at z = 25 and the wandering points at z = 3, so this tells which
        // kind the agent is heading for.
        Assert.True(agent.Destination.Z > 20f);
        Assert.Equal(wand_target, NavFixture.Nav(s).target_point_wand);
    }

    [Fact]
    public void The_kill_cam_halt_stops_the_agent_until_the_next_destination()
    {
        var f = new NavFixture([new(0, 0, 30)]);
        var s = f.Spawn(Vector3.Zero);
        f.Step(30);
        s.SendMessage("golden_shot_stop_navmesh_agent");
        // Taken right after the message with no step between, and compared exactly below, so the
        // soldier may not drift even one frame.
        var at = s.Transform.Position;
        f.Seconds(1f);
        Assert.Equal(at, s.Transform.Position);
        Assert.False(s.GetComponent<NavMeshAgent>()!.HasPath);
    }
}
