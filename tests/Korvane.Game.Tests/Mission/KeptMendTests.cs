/*
 * Pins three behaviours of the mission: pause is ignored before and after play, mouse look stays
 * enabled when the player mover has no route, and a wave put on show gets soldiers in its towers.
 * The first two tests build a MissionRig and the third a WaveRig. Each sets its objects up, drives
 * the world a few frames and then reads component state.
 */
using Korvane.Engine;
using Korvane.Game;
using Korvane.Game.Tests.Waves;

namespace Korvane.Game.Tests.Mission;

/// <summary>Behaviours kept beyond the letter of the design because a player needs them.</summary>
public class KeptMendTests
{
    // Paused behind the start panel or on the end screen, resume would start time and play again.
    [Theory]
    [InlineData(-1, 0f)]
    [InlineData(2, 1f)]
    public void Pause_does_nothing_outside_play(int mode, float time_scale)
    {
        var rig = new MissionRig().WithHud().WithPlayer();
        rig.Step(1);
        rig.Gui.Mode = mode;
        rig.World.Time.TimeScale = time_scale;

        rig.Gui.pause_pressed();

        Assert.Equal(mode, rig.Gui.Mode);
        Assert.Equal(time_scale, rig.World.Time.TimeScale);
        Assert.False(rig.Gui.pause_panel!.ActiveSelf);
    }

    [Fact]
    public void Without_a_route_the_look_stays_on()
    {
        var rig = new MissionRig().WithPlayer();
        var look = rig.Player.AddComponent<MouseLook>();
        rig.Player.AddComponent<Player_move_assult>();
        rig.Step(5);
        Assert.True(look.Enabled);
    }

    [Fact]
    public void A_wave_a_ride_shows_has_its_towers_manned()
    {
        var rig = new WaveRig(waves: 1);
        var tower = MissionRig.Child(rig.Waves.wave[0]!, "tower");
        tower.Tag = "wood";
        var controller = tower.AddComponent<heli_controller>();
        MissionRig.Child(tower, "place").Tag = "enemy_soldier";
        rig.Waves.enemyInTower = new GameObject("in_tower") { Tag = "enemy_soldier" };
        // The tower, its placeholder and the soldier template must be in place before this, as
        // attaching brings the wave objects into the world.
        rig.Attach();

        rig.Waves.show_enemy();
        rig.World.Run(1);

        // One entry in the list and no "place" child left: the soldier has replaced the
        // placeholder, not joined it.
        var manned = Assert.Single(controller.enemy_in_tower);
        Assert.NotNull(manned);
        Assert.Null(tower.Transform.Find("place"));
    }
}
