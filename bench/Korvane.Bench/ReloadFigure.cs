using System.Globalization;

namespace Korvane.Bench;

/// <summary>
/// Resident memory of the game window after 20 mission reloads in a row (the bot presses START
/// and plays ~0.75 s each time), beside the same process before the first reload. Runs the
/// game's own probe (--reloads) under xvfb-run when there is no display.
/// </summary>
[Figure("reload")]
public static class ReloadFigure
{
    public static int Run(string[] args)
    {
        int reloads = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 20;
        var game = GameWindow.Find();
        if (game == null)
        {
            Console.Error.WriteLine("reload: the game is not built (dotnet build src/Korvane -c Release)");
            return 1;
        }
        var line = GameWindow.Line(game, ["--reloads", reloads.ToString(CultureInfo.InvariantCulture), "--bot", "play", "--level", "1", "--seed", "1",
            "--data-dir", Path.Combine(Path.GetTempPath(), "korvane-bench-reload")], "rss_after_mb", "reload: the run");
        if (line is not { } r) return 1;
        Report.Figure("reload", r.GetProperty("rss_after_mb").GetDouble(), "MB resident", baseline: r.GetProperty("rss_before_mb").GetDouble(),
            note: $"resident memory after {reloads} mission reloads in a window (level 1, bot playing 45 frames each); baseline = before the first; after trimming the C heap {r.GetProperty("settled_before_mb").GetDouble():0.0} -> {r.GetProperty("settled_after_mb").GetDouble():0.0} MB; managed heap {r.GetProperty("heap_before_mb").GetDouble():0.0} -> {r.GetProperty("heap_after_mb").GetDouble():0.0} MB");
        return 0;
    }
}
