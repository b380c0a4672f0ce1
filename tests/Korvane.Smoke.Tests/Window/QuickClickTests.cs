namespace Korvane.Smoke.Tests.Window;

/// <summary>
/// A real click on the real window (xdotool on a virtual screen) whose press and release reach
/// the game between two frames, as a quick click or a touchpad tap does.
/// </summary>
public sealed class QuickClickTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("korvane-click-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_click_shorter_than_a_frame_presses_start()
    {
        if (GameProcess.FindOnPath("xdotool") == null) throw new InvalidOperationException("xdotool is missing: install the Debian package xdotool");
        var err = Path.Combine(dir, "game.err");
        // START's centre on the 1280x800 reference screen (the start panel's button).
        var script = $$"""
            dotnet '{{GameProcess.GameDll}}' --scene assult_scene --level 1 --data-dir '{{Path.Combine(dir, "data")}}' --seed 1 2>'{{err}}' &
            game=$!
            for i in $(seq 1 600); do grep -q 'korvane: scene' '{{err}}' 2>/dev/null && break; sleep 0.1; done
            sleep 1.5
            xdotool mousemove 640 485
            sleep 0.5
            xdotool mousedown 1 mouseup 1
            sleep 1.5
            kill $game
            wait $game
            exit 0
            """;
        var r = GameProcess.Run(GameProcess.Xvfb, ["-a", "-s", "-screen 0 1280x800x24", "bash", "-c", script]);

        var log = File.Exists(err) ? File.ReadAllText(err) : "";
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}; {r.Stderr}\n{log}");
        Assert.Contains("korvane: scene assult_scene", log);
        // The start button's handler writes this line when play begins.
        Assert.True(log.Contains("tut_manager: play begins on level 1"), "START did not take the click:\n" + log);
        Assert.DoesNotContain("quick clicks within one frame may be missed", log);
    }
}
