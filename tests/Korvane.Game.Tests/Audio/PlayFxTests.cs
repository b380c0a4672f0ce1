using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Game.Tests.Audio;

public class PlayFxTests
{
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0f, false)]
    public void A_button_click_reaches_the_camera_and_sounds_only_while_sound_is_on(float level, bool heard)
    {
        var scene = new TestScene(seed: 1, content: true);
        GameManager1.sound_volume = level;
        var log = scene.Log;
        var world = scene.World;
        var cam = world.CreateObject("MainCamera");
        cam.Tag = "MainCamera";
        var fx = cam.AddComponent<play_fx>();
        fx.click_sound = new AudioClip("click", 0.2f);
        world.Step(1f / 60f);
        cam.SendMessage("play_click_sound");
        Assert.Equal(heard, cam.GetComponent<AudioSource>()!.IsPlaying);
        world.Run(20);
        Assert.False(cam.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Empty(log.Errors);
    }
}
