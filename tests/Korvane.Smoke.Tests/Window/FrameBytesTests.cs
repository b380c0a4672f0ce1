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

    [Fact]
    public void Level_2_in_play_after_its_promo_and_start_allocates_nothing_per_frame()
    {
        // The bench run waits out the promo's count and presses START, then measures the frames.
        var r = GameProcess.Run(GameProcess.Xvfb, ["-a", "-s", "-screen 0 1280x800x24", GameProcess.Dotnet, GameProcess.GameDll,
            "--bench-render", "play", "--level", "2", "--frames", "120", "--size", "1280x720", "--seed", "1",
            "--data-dir", Path.Combine(dir, "data")]);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}; stderr: {r.Stderr}");
        var line = r.Stdout.Split('\n').Single(l => l.StartsWith("{\"mode\""));
        var figure = JsonDocument.Parse(line).RootElement;
        Assert.True(figure.GetProperty("frames").GetInt32() >= 80, line);
        Assert.Equal(0, figure.GetProperty("step_bytes").GetDouble());
        Assert.Equal(0, figure.GetProperty("ui_bytes").GetDouble());
    }
}
