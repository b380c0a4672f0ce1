/*
 * Pins down which clip each sound cue starts, when it starts and at what level. Each test builds a
 * CueFixture, sends a cue by its message name to the sound or camera object, moves time on where
 * needed, and reads the recorded clips or the music source. Sound level is kept in the static
 * GameManager1.sound_volume, so building a second fixture changes it for the first as well.
 */
using Korvane.Engine;

namespace Korvane.Game.Tests.Audio;

/// <summary>
/// Message names are plain strings, so renaming a receiving method breaks these tests at run time,
/// not at compile time.
/// </summary>
public class CuePlayerTests
{
    // Every cue the two players answer, with the clip it plays on a fresh fixture.
    public static TheoryData<string, string, string> Cues => new()
    {
        { "sound", "play_head_shot", "head" },
        { "sound", "play_golden_shot", "golden" },
        { "sound", "play_kill_them_all", "kill" },
        { "sound", "play_kill_em_all", "kill" },
        { "sound", "play_wave_sound", "wave" },
        { "sound", "play_you_spotted", "spotted" },
        { "sound", "play_mission_accomplished", "accom" },
        { "sound", "play_generic_mission_fail", "fail" },
        { "sound", "play_request_air_support", "air_support" },
        { "sound", "player_hit", "bullet_hit" },
        { "sound", "play_blast_shot", "blast_hit" },
        { "sound", "barrel_shot_sound", "barrel" },
        { "sound", "building_blast_sound", "building" },
        { "sound", "wood_hit_sound", "wood" },
        { "sound", "play_looser", "looser" },
        { "sound", "play_random_military_sound", "military" },
        { "sound", "play_under_heavyfire", "heavy" },
        { "sound", "play_open_fire", "line3" },
        { "sound", "play_shoot_for_head", "shoot_head" },
        { "sound", "play_try_again", "try_again" },
        { "sound", "try_some_othertime", "try_some" },
        { "sound", "play_youare_notgood", "not_good" },
        { "sound", "play_youare_notforjob", "not_for_job" },
        { "sound", "play_spotted_sound", "spotted_alarm" },
        { "camera", "Click", "click" },
        { "camera", "play_click_sound", "click" },
        { "camera", "play_btn_pressed", "btn" },
        { "camera", "play_request_air_strike", "air_strike_request" },
        { "camera", "play_air_strike_sound", "jet" },
        { "camera", "play_open_fire_sound", "open_fire_fx" },
        { "camera", "play_mission_accomplish_sound", "jingle" },
        { "camera", "play_under_heavy_fire", "heavy_fx" },
        { "camera", "play_player_killed_sound", "killed" },
    };

    [Theory]
    [MemberData(nameof(Cues))]
    public void Every_cue_plays_its_clip_and_nothing_at_all_while_the_saved_sound_level_is_0(string target, string cue, string clip)
    {
        // The audible case is finished and checked before the silent fixture is built, because
        // that one sets the shared sound level to 0.
        var on = new CueFixture(sound_value: 0.5f);
        (target == "sound" ? on.Sound : on.Camera).SendMessage(cue);
        Assert.Contains(clip, on.Audio.Clips);
        Assert.Equal(0.5f, GameManager1.sound_volume);

        var off = new CueFixture(sound_value: 0f);
        Assert.Equal(0f, GameManager1.sound_volume);
        (target == "sound" ? off.Sound : off.Camera).SendMessage(cue);
        // Ten frames give a cue that starts late the chance to show up.
        off.Step(10);
        // The music has its own level, still 0.5 here, so "calm" may start even with sound off and
        // is left out of the check.
        Assert.Empty(off.Audio.Clips.Except(["calm"]));
        Assert.Empty(off.Log.Errors);
    }

    [Theory]
    [InlineData("sound", "play_wave_sound")]
    [InlineData("sound", "play_golden_shot")]
    [InlineData("sound", "play_you_spotted")]
    [InlineData("sound", "play_mission_accomplished")]
    [InlineData("camera", "play_player_killed_sound")]
    public void A_random_pick_from_an_empty_list_plays_nothing(string target, string cue)
    {
        // The single clips are still set, so silence here comes from the empty arrays alone.
        var s = new CueFixture(empty_lists: true);
        (target == "sound" ? s.Sound : s.Camera).SendMessage(cue);
        s.Step(5);
        Assert.Empty(s.Audio.Clips.Except(["calm"]));
        Assert.Equal(0.5f, s.MusicSource.Volume); // an empty mission line leaves the music alone
    }

