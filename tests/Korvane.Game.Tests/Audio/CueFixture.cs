/*
 * Assembles the sound side of a mission without shipped content, so tests can send cues by message
 * and read what started from Audio. The constructor saves the two levels and installs the
 * recording back end first, then builds music, subtitles, cue player and camera, and runs one
 * frame. Clip names are the link between set-up and assertions: a test recognises a cue by the
 * name recorded in Audio.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Game.Tests.Weapon;

namespace Korvane.Game.Tests.Audio;

/// <summary>
/// The mission's sound objects as the scene sets them up, with clips of known lengths and a
/// back end that notes what starts: the cue player on "interactive_sound", the music on
/// "ingame_music", the camera's two click players and the HUD's subtitles. The saved levels
/// are set before anything is made, as a launch reads them.
/// </summary>
sealed class CueFixture : TestScene
{
    public readonly RecordingAudioBackend Audio = new();
    public readonly GameObject Sound, Music, Camera, Subtitles;
    public readonly interactive_sound_player Player;
    public readonly AudioSource MusicSource;
    public readonly Text SubtitleText;

    /// <summary>
    /// Clips default to 1 s; a length is given where a test depends on it or a shorter sound is
    /// wanted.
    /// </summary>
    public static AudioClip Clip(string name, float seconds = 1f) => new(name, seconds);

    public CueFixture(float sound_value = 0.5f, float music_value = 0.5f, bool empty_lists = false)
    {
        World.Settings.SetFloat("sound_value", sound_value);
        World.Settings.SetFloat("music_value", music_value);
        // Set before any source exists, so the music's first start is recorded too, which is why
        // "calm" appears in the recorded clips of a fresh fixture.
        World.GetOrAddSystem<AudioSystem>().Backend = Audio;
        // With empty_lists the arrays built here are empty, while the single-clip fields keep
        // their clips, so only cues that pick from a list are affected.
        AudioClip[] List(params string[] names) => empty_lists ? [] : names.Select(n => Clip(n)).ToArray();

        Music = World.CreateObject("ingame_music");
        Music.Tag = Tags.ingame_music;
        var calm = Clip("calm", 4f);
        MusicSource = Music.AddComponent<AudioSource>();
        MusicSource.Clip = calm;
        // The source does not start by itself; the music components on the same object are what
        // get it playing.
        MusicSource.PlayOnAwake = false;
        Music.AddComponent<AudioPause1>().isMusic = true;
        var m = Music.AddComponent<ingame_music>();
        m.clip1 = calm;
        m.clip2 = Clip("combat", 4f);

        Subtitles = World.CreateObject("radio_subtitles");
        SubtitleText = Subtitles.AddComponent<Text>();
        var subs = Subtitles.AddComponent<radio_subtitles>();
        // These are separate clip objects from the player's, and "line3" is 1 s here but 3 s
        // there, so a line is matched by clip name and not by instance or length.
        subs.lines = [new subtitle_line { clip = Clip("head"), text = "Head shot!" }, new subtitle_line { clip = Clip("line3"), text = "A long line." }];

        Sound = World.CreateObject("sound");
        Sound.AddComponent<AudioSource>().PlayOnAwake = false;
        Sound.AddComponent<AudioPause1>();
        Player = Sound.AddComponent<interactive_sound_player>();
        Player.head_shot = Clip("head");
        Player.golden_bullet = List("golden");
        Player.kill_them_all = List("kill");
        Player.wave_sounds = List("wave");
        Player.you_are_spotted = List("spotted");
        Player.generic_mission_fail = List("fail");
        // Two seconds long, unlike the other list clips, so a test can look at the music both
        // during the line and after it.
        Player.mission_accom = empty_lists ? [] : [Clip("accom", 2f)];
        // Two entries make 0 and 1 the valid indexes; the men-left test relies on 2 being past the
        // end.
        Player.mans_left = List("left0", "left1");
        Player.request_air_support = Clip("air_support");
        Player.player_bullet_hit = Clip("bullet_hit");
        Player.player_blast_hit = Clip("blast_hit");
        Player.barrel_blast = Clip("barrel");
        Player.building_blast = Clip("building");
        Player.wood_hit = Clip("wood");
        Player.looser = Clip("looser");
        Player.random_military_sound = Clip("military");
        Player.under_heavy_fire = Clip("heavy");
        // Shares its name with the second subtitle line, and its 3 s set the timing in the queue
        // and subtitle tests.
        Player.open_fire = Clip("line3", 3f);
        Player.shoot_for_head = Clip("shoot_head");
        Player.try_again = Clip("try_again");
        Player.try_some_time = Clip("try_some");
        Player.you_are_notgood = Clip("not_good");
        Player.you_not_forjob = Clip("not_for_job");
        Player.spotted_sound = Clip("spotted_alarm");
        Player.fire_sound = Clip("fire", 0.2f);

        Camera = World.CreateObject("MainCamera");
        Camera.Tag = Tags.MainCamera;
        Camera.AddComponent<play_fx>().click_sound = Clip("click", 0.1f);
        var fx = Camera.AddComponent<PlayFX>();
        fx.request_air_strike = Clip("air_strike_request");
        fx.air_strike_sound = Clip("jet");
        fx.open_fire = Clip("open_fire_fx");
        fx.mission_accomplish = Clip("jingle");
        fx.under_heavy_fire = Clip("heavy_fx");
        fx.player_killed = empty_lists ? [] : [Clip("killed")];
        fx.play_sound = Clip("btn");
        // The first frame lets the new components start, so a cue sent straight after construction
        // finds them ready.
        Step();
    }
}
