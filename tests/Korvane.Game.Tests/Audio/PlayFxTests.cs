/*
 * Tests the camera's click sound twice: on a bare camera with a made-up clip, and in the shipped
 * scenes with their real set-up. The first class sets the static sound level directly and looks at
 * the AudioSource. The second saves the level in the settings, loads a scene and reads the volume
 * from a recording back end.
 */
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
        // The level is static and may hold a value from an earlier test, so it is set before the
        // camera component is made.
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
        // The clip lasts 0.2 s, which is 12 frames, so after 20 it has ended and must not have
        // looped.
        world.Run(20);
        Assert.False(cam.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Empty(log.Errors);
    }
}

public class ShippedClickTests
{
    // The menu's and the mission's cameras carry the sound level on their sources, so a click
    // sounds at the saved level, not at full volume.
    [Theory]
    [InlineData("main_menu", 0.5f)]
    [InlineData("assult_scene", 0.5f)]
    [InlineData("main_menu", 1f)]
    public void The_click_sounds_at_the_saved_sound_level(string scene, float level)
    {
        var s = new TestScene(seed: 1, content: true);
        var audio = new Korvane.Game.Tests.Weapon.RecordingAudioBackend();
        // Back end and saved level are both in place before the scene loads, so its sources start
        // with them.
        s.World.GetOrAddSystem<AudioSystem>().Backend = audio;
        s.World.Settings.SetFloat("sound_value", level);
        s.World.GetOrAddSystem<SceneManager>().LoadScene(scene);
        s.Step(2);
        s.World.FindWithTag(Tags.MainCamera)!.SendMessage("Click");
        s.Step();
        // Single also fails if one message starts the click twice.
        var click = Assert.Single(audio.started, p => p.Clip == "click");
        Assert.Equal(level, click.Volume, 3);
    }
}
