using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// Applies the player's sound or music setting to its object's audio source: the saved
/// "sound_value" (or "music_value" with <see cref="isMusic"/>) becomes the source's volume and
/// the shared level at creation and before the first frame, and the volume again every frame.
/// The source is muted while its mute switch is on and the level is 0 or less. Put one on every
/// object whose source plays sounds or music.
/// </summary>
public class AudioPause1 : Component
{
    public bool isMusic;
    /// <summary>Set by the cue player while a line plays over the music: the volume stays 0 until it clears.</summary>
    [Transient] public bool ducked;
    [Transient] public AudioSource? source;

    protected override void Awake() => apply_saved();
    protected override void Start() => apply_saved();

    /// <summary>The saved sound level ("sound_value"), or the music level ("music_value"), within 0 to 1.</summary>
    public static float saved_level(bool music) => Math.Clamp(Prefs.GetFloat(music ? "music_value" : "sound_value"), 0f, 1f);

    void apply_saved()
    {
        source ??= GetComponent<AudioSource>();
        float saved = saved_level(isMusic);
        if (source != null) source.Volume = ducked ? 0f : saved;
        if (isMusic) GameManager1.music_volume = saved; else GameManager1.sound_volume = saved;
    }

    protected override void Update()
    {
        if (source == null) return;
        source.Mute = isMusic
            ? GameManager1.isMusicMute && GameManager1.music_volume <= 0f
            : GameManager1.isSoundMute && GameManager1.sound_volume <= 0f;
        // Only the music is ducked under a line; the sound keeps its level.
        source.Volume = isMusic && ducked ? 0f : saved_level(isMusic);
    }
}
