using System.Text.Json;

namespace Korvane.Smoke.Tests.Window;

/// <summary>The interface composited from its cached texture looks as it does painted straight onto the screen.</summary>
public sealed class InterfaceCacheTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("korvane-uicache-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Theory]
    // Translucent panels, text, buttons and sliders over the look's scene.
    [InlineData(false, "--scene", "demo")]
    // The start panel dims the whole view.
    [InlineData(false, "--level", "1")]
    // In play: the HUD after START, the panel gone (the texture painted again), then the
    // mission's countdown dial turning every frame, painted again alone.
    [InlineData(true, "--level", "2", "--bot", "idle")]
    // A blast and a held kill cam with its tint.
    [InlineData(false, "--level", "1", "--stage", "fight")]
    public void The_cached_interface_matches_the_interface_painted_directly(bool inPart, params string[] scene)
    {
        var r = GameProcess.Run(GameProcess.Xvfb, ["-a", "-s", "-screen 0 1280x800x24", GameProcess.Dotnet, GameProcess.GameDll,
            .. scene, "--frames", "70", "--ui-check", "--seed", "1", "--data-dir", Path.Combine(dir, "data")]);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}; stderr: {r.Stderr}");
        var line = r.Stdout.Split('\n').Single(l => l.StartsWith("{\"ui_check\""));
        var check = JsonDocument.Parse(line).RootElement.GetProperty("ui_check");
        int pixels = check.GetProperty("pixels").GetInt32();
        Assert.True(check.GetProperty("redraws").GetInt32() >= 1, line);
        if (inPart) Assert.True(check.GetProperty("part_redraws").GetInt32() >= 30, line);
        // Rounding of blended colour moves a channel by at most a step or two; the rasteriser's
        // edge rule, mirrored in the texture, may move a stray edge pixel, never a region.
        Assert.True(check.GetProperty("pixels_differing").GetInt32() <= pixels / 10000, line);
    }
}
