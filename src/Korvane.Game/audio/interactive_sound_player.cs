using System.Collections;
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>
/// The mission's radio voice and battle effects, on the object tagged "interactive_sound".
/// Components send it a cue with no argument ("play_head_shot", "barrel_shot_sound", …); each
/// cue does nothing at all while the sound level is 0 or less. "Direct" cues play at once over
/// whatever sounds; the "queued" ones wait for the line that plays (one place in the queue).
/// A random pick from an empty list plays nothing. Every voice line shows its subtitle on the
/// HUD's <see cref="radio_subtitles"/> when there is one.
/// A designer sets the clips and clip lists; the object's audio source plays them.
/// </summary>
public class interactive_sound_player : Component
{
    [Transient] public AudioSource? audio_player;
    public AudioClip?[]? mans_left;
    public AudioClip?[]? golden_bullet;
    public AudioClip? head_shot;
    public AudioClip?[]? kill_them_all;
    public AudioClip? looser;
    public AudioClip?[]? mission_accom;
    public AudioClip? open_fire, random_military_sound, request_air_support, shoot_for_head, try_again, try_some_time, under_heavy_fire, you_are_notgood, you_not_forjob;
    public AudioClip?[]? you_are_spotted, generic_mission_fail;
    public AudioClip? spotted_sound;
    public AudioClip?[]? wave_sounds;
    public AudioClip? fire_sound;
    public float generic_vol = 0.8f;
    [Transient] public bool is_queued;
    [Transient] public AudioClip? queued_clip, current_clip;
    public AudioClip? barrel_blast, building_blast, wood_hit;
    [Transient] public GameObject? main_menu_music;
    public AudioClip? player_bullet_hit, player_blast_hit;
    [Transient] public int temp;

    [Transient] public radio_subtitles? subtitles;

    static bool sound_off => GameManager1.sound_volume <= 0f;

    protected override void Awake() => Tag = Tags.interactive_sound;

    protected override void Start()
    {
        audio_player = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        main_menu_music = FindWithTag(Tags.ingame_music);
        subtitles = FindWithTag(Tags.radio_subtitles)?.GetComponent<radio_subtitles>();
    }

    // ---- direct cues ----

    public void play_head_shot() => direct(head_shot, 1f);

    public void play_golden_shot()
    {
        if (sound_off || (audio_player != null && audio_player.IsPlaying)) return;
        direct(pick(golden_bullet), generic_vol);
    }

    public void play_kill_them_all() => direct(pick(kill_them_all), generic_vol);
    public void play_kill_em_all() => direct(pick(kill_them_all), generic_vol);
    public void play_wave_sound() => direct(pick(wave_sounds), generic_vol);
    public void play_you_spotted() => direct(pick(you_are_spotted), generic_vol);
    public void play_generic_mission_fail() => direct(pick(generic_mission_fail), generic_vol);
    public void play_request_air_support() => direct(request_air_support, 1f);
    public void player_hit() => direct(player_bullet_hit, 1f);
    public void play_blast_shot() => direct(player_blast_hit, 1f);
    public void barrel_shot_sound() => direct(barrel_blast, 1f);
    public void building_blast_sound() => direct(building_blast, 1f);
    public void wood_hit_sound() => direct(wood_hit, 1f);
    public void play_looser() => direct(looser, 1f);
    public void play_random_military_sound() => direct(random_military_sound, 1f);
    public void play_under_heavyfire() => direct(under_heavy_fire, 1f);

    /// <summary>The music goes silent under the line and comes back, after the clip's length, at the saved music level.</summary>
    public void play_mission_accomplished()
    {
        if (sound_off) return;
        var clip = pick(mission_accom);
        if (clip == null) return;
        duck_music(true);
        direct(clip, 1f);
        StartRoutine(restore_music(clip.Length));
    }

    IEnumerator restore_music(float after)
    {
        // Sounds keep real time, so the music returns when the line has been heard, slow motion or not.
        yield return new WaitForSecondsRealtime(after);
        duck_music(false);
    }

    void duck_music(bool ducked)
    {
        if (main_menu_music == null) return;
        // The music object's own settings step would undo a bare volume change on the next frame.
        if (main_menu_music.GetComponent<AudioPause1>() is { } pause) pause.ducked = ducked;
        if (main_menu_music.GetComponent<AudioSource>() is { } music)
            music.Volume = ducked ? 0f : AudioPause1.saved_level(music: true);
    }

    /// <summary>Every second call sounds, at a random level: distant fire, not every shot.</summary>
    public void play_fire_sound()
    {
        if (sound_off) return;
        float volume = Random.Range(0.01f, 0.5f);
        if (temp == 0) { temp = 1; return; }
        play(fire_sound, volume);
        temp = 0;
    }

    public void play_mans_left(int n)
    {
        if (sound_off) return;
        if (mans_left != null && n >= 0 && n < mans_left.Length && mans_left[n] != null) play(mans_left[n], generic_vol);
        else GameLog.Info("check mans left array! there is a problem");
    }

    // ---- queued cues ----

    public void play_open_fire() => generic_player(open_fire);
    public void play_shoot_for_head() => generic_player(shoot_for_head);
    public void play_try_again() => generic_player(try_again);
    public void try_some_othertime() => generic_player(try_some_time);
    public void play_youare_notgood() => generic_player(you_are_notgood);
    public void play_youare_notforjob() => generic_player(you_not_forjob);

    public void play_spotted_sound()
    {
        generic_player(spotted_sound);
        direct(spotted_sound, 1f);
    }

    /// <summary>
    /// The voice queue: a line plays at once unless another plays and none waits; then it waits
    /// the whole length of the playing line (not what is left of it). While one waits, further
    /// lines play at once.
    /// </summary>
    void generic_player(AudioClip? c)
    {
        if (sound_off || c == null) return;
        if (current_clip == null || audio_player == null || !audio_player.IsPlaying || is_queued)
        {
            current_clip = c;
            play(c, generic_vol);
            return;
        }
        is_queued = true;
        queued_clip = c;
        StartRoutine(play_queued(current_clip.Length));
    }

    IEnumerator play_queued(float wait)
    {
        yield return new WaitForSecondsRealtime(wait);
        // The level is not tested again: a line that was waiting still plays.
        is_queued = false;
        current_clip = queued_clip;
        play(current_clip, generic_vol);
    }

    // ---- playing ----

    void direct(AudioClip? clip, float volume)
    {
        if (sound_off) return;
        play(clip, volume);
    }

    void play(AudioClip? clip, float volume)
    {
        if (clip == null || audio_player == null) return;
        audio_player.PlayOneShot(clip, volume);
        subtitles?.show(clip);
    }

    /// <summary>A uniform pick from the list; null (nothing plays) when the list is empty or missing.</summary>
    AudioClip? pick(AudioClip?[]? list) => list == null || list.Length == 0 ? null : list[Random.Range(0, list.Length)];
}
