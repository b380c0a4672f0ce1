using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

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
        var game = RenderFigure.FindGame();
        if (game == null)
        {
            Console.Error.WriteLine("reload: the game is not built (dotnet build src/Korvane -c Release)");
            return 1;
        }
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        var psi = new ProcessStartInfo(display ? "dotnet" : "xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (!display) { psi.ArgumentList.Add("-a"); psi.ArgumentList.Add("-s"); psi.ArgumentList.Add("-screen 0 1280x800x24"); psi.ArgumentList.Add("dotnet"); }
        foreach (var a in new[] { game, "--reloads", reloads.ToString(CultureInfo.InvariantCulture), "--bot", "play", "--level", "1", "--seed", "1",
                     "--data-dir", Path.Combine(Path.GetTempPath(), "korvane-bench-reload") })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var lines = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        foreach (var line in lines.Split('\n'))
        {
            if (!line.StartsWith('{')) continue;
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            if (!r.TryGetProperty("rss_after_mb", out var after)) continue;
            double before = r.GetProperty("rss_before_mb").GetDouble();
            Report.Figure("reload", after.GetDouble(), "MB resident", baseline: before,
                note: $"resident memory after {reloads} mission reloads in a window (level 1, bot playing 45 frames each); baseline = before the first; after trimming the C heap {r.GetProperty("settled_before_mb").GetDouble():0.0} -> {r.GetProperty("settled_after_mb").GetDouble():0.0} MB; managed heap {r.GetProperty("heap_before_mb").GetDouble():0.0} -> {r.GetProperty("heap_after_mb").GetDouble():0.0} MB");
            return 0;
        }
        Console.Error.WriteLine($"reload: the run gave no figure (exit {p.ExitCode}): {err.Result.Trim()}");
        return 1;
    }
}
