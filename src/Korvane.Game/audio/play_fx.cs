using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The interface click on the main camera: "play_click_sound" and "Click" play
/// <see cref="click_sound"/> once at full volume. Silent while the sound level is 0 or less.
/// A designer sets the clip; the camera's audio source plays it.
/// </summary>
public class play_fx : Component
{
    public AudioClip? click_sound;
    [Transient] public AudioSource? source;

    protected override void Awake() => source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();

    public void play_click_sound() => play(click_sound, 1f);
    public void Click() => play(click_sound, 1f);

    void play(AudioClip? clip, float volume)
    {
        if (GameManager1.sound_volume <= 0f || clip == null || source == null) return;
        source.PlayOneShot(clip, volume);
    }
}
