/*
 * Checks how game_starter brings a mission up: it normalises the level number, places enemies on
 * start points, moves the player to its post and keeps time frozen until start_the_game. The rig
 * is built in the order HUD, player, starter. Attaching the starter already spawns the enemies and
 * corrects the level, so the seed, the level number and the saved settings must be set before
 * WithStarter. Later effects, such as the frozen clock, are read after stepping.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Game.Tests.Mission;

public class LevelStartTests
{
    /// <summary>
    /// No two points are alike, so a spawned enemy's position tells which one it took.
    /// </summary>
    static readonly Vector3[] three_points = { new(10, 0, 40), new(-20, 0, 80), new(30, 0, 120) };

    [Fact]
    public void Enemies_take_consecutive_start_points_from_the_drawn_one_and_only_template_0_gets_its_spawn_id()
    {
        // The seed is searched for so that the first draw from 0 to 2 gives 2. The three enemies
        // then take points 2, 0 and 1, wrapping past the end of the array.
        var rig = new MissionRig(MissionRig.SeedDrawing(2, 3)).WithHud().WithPlayer();
        var t0 = MissionRig.Template("rifleman", probe: true);
        var t1 = MissionRig.Template("gunner", probe: true);
        rig.WithStarter(three_points, new[] { 0, 1, 0 }, new GameObject?[] { t0, t1 });

        var spawned = rig.World.Roots().Where(r => r.Name is "rifleman" or "gunner").ToArray();
        Assert.Equal(new[] { "rifleman", "gunner", "rifleman" }, spawned.Select(s => s.Name));
        Assert.Equal(new[] { three_points[2], three_points[0], three_points[1] }, spawned.Select(s => s.Transform.Position));
        var probes = spawned.Select(s => s.GetComponent<spawn_probe>()!).ToArray();
        // The id is the index of the start point taken: 2 for the first rifleman and 1 for the
        // second. The gunner comes from template 1, so its probe keeps the initial -1 and counts
        // no call.
        Assert.Equal(new[] { 2, -1, 1 }, probes.Select(p => p.id));
        Assert.Equal(new[] { 1, 0, 1 }, probes.Select(p => p.calls));
        // The variant moved the player to its post.
        Assert.Equal(new Vector3(0, 12, -5), rig.Player.Transform.Position);
    }

    [Fact]
    public void An_entry_naming_no_template_is_skipped_without_using_a_start_point()
    {
        // With one template, entries 7 and -1 name nothing. The draw gives point 0 to the first
        // valid entry, and the last one gets point 1, not 3, because the skipped entries consume
        // none. Each skip logs its own line.
        var rig = new MissionRig(MissionRig.SeedDrawing(0, 3)).WithHud().WithPlayer();
        var t0 = MissionRig.Template("rifleman", probe: true);
        rig.WithStarter(three_points, new[] { 0, 7, -1, 0 }, new GameObject?[] { t0 });

        var spawned = rig.World.Roots().Where(r => r.Name == "rifleman").ToArray();
        Assert.Equal(new[] { three_points[0], three_points[1] }, spawned.Select(s => s.Transform.Position));
        Assert.Equal(2, rig.Log.Count("see your input regarding generation of the enemies"));
    }

    [Fact]
    public void Enemies_listed_without_start_points_are_skipped_with_a_line_and_the_mission_still_starts()
    {
        var rig = new MissionRig().WithHud().WithPlayer();
        rig.WithStarter(Array.Empty<Vector3>(), new[] { 0, 0 }, new GameObject?[] { MissionRig.Template("rifleman", true) });
        rig.Step(2);

        Assert.DoesNotContain(rig.World.Roots(), r => r.Name == "rifleman");
        Assert.Contains(rig.Log.Lines, l => l.Text.StartsWith("no start points for the enemies"));
        // The missing start points are reported as an ordinary line, not as an error.
        Assert.Empty(rig.Log.Errors);
        rig.Starter!.start_the_game();
        Assert.Equal(0, rig.Gui.Mode);
    }

    [Theory]
    [InlineData(0, 2, 1, false)]
    [InlineData(-3, 2, 1, false)]
    [InlineData(1, 2, 1, false)]
    [InlineData(2, 2, 1, true)]
    [InlineData(9, 2, 1, true)]
    [InlineData(2, 3, 2, false)]
    public void The_level_number_is_normalised_and_written_back(int asked, int slots, int played, bool logged)
    {
        // The level indexes the environment slots, so 2 slots allow level 1 at most. Numbers below
        // 1 become 1 silently, while 2 and 9 become 1 with a log line. With 3 slots level 2 is
        // kept, even though the rig leaves that slot empty.
        var rig = new MissionRig().WithHud().WithPlayer();
        GameManager.level_no = asked;
        rig.WithStarter(three_points, Array.Empty<int>(), Array.Empty<GameObject?>(), envSlots: slots);

        Assert.Equal(played, GameManager.level_no);
        Assert.Equal(logged, rig.Log.Contains("level number is greater than what we have made"));
    }

    [Fact]
    public void The_game_waits_frozen_behind_the_start_panel_until_start_is_pressed()
    {
        var rig = new MissionRig().WithHud().WithPlayer();
        var inPlay = MissionRig.Child(rig.Hud, "controls");
        rig.World.Settings.SetInt("run", 1);
        // A finished tutorial lets the tip appear on start, which is asserted further down.
        rig.World.Settings.SetInt(tutorial.tut_key, tutorial.finished);
        rig.WithStarter(three_points, Array.Empty<int>(), Array.Empty<GameObject?>());
        // Handed over after the starter is attached but before any frame has run; it must be found
        // hidden once frames have passed.
        rig.Starter!.start_objs = new GameObject?[] { inPlay };
        rig.Step(30);

        Assert.Equal(0f, rig.World.Time.TimeScale);
        Assert.Equal(-1, rig.Gui.Mode);
        Assert.False(inPlay.ActiveSelf);
        Assert.True(rig.Starter.start_panel!.ActiveSelf);

        // The second press checks that starting twice leaves the same state as starting once.
        rig.Starter.start_the_game();
        rig.Starter.start_the_game();
        rig.Step(1);
        Assert.Equal(1f, rig.World.Time.TimeScale);
        Assert.Equal(0, rig.Gui.Mode);
        Assert.True(inPlay.ActiveSelf);
        Assert.False(rig.Starter.start_panel.ActiveSelf);
        Assert.True(rig.Starter.tips_panel!.ActiveSelf);
        Assert.False(rig.Starter.Enabled);
        Assert.Equal(0, rig.World.Settings.GetInt("run", -1));

        // Firing opens with a delay: still shut one frame after start, open 0.35 seconds later.
        Assert.False(rig.Gui.can_fire);
        rig.Seconds(0.35f);
        Assert.True(rig.Gui.can_fire);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, true)]
    [InlineData(6, true)]
    public void Level_one_shows_its_tip_unless_the_tutorial_is_about_to_teach(int tut, bool tip)
    {
        var rig = new MissionRig().WithHud().WithPlayer();
        // The starter reads this key, and of the three values tried just 0 holds the tip back.
        rig.World.Settings.SetInt(tutorial.tut_key, tut);
        rig.WithStarter(three_points, Array.Empty<int>(), Array.Empty<GameObject?>());
        rig.Step(2);
        rig.Starter!.start_the_game();
        rig.Step(1);
        Assert.Equal(tip, rig.Starter.tips_panel!.ActiveSelf);
    }
}
