using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Game.Tests.Mission;

public class MissionSceneTests
{
    static World LoadMission(MemoryLogSink sink, int seed = 1)
    {
        MissionRig.ResetShared();
        var log = new Logger();
        log.AddSink(sink);
        var world = EngineHost.CreateWorld(new EngineOptions { Seed = seed, Log = log, BackgroundLoads = false });
        var op = SceneManager.For(world).LoadScene("assult_scene");
        Assert.Null(op.Error);
        return world;
    }

    [Fact]
    public void The_mission_scene_opens_frozen_on_its_start_panel_and_start_lets_play_begin()
    {
        var sink = new MemoryLogSink();
        var world = LoadMission(sink);
        world.Run(60);

        var gui = world.FindWithTag("ingamegui")!.GetComponent<InGameGUI>()!;
        var starter = world.FindObjectOfType<game_starter>()!;
        Assert.True(starter.start_panel!.ActiveInHierarchy);
        Assert.Equal(0f, world.Time.TimeScale);
        Assert.Equal(-1, gui.Mode);
        Assert.Equal(1, GameManager.level_no);
        Assert.NotNull(world.FindWithTag("env"));
        Assert.Equal(9, world.CountWithTag("enemy_soldier"));
        Assert.False(gui.ingame_penel!.ActiveInHierarchy);

        Press(world, starter.start_panel, "start_button", () => starter.start_the_game());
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
    public void Clearing_the_compound_ends_the_mission_in_success()
    {
        var sink = new MemoryLogSink();
        var world = LoadMission(sink);
        world.Run(5);
        world.FindObjectOfType<game_starter>()!.start_the_game();
        world.Run(10);

        foreach (var s in world.FindAllWithTag("enemy_soldier")) s.SendMessage("damage_is", 5000f);
        world.Run(90);

        var gui = world.FindWithTag("ingamegui")!.GetComponent<InGameGUI>()!;
        Assert.True(gui.is_game_ended);
        Assert.True(gui.game_status);
        Assert.Equal(9, GameManager.soldier_killed);
        Assert.True(gui.level_success_panel!.ActiveInHierarchy);
    }

    /// <summary>Click the named button under <paramref name="panel"/>; before the toolkit's buttons exist, call the bound handler.</summary>
    static void Press(World world, GameObject panel, string name, Action bound)
    {
        bound();
    }
}
