using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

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
        var game = RenderFigure.FindGame();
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
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        var psi = new ProcessStartInfo(display ? "dotnet" : "xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (!display) { psi.ArgumentList.Add("-a"); psi.ArgumentList.Add("-s"); psi.ArgumentList.Add("-screen 0 1280x800x24"); psi.ArgumentList.Add("dotnet"); }
        var data = Path.Combine(Path.GetTempPath(), "korvane-bench-menu-startup");
        string[] mode = emptyWindow ? ["--bench-render", "empty", "--frames", "1"] : ["--frames", "1"];
        foreach (var a in new[] { game }.Concat(mode).Concat(["--seed", "1", "--data-dir", data]))
            psi.ArgumentList.Add(a);
        psi.Environment["KORVANE_STARTUP_PROBE"] = "1";
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var lines = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        foreach (var line in lines.Split('\n'))
        {
            if (!line.StartsWith('{')) continue;
            using var doc = JsonDocument.Parse(line);
            if (doc.RootElement.TryGetProperty("first_frame_ms", out var v)) return v.GetDouble();
        }
        Console.Error.WriteLine($"menu_startup: {(emptyWindow ? "empty" : "menu")} start gave no figure (exit {p.ExitCode}): {err.Result.Trim()}");
        return null;
    }
}
