using Korvane.Engine;
using Korvane.Game;
using Korvane.Game.Tests.Hud;
using Korvane.Game.Tests.Mission;

namespace Korvane.Game.Tests.Weapon;

/// <summary>Zooming in the mission, gun by gun, as the player sees it.</summary>
public class ZoomSightTests
{
    [Theory]
    // weapon, the scope control shown, the sight picture while zoomed (null: no zoom)
    [InlineData(1, true, ScopeStyle.Sight)]
    [InlineData(2, true, ScopeStyle.Sight)]
    [InlineData(3, true, ScopeStyle.Scope)]
    [InlineData(4, false, null)]
    public void Every_gun_that_zooms_keeps_its_scope_control_and_shows_where_the_shot_goes(int weapon, bool control, ScopeStyle? sight)
    {
        var world = EngineHost.CreateWorld(new EngineOptions { Seed = 1, BackgroundLoads = false });
        world.Settings.SetInt("weapon_sel_1", weapon);
        world.Settings.SetInt("rocket_count", 3);
        // Past level 1's tutorial, which would hide the controls one by one.
        world.Settings.SetInt("tut", tutorial.finished);
        Assert.Null(world.GetOrAddSystem<SceneManager>().LoadScene("assult_scene").Error);
        world.Run(3);
        Touches.Tap(world, world.Find("start_button")!);
        world.Run(30);
        var gun = world.FindWithTag("Player")!.GetComponent<GunHanddle>()!.CurrentGun!;
        Assert.Equal(control, gun.zoom_btn!.ActiveInHierarchy);

        Touches.TapKey(world, Key.Z);
        world.Run(10);
        var overlay = ScreenOverlay.Of(world).ActiveScope(out bool shown);
        if (sight == null)
        {
            Assert.False(shown);
            return;
        }
        Assert.True(Gun.Zooming);
        Assert.True(shown, "zoomed with no sight picture");
        Assert.Equal(sight, overlay!.Style);
        Assert.True(world.Find("zoom_button") is { } b && b.ActiveInHierarchy, "the scope control went away while zoomed");
        Assert.True(world.FindWithTag("MainCamera")!.GetComponent<Camera>()!.FieldOfView < 40f);

        // The sight's mark tells when the centre is over an enemy, as the crosshair does.
        gun.aim_on_enemy = true;
        world.Run(1);
        Assert.Equal(gun.aim_on_enemy, overlay.OnTarget);

        Touches.TapKey(world, Key.Z);
        world.Run(5);
        ScreenOverlay.Of(world).ActiveScope(out shown);
        Assert.False(shown);
        Assert.True(gun.non_zoom_panel!.ActiveInHierarchy, "the crosshair did not come back");
    }
}
