namespace Korvane.Bench;

/// <summary>
/// Start-up of a returning player (values seeded, the advertising question answered, so the
/// preload's bar follows the main menu's background load): from the process's start to the end
/// of the first drawn frame of the preload screen and to the end of the first drawn frame of
/// the main menu, beside the same first frame for an empty window; medians over repeated starts
/// run alternately. The game reports the times itself (KORVANE_STARTUP_PROBE=1), so the figures
/// include the runtime's start, the window, content loading and the first frames, and not the
/// shutdown. A first launch is not timed: it waits for the player's answer and then runs the
/// preload bar's fixed length. Runs under xvfb-run when there is no display. With --launcher it times ./korvane, the published build.
/// </summary>
[Figure("menu_startup")]
public static class MenuStartupFigure
{
    public static int Run(string[] args)
    {
        int starts = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 10;
        // --launcher: the published build the README's ./korvane starts (built by its first, untimed, run).
        bool launcher = args.Contains("--launcher");
        var game = launcher ? GameWindow.Launcher() : GameWindow.Find();
        if (game == null)
        {
            Console.Error.WriteLine(launcher ? "menu_startup: no launcher at the repository root" : "menu_startup: the game is not built (dotnet build src/Korvane -c Release)");
            return 1;
        }
        string how = launcher ? "./korvane (published build)" : "dotnet Korvane.dll";
        var data = Path.Combine(Path.GetTempPath(), "korvane-bench-menu-startup");
        var menu = new List<double>();
        var preload = new List<double>();
        var empty = new List<double>();
        // One start of each first, not counted: disk caches warm up the same for both.
        if (Measure(game, data, false) == null || Measure(game, data, true) == null) return 1;
        for (int i = 0; i < starts; i++)
        {
            var e = Measure(game, data, true);
            var m = Measure(game, data, false);
            if (e == null || m == null) return 1;
            empty.Add(e.Value.first);
            preload.Add(m.Value.first);
            menu.Add(m.Value.menu);
        }
        Report.Figure("menu_startup", Median(menu), "ms", baseline: Median(empty),
            note: $"{how}: process start to the end of the main menu's first drawn frame (after the preload scene), a returning player, median of {starts} starts each, run alternately; baseline = an empty window's first frame; goal under 1000 ms");
        Report.Figure("preload_startup", Median(preload), "ms", baseline: Median(empty),
            note: $"{how}: process start to the end of the preload screen's first drawn frame, same starts; baseline = an empty window's first frame");
        return 0;
    }

    static double Median(List<double> xs)
    {
        var s = xs.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    static (double first, double menu)? Measure(string game, string data, bool emptyWindow)
    {
        var env = new Dictionary<string, string> { ["KORVANE_STARTUP_PROBE"] = "1" };
        if (emptyWindow)
        {
            var line = GameWindow.Line(game, ["--bench-render", "empty", "--frames", "1", "--seed", "1", "--data-dir", data], "first_frame_ms",
                "menu_startup: empty start", env);
            return line is { } l ? (l.GetProperty("first_frame_ms").GetDouble(), 0) : null;
        }
        ReturningPlayer(data);
        // The game ends itself after the menu's first frame; the frame cap is a safety net.
        var lines = GameWindow.Lines(game, ["--frames", "1200", "--seed", "1", "--data-dir", data], ["first_frame_ms", "menu_frame_ms"],
            "menu_startup: menu start", env);
        return lines == null ? null : (lines[0].GetProperty("first_frame_ms").GetDouble(), lines[1].GetProperty("menu_frame_ms").GetDouble());
    }

    /// <summary>The same saved state before every start: seeded, consent answered, language chosen.</summary>
    static void ReturningPlayer(string data)
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"),
            """{"version": 1, "values": {"total_coins": {"int": 10}, "house_ads_consent": {"int": 1}, "language_selected": {"int": 1}, "levels_unlocked": {"int": 1}}}""");
    }
}
