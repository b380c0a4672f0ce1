using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Korvane.Bench;

/// <summary>
/// A busy windowed frame (2,000 mixed primitives, half static and half moving, and 40 posed
/// soldiers, at 1280×720, uncapped) beside an empty window's frame, both medians over ~300
/// frames, run alternately in the same session. The bench does not reference Raylib: it starts
/// the game's own benchmark mode (--bench-render), under xvfb-run when there is no display.
/// </summary>
[Figure("render")]
public static class RenderFigure
{
    public static int Run(string[] args)
    {
        // "render [frames]" measures the busy bench scene; "render mission [frames]" the mission
        // on level 1 with every soldier alive, behind its start panel.
        // "render fight [frames]": the mission with a barrel blast among soldiers and a kill cam in flight.
        // "render vehicles [frames]": level 7 with three helicopters firing, a humvee and a barrel blast.
        string scene = args.Length > 0 && args[0] is "mission" or "fight" or "vehicles" ? args[0] : "busy";
        bool mission = scene != "busy";
        var rest = mission ? args[1..] : args;
        int frames = rest.Length > 0 && int.TryParse(rest[0], out var f) ? f : 300;
        var game = FindGame();
        if (game == null)
        {
            Console.Error.WriteLine("render: the game is not built (dotnet build src/Korvane -c Release)");
            return 1;
        }
        string loaded = scene;
        var empty = new List<double>();
        var busy = new List<double>();
        double stepBytes = 0, uiBytes = 0;
        // Interleaved so drift in the machine's load hits both alike.
        foreach (var mode in new[] { "empty", loaded, "empty", loaded })
        {
            var m = Measure(game, mode, frames);
            if (m == null) return 1;
            (mode == loaded ? busy : empty).Add(m.Value.ms);
            if (mode == loaded) { stepBytes = Math.Max(stepBytes, m.Value.stepBytes); uiBytes = Math.Max(uiBytes, m.Value.uiBytes); }
        }
        double busyMs = busy.Min(), emptyMs = empty.Min();
        string bytes = $"managed bytes per frame: step {stepBytes:0}, interface painter {uiBytes:0} (the larger of the 2 runs)";
        Report.Figure(mission ? "render " + scene : "render", busyMs, "ms/frame", baseline: emptyMs, bytesPerOp: stepBytes + uiBytes,
            note: scene == "vehicles"
                ? $"median frame at 1280x720 uncapped, best of 2 runs of {frames} frames; assult_scene level 7 (every soldier alive), three helicopters at their hovering points turning and firing on the post, a humvee driving in, a barrel blast among five soldiers; baseline = empty window; {bytes}"
                : scene == "fight"
                ? $"median frame at 1280x720 uncapped, best of 2 runs of {frames} frames; assult_scene level 1, a barrel blast among five soldiers and then a kill cam in flight (its camera drawn, tint on), every other soldier alive; baseline = empty window; {bytes}"
                : mission
                ? $"median frame at 1280x720 uncapped, best of 2 runs of {frames} frames; assult_scene level 1, every soldier alive, start panel up; baseline = empty window; {bytes}"
                : $"median frame at 1280x720 uncapped, best of 2 runs of {frames} frames; busy = 2000 primitives (1000 static, 1000 moving) + 40 posed soldiers; baseline = empty window; {bytes}");
        return 0;
    }

    /// <summary>The built game next to the solution (Release first).</summary>
    internal static string? FindGame()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Korvane.sln"))) dir = dir.Parent;
        if (dir == null) return null;
        foreach (var config in new[] { "Release", "Debug" })
        {
            var dll = Path.Combine(dir.FullName, "src", "Korvane", "bin", config, "net10.0", "Korvane.dll");
            if (File.Exists(dll)) return dll;
        }
        return null;
    }

    static (double ms, double stepBytes, double uiBytes)? Measure(string game, string mode, int frames)
    {
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        var psi = new ProcessStartInfo(display ? "dotnet" : "xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (!display) { psi.ArgumentList.Add("-a"); psi.ArgumentList.Add("-s"); psi.ArgumentList.Add("-screen 0 1280x800x24"); psi.ArgumentList.Add("dotnet"); }
        foreach (var a in new[] { game, "--bench-render", mode, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--size", "1280x720", "--uncapped", "--seed", "1", "--data-dir", Path.Combine(Path.GetTempPath(), "korvane-bench-render") })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var lines = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        foreach (var line in lines.Split('\n'))
        {
            if (!line.StartsWith('{')) continue;
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.TryGetProperty("median_ms", out var v))
                return (v.GetDouble(),
                    root.TryGetProperty("step_bytes", out var sb) ? sb.GetDouble() : 0,
                    root.TryGetProperty("ui_bytes", out var ub) ? ub.GetDouble() : 0);
        }
        Console.Error.WriteLine($"render: {mode} run gave no figure (exit {p.ExitCode}): {err.Result.Trim()}");
        return null;
    }
}
