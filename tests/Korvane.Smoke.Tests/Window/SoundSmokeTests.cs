namespace Korvane.Smoke.Tests.Window;

/// <summary>
/// The window's sound, heard through a real (null) audio device: the bot plays a mission
/// while the device's output is recorded, once at the first-launch sound level and once with
/// the saved level at 0. The clips the game ships are looked for in the recording by
/// correlation, so a test can say which sound played, when, and how loud.
/// </summary>
public sealed class SoundSmokeTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("korvane-sound-").FullName;
    readonly PulseSink sink;

    public SoundSmokeTests() => sink = new PulseSink(dir);

    public void Dispose()
    {
        sink.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    float[] PlayMissionAndRecord(string name, string? settingsJson, int frames = 400)
    {
        var data = Directory.CreateDirectory(Path.Combine(dir, name)).FullName;
        if (settingsJson != null) File.WriteAllText(Path.Combine(data, "settings.json"), settingsJson);
        GameProcess.Result? run = null;
        var samples = sink.Record(Path.Combine(dir, name + ".wav"), () =>
            run = GameProcess.Run(GameProcess.Xvfb, ["-a", "-s", "-screen 0 1280x800x24", GameProcess.Dotnet, GameProcess.GameDll,
                "--scene", "assult_scene", "--level", "1", "--bot", "play", "--frames", frames.ToString(),
                "--data-dir", data, "--seed", "1"], sink.ClientEnvironment));
        Assert.True(run!.ExitCode == 0, $"exit {run.ExitCode}; stderr: {run.Stderr}");
        Assert.DoesNotContain("no audio device", run.Stderr);
        Assert.DoesNotContain("ERROR", run.Stderr);
        // The recording covers the whole run: a few seconds at least.
        Assert.True(samples.Length > 2 * PulseSink.Rate, $"only {samples.Length} samples recorded");
        return samples;
    }

    static float[] Clip(string name) =>
        ClipFinder.LoadClip(Path.Combine(Path.GetDirectoryName(GameProcess.GameDll)!, "content", "sounds", name + ".wav"), PulseSink.Rate);

    [Fact]
    public void The_head_shot_voice_sounds_with_the_shot_that_made_it_at_the_guns_level()
    {
        // Seed 1 on level 1: the bot's rifle lands head shots in the first seconds.
        var samples = PlayMissionAndRecord("head_shot", null, frames: 900);
        var heard = new ClipFinder(samples);
        var shots = heard.Find(Clip("rifle_shot"), PulseSink.Rate, 0.25);
        var voice = heard.Find(Clip("radio_head_shot"), PulseSink.Rate, 0.3);
        Assert.True(shots.Count >= 3, $"{shots.Count} rifle shots heard");
        Assert.NotEmpty(voice);
        // The level a shot arrives at: the median over the shots heard cleanly (a shot under
        // other sounds, or slowed by the kill cam, reads a less certain gain).
        var clean = shots.Where(s => s.Correlation >= 0.35).Select(s => s.Gain).Order().ToList();
        Assert.NotEmpty(clean);
        double shotLevel = clean[clean.Count / 2];
        // The line heard most cleanly is weighed: one under other lines, or cut short where a
        // loaded machine's sound server fell behind, reads a less certain gain (seen at 0.6) and
        // may hide its shot (seen once with the whole suite running).
        var line = voice.MaxBy(v => v.Correlation);
        // It is cued in the frame of the shot that hit the head: heard with it, or a few frames
        // late where a loaded machine's window or sound server lags (seen at 38 ms), never before.
        var shot = shots.MinBy(s => Math.Abs(s.Seconds - line.Seconds));
        Assert.True(line.Seconds - shot.Seconds is > -0.03 and < 0.15, $"head-shot line at {line.Seconds:0.000} s, nearest shot at {shot.Seconds:0.000} s");
        // …and, both cued at full volume on sources at the sound level, arrives as loud as the shots.
        Assert.True(line.Gain / shotLevel is > 0.8 and < 1.25, $"head-shot line at {line.Seconds:0.000} s arrives at {line.Gain:0.000}, the shots at {shotLevel:0.000}");
        Assert.InRange(shotLevel, 0.1, 0.6); // the first-launch level, 0.5, through the device
        // A line no cue sends in this mission is nowhere in it: the matches above are not the radio's hiss.
        Assert.True(heard.Best(Clip("radio_try_again"), PulseSink.Rate) < 0.2);
        Assert.True(samples.Max(Math.Abs) < 0.99f, "the mix clipped");
    }

    [Fact]
    public void At_sound_level_0_the_music_plays_on_and_no_shot_or_voice_is_heard()
    {
        var samples = PlayMissionAndRecord("sound_zero_music_on",
            """{ "version": 1, "values": { "sound_value": { "float": 0 }, "music_value": { "float": 0.5 } } }""");
        var heard = new ClipFinder(samples);
        Assert.True(PulseSink.BlockLevels(samples).Max() > -50, "the music is not heard");
        // Heard means a correlation of 0.3 or more, as the shots and lines reach at level 0.5.
        // (Short thuds are left out: the combat music's kick drum resembles them.)
        foreach (var clip in new[] { "rifle_shot", "radio_head_shot", "radio_spotted_1", "radio_kill_them_all_1", "radio_kill_them_all_2" })
            Assert.True(heard.Best(Clip(clip), PulseSink.Rate) < 0.25, $"{clip} heard at sound level 0");
        // A loop heard whole matches at about 1; where a loaded machine's sound server fell behind
        // the stretch is broken, so half is taken as heard.
        double music = Math.Max(heard.Best(Clip("music_combat"), PulseSink.Rate), heard.Best(Clip("music_calm"), PulseSink.Rate));
        Assert.True(music > 0.5, $"no music track in the recording (best match {music:0.00})");
    }

    [Fact]
    public void The_bots_shots_are_heard_and_nothing_is_while_the_saved_sound_level_is_0()
    {
        // First launch: the sound level is 0.5. A shot is loud and lasts: more than 150 ms
        // running above -50 dBFS, which the 60 ms interface click cannot make.
        var loud = PulseSink.BlockLevels(PlayMissionAndRecord("level_half", null));
        int run = 0, longest = 0;
        foreach (var db in loud) { run = db > -50 ? run + 1 : 0; longest = Math.Max(longest, run); }
        Assert.True(loud.Max() > -35, $"nothing loud in the recording (loudest 10 ms at {loud.Max():0.0} dBFS)");
        Assert.True(longest >= 15, $"no shot in the recording: the longest sound lasted {longest * 10} ms");

        // Saved sound level 0 (music off too, as it has its own level): the device stays silent.
        var quiet = PulseSink.BlockLevels(PlayMissionAndRecord("level_zero",
            """{ "version": 1, "values": { "sound_value": { "float": 0 }, "music_value": { "float": 0 } } }"""));
        Assert.True(quiet.Max() < -70, $"sound at level 0: loudest 10 ms at {quiet.Max():0.0} dBFS");
    }
}
