using System.Text.Json;

namespace Korvane.Smoke.Tests.Window;

/// <summary>A windowed frame, its step and its interface painting, allocates no managed memory once the scene is up.</summary>
public sealed class FrameBytesTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("korvane-framebytes-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static string Xvfb => GameProcess.FindOnPath("xvfb-run")
        ?? throw new InvalidOperationException($"xvfb-run is missing: install the Debian packages {GameProcess.XvfbPackages} (apt-get update first)");

    [Fact]
    public void Level_2_behind_its_start_panel_with_the_promo_counting_down_allocates_nothing_per_frame()
    {
        // The promo's ring turns every frame and its seconds change once a second of real time:
        // its label and the painted interface are redone. The count lasts 5 s, so on a loaded
        // machine a shorter run is tried until the promo stayed up for the whole of one.
        string line = "";
        foreach (int frames in new[] { 150, 90, 60 })
        {
            var r = GameProcess.Run(Xvfb, ["-a", "-s", "-screen 0 1280x800x24", GameProcess.Dotnet, GameProcess.GameDll,
                "--bench-render", "play", "--level", "2", "--frames", frames.ToString(), "--size", "1280x720", "--seed", "1",
                "--data-dir", Path.Combine(dir, "data" + frames)]);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}; stderr: {r.Stderr}");
            line = r.Stdout.Split('\n').Single(l => l.StartsWith("{\"mode\""));
            var figure = JsonDocument.Parse(line).RootElement;
            if (figure.GetProperty("ui_redraws").GetInt32() < frames - 2) continue; // the promo went before the end
            Assert.Equal(0, figure.GetProperty("step_bytes").GetDouble());
            Assert.Equal(0, figure.GetProperty("ui_bytes").GetDouble());
            return;
        }
        Assert.Fail("the promo never stayed up for a whole run, so the frames behind it were not measured: " + line);
    }
}
