/*
 * Checks that radio subtitles follow the voice lines: shown while a line lasts, hidden by the
 * saved switch, and present for the shipped mission's lines. The first two tests send cues to a
 * CueFixture and read its Text component, where Enabled tells whether a subtitle is visible. The
 * last loads the real mission scene and asks text_for about the clips wired there.
 */
using Korvane.Engine;

namespace Korvane.Game.Tests.Audio;

public class SubtitleTests
{
    [Fact]
    public void A_voice_line_shows_its_text_for_its_length_and_an_effect_shows_nothing()
    {
        var s = new CueFixture();
        s.Sound.SendMessage("barrel_shot_sound");
        Assert.False(s.SubtitleText.Enabled);
        s.Sound.SendMessage("play_open_fire"); // 3 s
        Assert.True(s.SubtitleText.Enabled);
        Assert.Equal("A long line.", s.SubtitleText.Value);
        // The text lasts as long as the played 3 s clip: still visible at 2.9 s, gone at 3.1 s.
        s.Seconds(2.9f);
        Assert.True(s.SubtitleText.Enabled);
        s.Seconds(0.2f);
        Assert.False(s.SubtitleText.Enabled);
    }

    [Fact]
    public void Subtitles_are_on_by_default_and_the_saved_switch_turns_them_off_at_once()
    {
        var s = new CueFixture();
        Assert.True(radio_subtitles.is_on);
        radio_subtitles.set_subtitles_on(false);
        // The switch is set through the type, yet it must reach this world's settings as 0. The
        // fallback of 1 matches the default of on, so a value that was never saved would fail
        // here.
        Assert.Equal(0, s.World.Settings.GetInt(SavedKeys.subtitles_on, 1));
        s.Sound.SendMessage("play_head_shot");
        Assert.False(s.SubtitleText.Enabled);
        radio_subtitles.set_subtitles_on(true);
        // The cue is sent again because the first one was played with subtitles off and left no
        // text to reveal.
        s.Sound.SendMessage("play_head_shot");
        Assert.Equal("Head shot!", s.SubtitleText.Value);
        Assert.True(s.SubtitleText.Enabled);
    }

    [Fact]
    public void Every_voice_line_in_the_shipped_mission_has_a_subtitle()
    {
        var s = new TestScene(seed: 1, content: true);
        s.World.GetOrAddSystem<SceneManager>().LoadScene(SceneNames.mission);
        s.Step();
        var subs = s.World.FindWithTag(Tags.radio_subtitles)!.GetComponent<radio_subtitles>()!;
        var player = s.World.FindWithTag(Tags.interactive_sound)!.GetComponent<interactive_sound_player>()!;
        var fx = s.World.FindWithTag(Tags.MainCamera)!.GetComponent<PlayFX>()!;
        // The voice clips are listed by hand, so a new voice field is checked only once it is
        // added here or to the arrays below.
        var clips = new List<AudioClip?> { player.head_shot, player.looser, player.open_fire, player.random_military_sound, player.request_air_support,
            player.shoot_for_head, player.try_again, player.try_some_time, player.under_heavy_fire, player.you_are_notgood, player.you_not_forjob,
            fx.request_air_strike, fx.open_fire, fx.under_heavy_fire };
        // Each array is flattened into the same list, so every variant of a random line needs its
        // own text.
        foreach (var list in new[] { player.mans_left, player.golden_bullet, player.kill_them_all, player.mission_accom, player.you_are_spotted,
                     player.generic_mission_fail, player.wave_sounds, fx.player_killed })
            clips.AddRange(list!);
        Assert.All(clips, c =>
        {
            // A clip field left unassigned in the scene fails here, before its text is looked up.
            Assert.NotNull(c);
            Assert.False(string.IsNullOrWhiteSpace(subs.text_for(c!)), $"{c} has no subtitle");
        });
        // Effects stay unsubtitled.
        Assert.Null(subs.text_for(player.barrel_blast!));
    }
}
