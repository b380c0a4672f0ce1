/*
 * Plays the real mission scene from the content files instead of a rig built in code. LoadMission
 * makes a world with content and loads the scene; each test then runs frames, taps the start
 * button where play is needed, and reads the HUD, the starter and the shared counters. Objects are
 * looked up by tag, name or type after frames have run, because a reload replaces them.
 */
using Korvane.Engine;
using Korvane.Game;
using Korvane.Game.Tests.Hud;

namespace Korvane.Game.Tests.Mission;

public class MissionSceneTests
{
    /// <summary>
    /// A failed load is asserted here, so that it does not surface later as a missing object. No
    /// frame has run yet in the world it returns.
    /// </summary>
    static World LoadMission(out TestLog sink, int seed = 1)
    {
        var scene = new TestScene(seed, content: true);
        var world = scene.World;
        sink = scene.Log;
        var op = world.GetOrAddSystem<SceneManager>().LoadScene("assult_scene");
        Assert.Null(op.Error);
        return world;
    }

    [Fact]
    public void The_mission_scene_opens_frozen_on_its_start_panel_and_start_lets_play_begin()
    {
        var world = LoadMission(out var sink);
        world.Run(60);

        var gui = world.FindWithTag("ingamegui")!.GetComponent<InGameGUI>()!;
        var starter = world.FindObjectOfType<game_starter>()!;
        Assert.True(starter.start_panel!.ActiveInHierarchy);
        Assert.Equal(0f, world.Time.TimeScale);
        Assert.Equal(-1, gui.Mode);
        Assert.Equal(1, GameManager.level_no);
        Assert.NotNull(world.FindWithTag("env"));
        // These are the opening soldiers, present while the game is still frozen.
        Assert.Equal(4, world.CountWithTag("enemy_soldier"));
        Assert.False(gui.ingame_penel!.ActiveInHierarchy);

        Touches.Tap(world, world.Find("start_button")!);
        world.Run(30);

        Assert.Equal(1f, world.Time.TimeScale);
        Assert.Equal(0, gui.Mode);
        Assert.False(starter.start_panel.ActiveInHierarchy);
        Assert.True(gui.ingame_penel.ActiveInHierarchy);
        Assert.True(gui.can_fire);
        // The player stands on the post of level 1.
        Assert.InRange(world.FindWithTag("Player")!.Transform.Position.Y, 7.5f, 9f);
    }

    [Fact]
    public void Every_level_names_its_own_operation_and_task_on_the_start_panel()
    {
        // Operations and tasks of every level go into one set, where Add returns false for a text
        // already present. A repeat fails the test, even if one level's task matched another's
        // operation.
        var seen = new HashSet<string>();
        var world = LoadMission(out _);
        for (int level = 1; level <= 5; level++)
        {
            // The level travels in the referee's shared field into the next load, as the level selection sends it.
            GameManager.level_no = level;
            var op = world.GetOrAddSystem<SceneManager>().LoadScene("assult_scene");
            Assert.Null(op.Error);
            world.Run(3);
            var starter = world.FindObjectOfType<game_starter>()!;
            Assert.Equal(level, GameManager.level_no);
            Assert.Equal("LEVEL " + level, starter.level_show_text!.Value);
            string operation = starter.operation_text!.Value, task = starter.task_text!.Value;
            Assert.StartsWith("OPERATION ", operation);
            Assert.True(task.Length > 10, $"level {level}: no task");
            Assert.True(seen.Add(operation) && seen.Add(task), $"level {level} repeats a briefing: {operation} / {task}");
        }
    }

    [Fact]
    public void Clearing_the_compound_ends_the_mission_in_success()
    {
        var world = LoadMission(out var sink);
        world.Run(5);
        Touches.Tap(world, world.Find("start_button")!);
        world.Run(10);

        // The opening four, then each wave as it comes in (two waves: 3 soldiers, then 3 and a tower of 2).
        for (int i = 0; i < 3; i++)
        {
            // The tag is searched again in each round, since the next wave's soldiers exist only
            // after the run below has brought them in.
            foreach (var s in world.FindAllWithTag("enemy_soldier")) s.SendMessage("damage_is", 5000f);
            world.Run(90);
        }

        var gui = world.FindWithTag("ingamegui")!.GetComponent<InGameGUI>()!;
        Assert.True(gui.is_game_ended);
        Assert.True(gui.game_status);
        // 4 at the opening, 3 in the first wave, then 3 and the 2 in the tower: 12 in all, so each
        // kill must be counted exactly once.
        Assert.Equal(12, GameManager.soldier_killed);
        Assert.True(gui.level_success_panel!.ActiveInHierarchy);
    }
}
