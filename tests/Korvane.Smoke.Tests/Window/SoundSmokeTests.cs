namespace Korvane.Smoke.Tests.Window;

/// <summary>
/// The window's sound, heard through a real (null) audio device: the bot plays a mission
/// while the device's output is recorded, once at the first-launch sound level and once with
/// the saved level at 0.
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

    static string Xvfb => GameProcess.FindOnPath("xvfb-run")
        ?? throw new InvalidOperationException($"xvfb-run is missing: install the Debian packages {GameProcess.XvfbPackages} (apt-get update first)");

    double[] PlayMissionAndRecord(string name, string? settingsJson)
    {
        var data = Directory.CreateDirectory(Path.Combine(dir, name)).FullName;
        if (settingsJson != null) File.WriteAllText(Path.Combine(data, "settings.json"), settingsJson);
        GameProcess.Result? run = null;
        var samples = sink.Record(Path.Combine(dir, name + ".wav"), () =>
            run = GameProcess.Run(Xvfb, ["-a", "-s", "-screen 0 1280x800x24", GameProcess.Dotnet, GameProcess.GameDll,
                "--scene", "assult_scene", "--level", "1", "--bot", "play", "--frames", "400",
                "--data-dir", data, "--seed", "1"], sink.ClientEnvironment));
        Assert.True(run!.ExitCode == 0, $"exit {run.ExitCode}; stderr: {run.Stderr}");
        Assert.DoesNotContain("no audio device", run.Stderr);
        Assert.DoesNotContain("ERROR", run.Stderr);
        // The recording covers the whole run: a few seconds at least.
        Assert.True(samples.Length > 2 * PulseSink.Rate, $"only {samples.Length} samples recorded");
        return PulseSink.BlockLevels(samples);
    }

    [Fact]
    public void The_bots_shots_are_heard_and_nothing_is_while_the_saved_sound_level_is_0()
    {
        // First launch: the sound level is 0.5. A shot is loud and lasts: more than 150 ms
        // running above -50 dBFS, which the 60 ms interface click cannot make.
        var loud = PlayMissionAndRecord("level_half", null);
        int run = 0, longest = 0;
        foreach (var db in loud) { run = db > -50 ? run + 1 : 0; longest = Math.Max(longest, run); }
        Assert.True(loud.Max() > -35, $"nothing loud in the recording (loudest 10 ms at {loud.Max():0.0} dBFS)");
        Assert.True(longest >= 15, $"no shot in the recording: the longest sound lasted {longest * 10} ms");

        // Saved sound level 0 (music off too, as it has its own level): the device stays silent.
        var quiet = PlayMissionAndRecord("level_zero",
            """{ "version": 1, "values": { "sound_value": { "float": 0 }, "music_value": { "float": 0 } } }""");
        Assert.True(quiet.Max() < -70, $"sound at level 0: loudest 10 ms at {quiet.Max():0.0} dBFS");
    }
}
