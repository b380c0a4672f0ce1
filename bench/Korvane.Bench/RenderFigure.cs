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
        // "render level N [frames]": level N in play (timed from START, after any promo over the
        // start panel is waited out and closed, as a player would; every soldier alive);
        // "render levels [frames]": levels 1 to 5 in play and the fight, one figure each.
        string scene = args.Length > 0 && args[0] is "mission" or "fight" or "vehicles" or "level" or "levels" ? args[0] : "busy";
        var rest = scene == "busy" ? args : args[1..];
        var runs = new List<(string mode, int level, string name)>();
        if (scene == "level")
        {
            if (rest.Length == 0 || !int.TryParse(rest[0], out var lv) || lv < 1)
            {
                Console.Error.WriteLine("render level: needs a level number (render level 3 [frames])");
                return 1;
            }
            runs.Add(("play", lv, $"render level {lv}"));
            rest = rest[1..];
        }
        else if (scene == "levels")
        {
            for (int lv = 1; lv <= 5; lv++) runs.Add(("play", lv, $"render level {lv}"));
            runs.Add(("fight", 1, "render fight"));
        }
        else runs.Add((scene, 1, scene == "busy" ? "render" : "render " + scene));
        // "--against OTHER/Korvane.dll": another build measured in the same runs, beside the same
        // empty window, so a change is judged against what it replaced under the same load.
        string? against = TakeOption(ref rest, "--against");
        if (against != null)
        {
            if (!File.Exists(against))
            {
                Console.Error.WriteLine("render: --against needs the path of another build's Korvane.dll");
                return 1;
            }
            against = Path.GetFullPath(against);
        }
        // "--rounds N": runs of each side (2 unless given); the best median of them is reported,
        // so more rounds ride out a busy machine's worst moments.
        int rounds = 2;
        if (TakeOption(ref rest, "--rounds") is { } given && (!int.TryParse(given, out rounds) || rounds < 1))
        {
            Console.Error.WriteLine("render: --rounds needs a whole number of at least 1");
            return 1;
        }
        int frames = rest.Length > 0 && int.TryParse(rest[0], out var f) ? f : 300;
        var game = GameWindow.Find();
        if (game == null)
        {
            Console.Error.WriteLine("render: the game is not built (dotnet build src/Korvane -c Release)");
            return 1;
        }
        foreach (var run in runs)
            if (MeasureOne(game, against, run.mode, run.level, run.name, frames, rounds) != 0) return 1;
        return 0;
    }

    /// <summary>Takes "NAME VALUE" out of <paramref name="rest"/>: null when NAME is absent, "" when no value follows it.</summary>
    static string? TakeOption(ref string[] rest, string name)
    {
        int at = Array.IndexOf(rest, name);
        if (at < 0) return null;
        string value = at + 1 < rest.Length ? rest[at + 1] : "";
        rest = [.. rest[..at], .. rest[Math.Min(rest.Length, at + 2)..]];
        return value;
    }

    static int MeasureOne(string game, string? against, string loaded, int level, string name, int frames, int rounds)
    {
        var empty = new List<double>();
        var busy = new List<double>();
        var other = new List<double>();
        double stepBytes = 0, uiBytes = 0, otherBytes = 0;
        // Interleaved so drift in the machine's load hits all alike.
        for (int round = 0; round < rounds; round++)
        {
            var e = Measure(game, "empty", level, frames);
            var m = Measure(game, loaded, level, frames);
            if (e == null || m == null) return 1;
            empty.Add(e.Value.ms);
            busy.Add(m.Value.ms);
            stepBytes = Math.Max(stepBytes, m.Value.stepBytes);
            uiBytes = Math.Max(uiBytes, m.Value.uiBytes);
            if (against == null) continue;
            var o = Measure(against, loaded, level, frames);
            if (o == null) return 1;
            other.Add(o.Value.ms);
            otherBytes = Math.Max(otherBytes, o.Value.stepBytes + o.Value.uiBytes);
        }
        double busyMs = busy.Min(), emptyMs = empty.Min();
        if (against != null)
            Report.Figure(name + " (against)", other.Min(), "ms/frame", baseline: emptyMs, bytesPerOp: otherBytes,
                note: $"the build at {against}, measured in the same runs as the next figure, beside the same empty window");
        string bytes = $"managed bytes per frame: step {stepBytes:0}, interface painter {uiBytes:0} (the largest of the {rounds} runs)";
        Report.Figure(name, busyMs, "ms/frame", baseline: emptyMs, bytesPerOp: stepBytes + uiBytes,
            note: loaded switch
            {
                "vehicles" => $"median frame at 1280x720 uncapped, best of {rounds} runs of {frames} frames; assult_scene level 7 (timed from START, after the promo over its start panel has been waited out and closed; every soldier alive), three helicopters at their hovering points turning and firing on the post, a humvee driving in, a barrel blast among five soldiers; baseline = empty window; {bytes}",
                "fight" => $"median frame at 1280x720 uncapped, best of {rounds} runs of {frames} frames; assult_scene level 1 (timed from START), a barrel blast among five soldiers and then a kill cam in flight (its camera drawn, tint on), every other soldier alive; baseline = empty window; {bytes}",
                "mission" => $"median frame at 1280x720 uncapped, best of {rounds} runs of {frames} frames; assult_scene level 1, every soldier alive, start panel up; baseline = empty window; {bytes}",
                "play" => $"median frame at 1280x720 uncapped, best of {rounds} runs of {frames} frames; assult_scene level {level} in play (timed from START, after the promo over the start panel has been waited out and closed; hands off, every soldier alive); baseline = empty window; {bytes}",
                _ => $"median frame at 1280x720 uncapped, best of {rounds} runs of {frames} frames; busy = 2000 primitives (1000 static, 1000 moving) + 40 posed soldiers; baseline = empty window; {bytes}",
            });
        return 0;
    }

    static (double ms, double stepBytes, double uiBytes)? Measure(string game, string mode, int level, int frames)
    {
        var root = GameWindow.Line(game, ["--bench-render", mode, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--size", "1280x720", "--uncapped", "--seed", "1", "--level", level.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(Path.GetTempPath(), "korvane-bench-render")],
            "median_ms", $"render: {mode} run");
        if (root is not { } r) return null;
        return (r.GetProperty("median_ms").GetDouble(),
            r.TryGetProperty("step_bytes", out var sb) ? sb.GetDouble() : 0,
            r.TryGetProperty("ui_bytes", out var ub) ? ub.GetDouble() : 0);
    }
}
