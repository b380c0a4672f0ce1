/*
 * Starts the game as a separate process through GameProcess.Run and judges it from outside, by its
 * exit code, output streams, log file and screenshot. Window runs go through Xvfb on a 1280x800
 * virtual screen; the help, bad-option, no-display and sim runs start dotnet directly. Within a
 * test the order counts: a data directory is seeded before the launch, and what the game wrote is
 * read once Run has returned. The exit codes expected here are 0 for a good run, 2 for a refused
 * command line and 4 for a data directory already in use.
 */
namespace Korvane.Smoke.Tests.Window;

/// <summary>The real window under a virtual screen: it opens, draws a scene, saves it and exits.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so each case gets its
    /// own folder and no settings, log or lock carries over from another.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("korvane-smoke-").FullName;

    public void Dispose()
    {
        // Cleanup is best effort: an IOException, such as a file still in use, leaves the folder
        // behind and does not fail the test. Other exceptions still surface.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Demo_scene_renders_frames_and_saves_a_screenshot_with_a_real_picture()
    {
        var shot = Path.Combine(dir, "frame.png");
        var data = Path.Combine(dir, "data");
        var r = GameProcess.Run(GameProcess.Xvfb, ["-a", "-s", "-screen 0 1280x800x24", GameProcess.Dotnet, GameProcess.GameDll,
            "--scene", "demo", "--frames", "30", "--screenshot", shot, "--data-dir", data, "--seed", "1"]);

        // The exit code is checked first and with stderr in the message, so a crashed run is
        // reported with its own output and not as a missing picture.
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}; stderr: {r.Stderr}");
        Assert.True(File.Exists(shot), "no screenshot; stderr: " + r.Stderr);
        var png = PngImage.Read(shot);
        // The size must equal the virtual screen's in the Xvfb arguments above; change one and the
        // other has to follow.
        Assert.Equal((1280, 800), (png.Width, png.Height));
        // A sky, lit buildings and fog give a spread of brightness and many colours; a blank
        // or single-colour frame gives neither.
        Assert.True(png.LumaDeviation() > 12, $"picture looks blank: brightness deviation {png.LumaDeviation():0.0}");
        Assert.True(png.DistinctColours() > 200, $"picture has only {png.DistinctColours()} colours");
        Assert.True(File.Exists(Path.Combine(data, "korvane.log")), "no log file in the data directory");
        Assert.DoesNotContain("ERROR", r.Stderr);
    }

    [Fact]
    public void The_plain_run_opens_the_preload_then_the_main_menu_and_a_level_opens_that_mission_directly()
    {
        // A first launch asks for the advertising consent and waits for the player's answer.
        var fresh = Path.Combine(dir, "fresh");
        var consent = Path.Combine(dir, "consent.png");
        var r = GameProcess.Run(GameProcess.Xvfb, ["-a", "-s", "-screen 0 1280x800x24", GameProcess.Dotnet, GameProcess.GameDll,
            "--frames", "30", "--screenshot", consent, "--data-dir", fresh, "--seed", "1"]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}; stderr: {r.Stderr}");
        var first = File.ReadAllText(Path.Combine(fresh, "korvane.log"));
        Assert.Contains("korvane: scene preload", first);
        Assert.Contains("asking for the advertising consent", first);
        // Thirty frames pass with no answer given, so a menu line in the log would mean the game
        // had gone past the question by itself.
        Assert.DoesNotContain("korvane: scene main_menu", first);
        Assert.True(PngImage.Read(consent).LumaDeviation() > 12, "picture looks blank");

        // A returning player (values seeded, the question answered) is at the menu at once.
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // These values must be on disk before the launch. The level run below reuses the
        // directory, and its level 2 lies within the 3 levels unlocked here.
        File.WriteAllText(Path.Combine(data, "settings.json"),
            """{"version": 1, "values": {"levels_unlocked": {"int": 3}, "total_coins": {"int": 10}, "house_ads_consent": {"int": 1}}}""");
        var shot = Path.Combine(dir, "menu.png");
        r = GameProcess.Run(GameProcess.Xvfb, ["-a", "-s", "-screen 0 1280x800x24", GameProcess.Dotnet, GameProcess.GameDll,
            "--frames", "60", "--screenshot", shot, "--data-dir", data, "--seed", "1"]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}; stderr: {r.Stderr}");
        Assert.Contains("korvane: scene main_menu", File.ReadAllText(Path.Combine(data, "korvane.log")));
        Assert.True(PngImage.Read(shot).LumaDeviation() > 12, "picture looks blank");

        var level = Path.Combine(dir, "level.png");
        r = GameProcess.Run(GameProcess.Xvfb, ["-a", "-s", "-screen 0 1280x800x24", GameProcess.Dotnet, GameProcess.GameDll,
            "--level", "2", "--frames", "20", "--screenshot", level, "--data-dir", data, "--seed", "1"]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}; stderr: {r.Stderr}");
        // The menu run used this directory too, so only lines that belong to the level run are
        // looked for, and only their presence is checked.
        var log = File.ReadAllText(Path.Combine(data, "korvane.log"));
        Assert.Contains("scene assult_scene", log);
        Assert.Contains("opening level 2", log);
        Assert.True(PngImage.Read(level).LumaDeviation() > 12, "picture looks blank");
    }

    [Fact]
    public void Without_a_display_it_exits_with_one_line_that_names_the_way_out()
    {
        var r = GameProcess.Run(GameProcess.Dotnet, [GameProcess.GameDll, "--frames", "1", "--data-dir", Path.Combine(dir, "data")],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, timeoutSeconds: 60);

        Assert.NotEqual(0, r.ExitCode);
        var lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Assert.Single fails on no line as well as on two or more, so a stack trace printed with
        // the message would break this. Blank lines were dropped by the split and do not count.
        var line = Assert.Single(lines);
        Assert.Contains("DISPLAY", line);
        Assert.Contains("xvfb-run -a", line);
        Assert.Contains("sim", line);
    }

    [Fact]
    public void Help_lists_every_option_without_opening_a_window()
    {
        var r = GameProcess.Run(GameProcess.Dotnet, [GameProcess.GameDll, "--help"],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, timeoutSeconds: 60);

        Assert.Equal(0, r.ExitCode);
        foreach (var option in new[] { "--help", "--data-dir", "--scene", "--level", "--frames", "--screenshot", "--uncapped", "--seed", "--bot", "--autoplay", "--seconds", "--size", "--render-scale", "sim" })
            Assert.Contains(option, r.Stdout);
    }

    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--no-such-option")]
    [InlineData("--render-scale", "0.2")]
    [InlineData("--render-scale", "full")]
    [InlineData("--render-scale")]
    public void A_bad_command_line_is_refused_with_a_reason(params string[] args)
    {
        // The row's strings arrive as one array through params and are spread after the DLL path:
        // two strings give an option with a bad value, one gives an unknown option or, for
        // --render-scale, a missing value.
        var r = GameProcess.Run(GameProcess.Dotnet, [GameProcess.GameDll, .. args], timeoutSeconds: 60);
        Assert.Equal(2, r.ExitCode);
        // The prefix has to open stderr, so the reason must come before any other output there.
        Assert.StartsWith("korvane: ", r.Stderr.Trim());
    }

    [Fact]
    public void The_mission_plays_in_a_window_with_the_bot_at_the_controls()
    {
        var shot = Path.Combine(dir, "mission.png");
        var r = GameProcess.Run(GameProcess.Xvfb, ["-a", "-s", "-screen 0 1280x800x24", GameProcess.Dotnet, GameProcess.GameDll,
            "--scene", "assult_scene", "--level", "1", "--bot", "play", "--frames", "400", "--screenshot", shot,
            "--data-dir", Path.Combine(dir, "data"), "--seed", "1"]);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}; stderr: {r.Stderr}");
        var png = PngImage.Read(shot);
        Assert.True(png.LumaDeviation() > 12 && png.DistinctColours() > 200, "the mission frame looks blank");
        Assert.DoesNotContain("ERROR", r.Stderr);
    }

    [Fact]
    public void Sim_prints_one_json_line_without_a_screen()
    {
        var r = GameProcess.Run(GameProcess.Dotnet, [GameProcess.GameDll, "sim", "--level", "1", "--seed", "1", "--autoplay"],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, timeoutSeconds: 120);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}; stderr: {r.Stderr}");
        var line = Assert.Single(r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        using var json = System.Text.Json.JsonDocument.Parse(line);
        Assert.Equal("success", json.RootElement.GetProperty("result").GetString());
        // Only --autoplay was passed, so this also pins that the switch selects the bot named
        // play.
        Assert.Equal("play", json.RootElement.GetProperty("bot").GetString());
        // Only the presence of these keys is checked; a value such as wall_ms may differ from run
        // to run.
        foreach (var key in new[] { "level", "seed", "kills", "head_shots", "coins", "waves", "health", "sim_seconds", "wall_ms" })
            Assert.True(json.RootElement.TryGetProperty(key, out _), "missing " + key);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_window_or_sim_on_a_data_directory_in_use_says_so_and_touches_nothing(bool window)
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"version\": 1, \"values\": {\"total_coins\": {\"int\": 220}}}");
        // The first window holds the directory's lock the way the game takes it (an exclusive lock on the file).
        using var first = new FileStream(Path.Combine(data, "korvane.lock"), FileMode.OpenOrCreate, FileAccess.Read, FileShare.None);
        // Taken after the lock file is opened, since opening may create it and it must be in both
        // snapshots. Sorting matters because the listing has no guaranteed order and the arrays
        // are compared element by element.
        var before = Directory.GetFileSystemEntries(data).Order().Select(f => (f, File.GetLastWriteTimeUtc(f), new FileInfo(f).Length)).ToArray();

        var r = window
            ? GameProcess.Run(GameProcess.Xvfb, ["-a", "-s", "-screen 0 1280x800x24", GameProcess.Dotnet, GameProcess.GameDll,
                "--scene", "assult_scene", "--frames", "5", "--data-dir", data, "--seed", "1"])
            : GameProcess.Run(GameProcess.Dotnet, [GameProcess.GameDll, "sim", "--level", "1", "--seed", "1", "--autoplay", "--data-dir", data]);

        Assert.Equal(4, r.ExitCode);
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains("already running", line);
        Assert.Contains(data, line);
        // The lock is still held here, as its stream is disposed only when the method ends. A
        // subdirectory made by the second run would fail the test as well, because FileInfo.Length
        // throws for a directory.
        var after = Directory.GetFileSystemEntries(data).Order().Select(f => (f, File.GetLastWriteTimeUtc(f), new FileInfo(f).Length)).ToArray();
        // Tuples compare by path, write time and length, so an added, removed or resized file
        // shows, and so does a rewrite of the same length through its newer time.
        Assert.Equal(before, after);
    }
}
