using System.Globalization;

namespace Korvane.Bench;

/// <summary>
/// Start-up: from the process's start to the end of its first drawn frame of the main menu (the
/// plain run), beside the same for an empty window, medians over repeated starts run
/// alternately. The game reports the time itself (KORVANE_STARTUP_PROBE=1), so the figure
/// includes the runtime's start, the window, content loading and the first frame, and not the
/// shutdown. Runs under xvfb-run when there is no display.
/// </summary>
[Figure("menu_startup")]
public static class MenuStartupFigure
{
    public static int Run(string[] args)
    {
        int starts = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 10;
        var game = GameWindow.Find();
        if (game == null)
        {
            Console.Error.WriteLine("menu_startup: the game is not built (dotnet build src/Korvane -c Release)");
            return 1;
        }
        var menu = new List<double>();
        var empty = new List<double>();
        // One start of each first, not counted: disk caches warm up the same for both.
        if (Measure(game, false) == null || Measure(game, true) == null) return 1;
        for (int i = 0; i < starts; i++)
        {
            var e = Measure(game, true);
            var m = Measure(game, false);
            if (e == null || m == null) return 1;
            empty.Add(e.Value);
            menu.Add(m.Value);
        }
        Report.Figure("menu_startup", Median(menu), "ms", baseline: Median(empty),
            note: $"process start to the end of the first drawn frame, median of {starts} starts each, run alternately; value = main menu (the plain run), baseline = empty window; goal under 1000 ms");
        return 0;
    }

    static double Median(List<double> xs)
    {
        var s = xs.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    static double? Measure(string game, bool emptyWindow)
    {
        var data = Path.Combine(Path.GetTempPath(), "korvane-bench-menu-startup");
        string[] mode = emptyWindow ? ["--bench-render", "empty", "--frames", "1"] : ["--frames", "1"];
        var line = GameWindow.Line(game, [.. mode, "--seed", "1", "--data-dir", data], "first_frame_ms",
            $"menu_startup: {(emptyWindow ? "empty" : "menu")} start", new Dictionary<string, string> { ["KORVANE_STARTUP_PROBE"] = "1" });
        return line?.GetProperty("first_frame_ms").GetDouble();
    }
}
