using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The kill cam's sounds. The player is detached at start so the hit outlives the bullet; every
/// sound is silent while the sound level is 0 (as every other cue), the manager's switch is off
/// or the saved "Sound" is "yes". Designer fields: the three clips, audio_player.
/// </summary>
public class golden_bullet_sounds : Component
{
    public AudioClip? bullet_fire_sound, bullet_moving_sound, bullet_hit_sound;
    public AudioSource? audio_player;

    protected override void Start()
    {
        if (audio_player != null && audio_player.Transform != Transform) audio_player.Transform.SetParent(null, true);
    }

    static bool may_play() =>
        bullet_manager.Instance.is_sound_on && Prefs.GetString("Sound") != "yes" && GameManager1.sound_volume > 0f;

    public void play_fire_sound() => play(bullet_fire_sound);
    public void play_moving_sound() => play(bullet_moving_sound);

    public void play_hit_sound()
    {
        if (audio_player == null) return;
        if (may_play())
        {
            if (audio_player.Loop) audio_player.Stop();
            play(bullet_hit_sound);
        }
        if (bullet_manager.Instance.is_sound_on && audio_player.Transform != Transform) Destroy(audio_player.GameObject, 0.5f);
    }

    public void set_looping(bool loop) { if (audio_player != null) audio_player.Loop = loop; }

    void play(AudioClip? clip)
    {
        if (clip == null || audio_player == null || !may_play()) return;
        audio_player.PlayOneShot(clip, GameManager1.sound_volume);
    }
}
