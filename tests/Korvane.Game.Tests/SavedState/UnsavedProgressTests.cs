using Korvane.Engine;
using Korvane.Game;
using Korvane.Game.Tests.Hud;
using Korvane.Game.Tests.Mission;

namespace Korvane.Game.Tests.SavedState;

/// <summary>A data directory where nothing can be saved: the game tells the player once and plays on.</summary>
public sealed class UnsavedProgressTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("korvane-unsaved-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Theory]
    // The folder goes away after the store opened it: every write fails.
    [InlineData("folder removed")]
    // A directory where the settings file should be: it cannot be read, so nothing is written.
    [InlineData("settings.json is a directory")]
    public void The_first_launch_and_the_mission_play_on_with_one_notice_and_one_log_line(string setup)
    {
        if (setup == "settings.json is a directory") Directory.CreateDirectory(Path.Combine(dir, "settings.json"));
        var sink = new MemoryLogSink();
        var log = new Logger();
        log.AddSink(sink);
        var store = new FileSettingsStore(dir, log);
        if (setup == "folder removed") Directory.Delete(dir, true);
        var world = EngineHost.CreateWorld(new EngineOptions { Seed = 1, Settings = store, Log = log, BackgroundLoads = false });

        // What the window does before its first scene: seed a fresh installation, open the mission.
        FirstLaunch.Seed(world.Settings);
        Assert.Null(world.GetOrAddSystem<SceneManager>().LoadScene("assult_scene").Error);
        world.Run(30);

        // On screen over the start panel, the scene switch notwithstanding.
        var notice = Assert.Single(world.FindObjectsOfType<Korvane.Engine.Device.ScreenNotice>());
        Assert.Contains(dir, notice.GetComponentInChildren<Korvane.Engine.UI.Text>()!.Value);

        var gui = world.FindWithTag("ingamegui")!.GetComponent<InGameGUI>()!;
        Assert.Equal(10, world.Settings.GetInt("total_coins"));
        Assert.NotNull(world.FindWithTag("env"));
        Assert.Equal(4, world.CountWithTag("enemy_soldier"));
        Touches.Tap(world, world.Find("start_button")!);
        world.Run(10);
        Assert.Equal(0, gui.Mode);

        // The opening soldiers, then each wave as it comes in.
        for (int i = 0; i < 3; i++)
        {
            foreach (var s in world.FindAllWithTag("enemy_soldier")) s.SendMessage("damage_is", 5000f);
            world.Run(90);
        }
        Assert.True(gui.is_game_ended && gui.game_status);
        Assert.True(gui.level_success_panel!.ActiveInHierarchy);
        // The reward is kept for the rest of the run.
        Assert.True(world.Settings.GetInt("total_coins") > 10);
        Assert.Equal(2, world.Settings.GetInt("levels_unlocked"));

        Assert.Single(sink.Errors, e => e.Contains(store.FilePath));
        Assert.DoesNotContain(sink.Errors, e => !e.Contains(store.FilePath));
        Assert.Contains(dir, world.GetOrAddSystem<SettingsNotices>().LastShown);
        Assert.Null(world.Settings.TakeNotice());
        Assert.False(File.Exists(store.FilePath), "a settings file was written");
    }
}
