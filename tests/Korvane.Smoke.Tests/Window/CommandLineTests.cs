/*
 * Runs the built game as a child process with chosen arguments and judges it by its exit code, its
 * output streams and the files it leaves. Refusals run through dotnet with no display to reach,
 * and expect exit code 2 and a message on stderr. Runs that need a window go through xvfb-run on a
 * virtual 1280x800 screen. xUnit builds a new instance for each test case, so each has its own
 * temporary folder, which Dispose deletes.
 */
using System.Text.RegularExpressions;

namespace Korvane.Smoke.Tests.Window;

/// <summary>Command lines a player or a script may get wrong: refused in one line, before anything happens.</summary>
public sealed class CommandLineTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("korvane-cli-").FullName;

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed, so an IOException is
        // swallowed; other exceptions still surface.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// A null value makes GameProcess.Run remove the variable from the child's environment, so even
    /// on a desktop the game is given no display to open a window on.
    /// </summary>
    static readonly Dictionary<string, string?> NoScreen = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Theory]
    [InlineData("--size", "100000x100000")]
    [InlineData("--size", "16385x800")]
    [InlineData("--size", "-5x800")]
    [InlineData("--size", "1280x80x0")]
    public void A_window_size_out_of_bounds_is_refused_before_the_window_opens(params string[] args)
    {
        var r = GameProcess.Run(GameProcess.Dotnet, [GameProcess.GameDll, .. args], NoScreen, timeoutSeconds: 60);
        Assert.Equal(2, r.ExitCode);
        Assert.StartsWith("korvane: --size", r.Stderr.Trim());
    }

    [Fact]
    public void A_screenshot_into_a_missing_folder_is_refused_and_no_folder_is_made()
    {
        var missing = Path.Combine(dir, "no", "such");
        var r = GameProcess.Run(GameProcess.Dotnet, [GameProcess.GameDll, "--frames", "1", "--screenshot", Path.Combine(missing, "x.png")], NoScreen, timeoutSeconds: 60);

        Assert.Equal(2, r.ExitCode);
        Assert.Contains("does not exist", r.Stderr);
        // The upper of the two missing folders is checked, so creating only part of the path fails
        // the test too.
        Assert.False(Directory.Exists(Path.Combine(dir, "no")));
    }

    /// <summary>
    /// Takes the limit from the refusal itself, so the test holds no fixed level count: "the
    /// highest is 12" gives 12.
    /// </summary>
    static int HighestFrom(string stderr)
    {
        var m = Regex.Match(stderr, @"the highest is (\d+)");
        Assert.True(m.Success, "the refusal does not name the highest level: " + stderr);
        return int.Parse(m.Groups[1].Value);
    }

    [Fact]
    public void A_level_beyond_the_last_is_refused_naming_the_highest_in_the_window_and_the_sim()
    {
        var window = GameProcess.Run(GameProcess.Dotnet, [GameProcess.GameDll, "--scene", "assult_scene", "--level", "999"], NoScreen, timeoutSeconds: 60);
        Assert.Equal(2, window.ExitCode);
        Assert.StartsWith("korvane: --level 999", window.Stderr.Trim());
        int highest = HighestFrom(window.Stderr);
        Assert.True(highest >= 1);

        // One past the highest is the nearest level that must be refused: if the window named 12,
        // the sim is asked for 13 and must name 12 as well.
        var sim = GameProcess.Run(GameProcess.Dotnet, [GameProcess.GameDll, "sim", "--level", (highest + 1).ToString(), "--seed", "1"], NoScreen, timeoutSeconds: 60);
        Assert.Equal(2, sim.ExitCode);
        Assert.Equal("", sim.Stdout.Trim());
        Assert.Equal(highest, HighestFrom(sim.Stderr));

        // The highest itself plays, and the sim reports the level it played.
        var last = GameProcess.Run(GameProcess.Dotnet, [GameProcess.GameDll, "sim", "--level", highest.ToString(), "--seed", "1", "--seconds", "1"], NoScreen, timeoutSeconds: 120);
        Assert.True(last.ExitCode == 0, $"exit {last.ExitCode}; stderr: {last.Stderr}");
        // Spaces are stripped so the JSON's layout does not matter, and the closing comma keeps
        // level 1 from matching 12.
        Assert.Contains($"\"level\":{highest},", last.Stdout.Replace(" ", ""));
    }

    [Fact]
    public void A_window_larger_than_the_screen_is_kept_within_it()
    {
        var shot = Path.Combine(dir, "big.png");
        var r = GameProcess.Run(GameProcess.Xvfb, ["-a", "-s", "-screen 0 1280x800x24", GameProcess.Dotnet, GameProcess.GameDll,
            "--size", "3000x2000", "--frames", "5", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"), "--seed", "1"]);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}; stderr: {r.Stderr}");
        var png = PngImage.Read(shot);
        // An oversized window is shrunk, not refused: the run exits 0 and the picture has the
        // virtual screen's size on both axes.
        Assert.Equal((1280, 800), (png.Width, png.Height));
        Assert.Contains("larger than the screen", r.Stderr);
    }

    [Fact]
    public void The_reload_probe_reloads_the_mission_and_reports_memory_before_and_after()
    {
        var r = GameProcess.Run(GameProcess.Xvfb, ["-a", "-s", "-screen 0 1280x800x24", GameProcess.Dotnet, GameProcess.GameDll,
            "--reloads", "3", "--bot", "play", "--data-dir", Path.Combine(dir, "data"), "--seed", "1"]);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}; stderr: {r.Stderr}");
        // Raylib's own warnings share stdout; the probe's line is the JSON one.
        var line = Assert.Single(r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), l => l.StartsWith('{'));
        using var json = System.Text.Json.JsonDocument.Parse(line);
        Assert.Equal(3, json.RootElement.GetProperty("reloads").GetInt32());
        Assert.True(json.RootElement.GetProperty("rss_after_mb").GetDouble() > 0);
        Assert.DoesNotContain("ERROR", r.Stderr);
    }

    [Fact]
    public void A_scene_that_fails_to_load_is_reported_once()
    {
        // A broken scene beside the built game's own (removed again at the end).
        var scenes = Path.Combine(Path.GetDirectoryName(GameProcess.GameDll)!, "content", "scenes");
        // The random suffix keeps the file from overwriting a real scene or one from another run,
        // since this folder is shared.
        var name = "smoke_broken_" + Guid.NewGuid().ToString("N")[..8];
        var file = Path.Combine(scenes, name + ".json");
        File.WriteAllText(file, "{ \"objects\": [ { \"name\": \"a\", \"components\": [ { \"type\": \"NoSuchComponent\" } ] } ] }");
        try
        {
            var r = GameProcess.Run(GameProcess.Xvfb, ["-a", "-s", "-screen 0 1280x800x24", GameProcess.Dotnet, GameProcess.GameDll,
                "--scene", name, "--frames", "2", "--data-dir", Path.Combine(dir, "data")]);

            Assert.Equal(1, r.ExitCode);
            // Counting only lines with this scene's path leaves other stderr output out; zero
            // would mean an unreported failure, two a repeated one.
            var lines = r.Stderr.Split('\n').Where(l => l.Contains($"scenes/{name}.json")).ToList();
            Assert.True(lines.Count == 1, "expected one line naming the scene, got:\n" + string.Join("\n", lines));
        }
        finally { File.Delete(file); }
    }
}
