/*
 * Checks that a message which needs a receiver logs exactly one line when nobody handles it. Each
 * test announces the expected errors to the scene's log, strips the handlers from the scene,
 * triggers the send and counts the lines in a sink of its own. That sink is added after the setup,
 * so earlier lines do not count.
 */
using Korvane.Engine;
using Korvane.Game;
using Korvane.Game.Tests.Waves;
using Korvane.Game.Tests.Weapon;

namespace Korvane.Game.Tests.Mission;

/// <summary>Sends that need a receiver log a scene error when the scene gives them none.</summary>
public class RequiredReceiverTests
{
    [Fact]
    public void A_wave_release_to_a_player_and_sound_object_without_handlers_logs_each_missing_receiver()
    {
        var rig = new WaveRig(waves: 2).Attach();
        rig.Log.ExpectErrors();
        var sink = new MemoryLogSink();
        rig.World.Log.AddSink(sink);
        rig.World.Destroy(rig.Player);
        rig.World.CreateObject("sounds").Tag = "interactive_sound";
        rig.World.Run(1);

        rig.Waves.enable_next_wave();

        foreach (var message in new[] { "move_to_next_point", "increase_speed", "play_wave_sound" })
            Assert.Equal(1, sink.Count(Messenger.NoReceiverLine(message)));
    }

    [Theory]
    [InlineData(1, "disbale_out_of_rocket")]
    [InlineData(4, "update_rocket_value")]
    public void A_gun_whose_HUD_object_has_no_screen_controller_logs_the_missing_receiver(int weapon, string message)
    {
        var f = new GunFixture(weapon: weapon);
        f.Log.Expect(Messenger.NoReceiverLine(message));
        // The gun finds its HUD by tag, so moving the tag to an object without components leaves
        // the messages unanswered.
        f.Hud.Tag = "Untagged";
        f.World.CreateObject("bare_hud").Tag = "ingamegui";
        var sink = new MemoryLogSink();
        f.World.Log.AddSink(sink);
        var gun = f.Holder.CurrentGun!.GameObject;

        // Switching the gun off and on makes it address the HUD again.
        gun.SetActive(false);
        gun.SetActive(true);

        Assert.Equal(1, sink.Count(Messenger.NoReceiverLine(message)));
    }
}
