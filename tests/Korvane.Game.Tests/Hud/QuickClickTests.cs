using Korvane.Game.Tests.Promo;
using Korvane.Engine;
using Korvane.Game.Tests.Mission;

namespace Korvane.Game.Tests.Hud;

/// <summary>A press and release that reach the game between two frames still click the button under them.</summary>
public class QuickClickTests
{
    static (World world, InGameGUI gui) Loaded()
    {
        var world = EngineHost.CreateWorld(new EngineOptions { Seed = 1, BackgroundLoads = false });
        Assert.Null(world.GetOrAddSystem<SceneManager>().LoadScene("assult_scene").Error);
        world.Run(3);
        return (world, world.FindWithTag("ingamegui")!.GetComponent<InGameGUI>()!);
    }

    /// <summary>Down and up before the next frame, by a finger or the desktop mouse.</summary>
    static void QuickClick(World world, GameObject button, bool mouse)
    {
        var input = Touches.Input(world);
        var at = Touches.CentreOf(world, button);
        if (mouse) input.MouseDown(at).MouseUp();
        else input.PressFinger(0, at).ReleaseFinger(0);
        world.Run(2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Start_and_resume_take_a_click_within_one_frame(bool mouse)
    {
        var (world, gui) = Loaded();

        QuickClick(world, world.Find("start_button")!, mouse);
        Assert.Equal(0, gui.Mode);
        Assert.Equal(1f, world.Time.TimeScale);

        Touches.Tap(world, world.Find("pause_button")!);
        world.ClosePromo();
        Assert.Equal(1, gui.Mode);
        QuickClick(world, world.Find("resume")!, mouse);
        Assert.Equal(0, gui.Mode);
        Assert.False(gui.pause_panel!.ActiveInHierarchy);
    }
}
