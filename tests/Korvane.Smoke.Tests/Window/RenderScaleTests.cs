namespace Korvane.Smoke.Tests.Window;

/// <summary>The 3D scene drawn at a fraction of the window's size: the same picture, at the window's size.</summary>
public sealed class RenderScaleTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("korvane-scale-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    PngImage Shot(string name, string scale)
    {
        var shot = Path.Combine(dir, name + ".png");
        var r = GameProcess.Run(GameProcess.Xvfb, ["-a", "-s", "-screen 0 1280x800x24", GameProcess.Dotnet, GameProcess.GameDll,
            "--level", "1", "--bot", "idle", "--frames", "20", "--screenshot", shot, "--render-scale", scale,
            "--data-dir", Path.Combine(dir, "data-" + name), "--seed", "1"]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}; stderr: {r.Stderr}");
        Assert.DoesNotContain("ERROR", r.Stderr);
        return PngImage.Read(shot);
    }

    [Fact]
    public void A_scene_drawn_at_half_size_fills_the_window_and_matches_the_full_size_picture()
    {
        var full = Shot("full", "1");
        var half = Shot("half", "0.5");

        Assert.Equal((1280, 800), (half.Width, half.Height));
        Assert.Equal((full.Width, full.Height), (half.Width, half.Height));
        // Upside down, shifted or only a corner of the window would differ by far more.
        long diff = 0;
        for (int i = 0; i < full.Rgb.Length; i++) diff += Math.Abs(full.Rgb[i] - half.Rgb[i]);
        double mean = diff / (double)full.Rgb.Length;
        Assert.True(mean < 6, $"mean channel difference {mean:0.00}");
        // The interface is drawn at the window's size: its top rows (the health panel) match closely.
        long top = 0; int n = 0;
        for (int y = 25; y < 95; y++)
            for (int x = 30; x < 400; x++)
                for (int c = 0; c < 3; c++, n++) top += Math.Abs(full.Rgb[(y * full.Width + x) * 3 + c] - half.Rgb[(y * full.Width + x) * 3 + c]);
        Assert.True(top / (double)n < 3, $"mean difference in the health panel {top / (double)n:0.00}");
    }
}
