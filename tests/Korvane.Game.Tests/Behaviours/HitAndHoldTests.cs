/*
 * Checks what makes soldiers pause and resume: the player running between posts, a hit taken while
 * running, and a gap in a patrol route. Tests spawn soldiers through FightFixture, send or call
 * damage, then step the world and watch bullet counts, the is_running flag and animator state
 * names. Player_move_assult.is_running is static, so a test can flip it directly without moving
 * the player. The frame-rate test steps the world itself, with its own frame length, instead of
 * using the fixture's Step.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Game.Tests.Behaviours;

public class HitAndHoldTests
{
    static readonly Vector3 Start = new(0, 0, 34);

    [Fact]
    public void Tower_soldiers_hold_their_fire_while_the_player_runs_between_posts_and_others_keep_firing()
    {
        var f = new FightFixture();
        // A route whose one leg is long enough to last the whole test.
        var route = f.World.CreateObject("player_move_points");
        // The route and its post are complete before the player gets its moving component, so the
        // route is there from that component's first frame.
        route.Tag = "player_move_points";
        var far = f.World.CreateObject("post_1", route.Transform);
        far.Transform.Position = new Vector3(0, 0, -200);
        f.Player.AddComponent<Player_move_assult>();
        var tower = f.Spawn("soldier_tower", new Vector3(10, 6, 40));
        var wave = f.Spawn("soldier_wave", Start);
        var tower_attack = tower.GetComponent<enemy_attacking_tower>()!;
        var wave_attack = wave.GetComponent<enemy_attacking_wave>()!;

        f.Seconds(8f);

        Assert.True(Player_move_assult.is_running);
        // The wave soldier is the control: it fires during the same eight seconds, so the tower's
        // silence comes from the player's run and not from a fight that never started.
        Assert.Equal(0, tower_attack.bullet_count);
        Assert.True(wave_attack.bullet_count > 0);

        // At the post the tower opens fire.
        Player_move_assult.is_running = false;
        Assert.True(f.RunUntil(() => tower_attack.bullet_count > 0, 8f));
    }

    // A hit while running waits on "hit_state" (0.6 s long): at 10 frames a second it lasts fewer
    // frames than a burst counts, and the soldier must still run on when it ends.
    [Theory]
    [InlineData(60)]
    [InlineData(10)]
    public void A_hit_while_running_plays_once_and_the_soldier_runs_on_at_any_frame_rate(int fps)
    {
        var log = new MemoryLogSink();
        // The attack point lies about 34 units from the start, which keeps the soldier running
        // long enough to be hit on the way.
        var f = new FightFixture(attack_point: new Vector3(-4, 0, 0));
        f.World.Log.AddSink(log);
        var soldier = f.Spawn("soldier_patrol", Start);
        f.Step(2);
        soldier.SendMessage("start_shooting");
        var attack = soldier.GetComponent<enemy_attacking_1>()!;
        float frame = 1f / fps;
        // Waits at most fps frames, which is one second at either rate.
        for (int i = 0; i < fps && !attack.is_running; i++) f.World.Step(frame);
        Assert.True(attack.is_running);
        for (int i = 0; i < fps / 2; i++) f.World.Step(frame);

        soldier.SendMessage("damage_is", 1f);
        Assert.False(attack.is_running);
        int hit_frames = 0, frames = 0;
        // The cap of three seconds' worth of frames ends the loop if the soldier never runs on;
        // the next assertion then fails instead of the test hanging.
        while (!attack.is_running && frames < 3 * fps)
        {
            f.World.Step(frame);
            frames++;
            if (FightFixture.State(soldier) == "hit_state") hit_frames++;
        }

        Assert.True(attack.is_running);
        // The 0.6 s hit takes about 36 frames at 60 a second but only 6 at 10, so the bounds are
        // in seconds. A second playing would bring the hit time to about 1.2 s, over the 0.8 limit
        // below.
        Assert.InRange(frames * frame, 0.5f, 1.2f);
        Assert.InRange(hit_frames * frame, 0.4f, 0.8f); // played once, not replayed
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("stopped waiting"));
    }

    // The bullet calls the health directly for "body" colliders; a message to the root is the
    // other way in. Both give the same reaction.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_hit_gives_the_same_reaction_whether_sent_or_called(bool direct_call, bool attacking)
    {
        var f = new FightFixture(attack_point: new Vector3(-4, 0, 0));
        var soldier = f.Spawn("soldier_patrol", Start);
        var walk = soldier.GetComponent<enemy_movement2>()!;
        var attack = soldier.GetComponent<enemy_attacking_1>()!;
        if (attacking)
        {
            f.Step(2);
            soldier.SendMessage("start_shooting");
            Assert.True(f.RunUntil(() => attack.is_running, 1f));
        }
        else Assert.True(f.RunUntil(() => walk.is_normal_moving, 1f));
        // Ten frames on, the soldier is under way in either mode when the hit lands.
        f.Step(10);

        if (direct_call) soldier.GetComponent<enemy_damage>()!.damage_is(1f);
        else soldier.SendMessage("damage_is", 1f);

        // Checked before any frame runs, so both ways in must take effect at once; the animator
        // reaches the hit state only later.
        if (attacking) Assert.False(attack.is_running);
        else Assert.True(walk.is_hitted);
        Assert.True(f.RunUntil(() => FightFixture.State(soldier) == "hit_state", 1f));
    }

    [Fact]
    public void A_route_with_an_unset_entry_is_walked_past_it()
    {
        var f = new FightFixture();
        // The entry is cleared before the soldier is spawned, so it meets the gap from its first
        // lap.
        f.World.Find("route_0")!.GetComponent<class_of_trans>()!.trasn[1] = null;
        var soldier = f.Spawn("soldier_patrol", Start);
        var walk = soldier.GetComponent<enemy_movement2>()!;

        var reached = new List<int>();
        Assert.True(f.RunUntil(() =>
        {
            if (walk.waiting_end_state && walk.current_state_name == "idle_state" && (reached.Count == 0 || reached[^1] != walk.switcher))
                reached.Add(walk.switcher);
            return reached.Count == 4;
        }, 60f));

        // Index 1 is skipped on both laps, and the last point keeps its index 2: the remaining
        // points are not renumbered.
        Assert.Equal([0, 2, 0, 2], reached);
    }
}
