using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The mission camera's interface clicks and alerts. Each cue plays its clip once on the
/// camera's audio source and is silent while the sound level is 0 or less; a random pick from
/// an empty list plays nothing. A designer sets the clips; voice lines among them show their
/// subtitles on the HUD's <see cref="radio_subtitles"/>.
/// </summary>
public class PlayFX : Component
{
    public AudioClip? click, air_strike_sound, request_air_strike, open_fire, mission_accomplish, under_heavy_fire;
    public AudioClip?[]? player_killed;
    public AudioClip? play_sound;
    [Transient] public AudioSource? source;
    [Transient] public radio_subtitles? subtitles;

    protected override void Awake() => source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();

    protected override void Start() => subtitles = FindWithTag(Tags.radio_subtitles)?.GetComponent<radio_subtitles>();

    public void Click() => play(click, 0.3f);
    public void play_btn_pressed() => play(play_sound, 0.3f);
    public void play_request_air_strike() => play(request_air_strike, 1f);
    public void play_air_strike_sound() => play(air_strike_sound, 1f);
    public void play_open_fire_sound() => play(open_fire, 1f);
    public void play_mission_accomplish_sound() => play(mission_accomplish, 1f);
    public void play_under_heavy_fire() => play(under_heavy_fire, 1f);

    public void play_player_killed_sound()
    {
        if (player_killed == null || player_killed.Length == 0) return;
        play(player_killed[Random.Range(0, player_killed.Length)], 1f);
    }

    void play(AudioClip? clip, float volume)
    {
        if (GameManager1.sound_volume <= 0f || clip == null || source == null) return;
        source.PlayOneShot(clip, volume);
        subtitles?.show(clip);
    }
}