    [Fact]
    public void Mission_accomplished_silences_the_music_for_the_line_then_restores_the_saved_music_level()
    {
        var s = new CueFixture(music_value: 0.5f);
        Assert.True(s.MusicSource.IsPlaying);
        Assert.Equal(0.5f, s.MusicSource.Volume);
        s.Sound.SendMessage("play_mission_accomplished");
        // At 1.9 s the 2 s line is still running, so the music must still be at 0.
        s.Seconds(1.9f); // the line lasts 2 s
        Assert.Equal(0f, s.MusicSource.Volume);
        s.Seconds(0.2f);
        // Time is now 2.1 s, past the end of the line; 30 more frames, half a second, leave room
        // for the level to come back.
        s.Step(30);
        Assert.Equal(0.5f, s.MusicSource.Volume);
    }

    [Theory]
    [InlineData(2, "combat")]
    [InlineData(5, "combat")]
    [InlineData(1, "calm")]
    public void Change_music_picks_the_calm_track_for_1_and_the_combat_track_for_anything_else(int track, string clip)
    {
        var s = new CueFixture();
        // Playing for a second first moves the track away from 0, so a Time of 0 afterwards shows
        // a restart, even for track 1 where the clip stays the same.
        s.Seconds(1f);
        s.Music.SendMessage("change_music", track);
        Assert.Equal(clip, s.MusicSource.Clip!.AssetName);
        Assert.True(s.MusicSource.IsPlaying);
        Assert.Equal(0f, s.MusicSource.Time, 3); // from the start
    }

    [Fact]
    public void A_queued_line_waits_the_whole_length_of_the_playing_line_and_a_second_one_plays_at_once()
    {
        var s = new CueFixture();
        s.Sound.SendMessage("play_open_fire"); // 3 s
        // The next two cues arrive one second into the 3 s line.
        s.Seconds(1f);
        s.Sound.SendMessage("play_try_again");
        s.Sound.SendMessage("play_shoot_for_head");
        // "try_again" is held back, while "shoot_head" starts over the playing line because one
        // line is already waiting.
        Assert.Equal(["calm", "line3", "shoot_head"], s.Audio.Clips);
        // The wait is the full 3 s counted from the request, not the 2 s left of the line: asked
        // for at 1 s, it is due at 4 s. At 3.9 s it must still be silent, and at 4.1 s it must
        // have started.
        s.Seconds(2.9f);
        Assert.DoesNotContain("try_again", s.Audio.Clips);
        s.Seconds(0.2f);
        Assert.Equal("try_again", s.Audio.Clips[^1]);
    }

    [Fact]
    public void Enemy_fire_sounds_on_every_second_call_at_a_level_up_to_half()
    {
        var s = new CueFixture();
        var heard = new List<int>();
        for (int i = 1; i <= 4; i++)
        {
            // Comparing the count before and after each call shows which calls started the clip,
            // not just how many did.
            int before = s.Audio.Count("fire");
            s.Sound.SendMessage("play_fire_sound");
            if (s.Audio.Count("fire") > before) heard.Add(i);
        }
        Assert.Equal([2, 4], heard);
        // The source carries the sound level (0.5): a draw in [0.01, 0.5] ends up within [0.005, 0.25].
        Assert.All(s.Audio.started.Where(p => p.Clip == "fire"), p => Assert.InRange(p.Volume, 0.005f, 0.25f));
    }

    [Fact]
    public void The_golden_shot_line_is_dropped_while_a_line_plays()
    {
        var s = new CueFixture();
        s.Sound.SendMessage("play_head_shot");
        s.Sound.SendMessage("play_golden_shot");
        Assert.DoesNotContain("golden", s.Audio.Clips);
        // The head shot line lasts 1 s, so by 1.1 s the player is free and the same cue is
        // accepted.
        s.Seconds(1.1f);
        s.Sound.SendMessage("play_golden_shot");
        Assert.Contains("golden", s.Audio.Clips);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Men_left_plays_its_entry_or_logs_the_problem(int n, bool heard)
    {
        // The fixture has entries 0 and 1, so 1 plays "left1", while 2 and -1 fall outside the
        // array. Those two must end in one logged message and not in an exception.
        var s = new CueFixture();
        s.Sound.SendMessage("play_mans_left", n);
        Assert.Equal(heard, s.Audio.Clips.Contains("left1"));
        Assert.Equal(heard ? 0 : 1, s.Log.Count("check mans left array! there is a problem"));
    }
}
