using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Korvane.Game;

namespace Korvane.Bench;

/// <summary>
/// Simulated seconds per wall second of an autoplayed mission (seed 1) on every level, one line
/// per level: warm in this process, repeated until the rate settles (the last three runs within
/// 5 % of each other), beside cold, the game started from the command line for that one mission,
/// process start included. Cold runs use the launcher at the repository root when there is one
/// (`./korvane sim ...`), else the built game under the runtime's JIT; `--levels 1,3` narrows.
/// </summary>
[Figure("sim")]
public static class SimFigure
{
    const int MinRuns = 5, MaxRuns = 15;

    public static void Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "profile") { SimProfile.Run(); SimProfile.Load(); return; }
        var levels = new[] { 1, 2, 3, 4, 5 };
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--levels") levels = args[i + 1].Split(',').Select(int.Parse).ToArray();

        var cold = ColdCommand();
        var coldRates = levels.ToDictionary(l => l, l => cold is { } c ? Cold(c, l) : null);
        // One pass over every level first, so the code all levels share is compiled before any is timed.
        var firsts = levels.ToDictionary(l => l, l => Rate(SimRunner.Run(new SimOptions { Level = l, Seed = 1, Bot = "play" })));
        foreach (int level in levels)
        {
            double? coldRate = coldRates[level];
            var rates = new List<double>();
            long bytes = 0;
            double frames = 0, frameBytes = 0;
            SimResult? last = null;
            double solverShare = 0;
            var frameRates = new List<double>();
            // Interleaved with the same mission on a world that builds its content afresh, as
            // every world did before worlds copied what an earlier one built: their ratio is
            // measured side by side, whatever the machine's load does meanwhile.
            var fresh = new List<double>();
            while (rates.Count < MaxRuns)
            {
                fresh.Add(Rate(SimRunner.Run(new SimOptions { Level = level, Seed = 1, Bot = "play", ShareBuiltContent = false })));
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long ready = 0, done = 0, readyBytes = 0, doneBytes = 0;
                last = SimRunner.Run(new SimOptions
                {
                    Level = level, Seed = 1, Bot = "play",
                    BotReady = (_, _) => { ready = Stopwatch.GetTimestamp(); readyBytes = GC.GetAllocatedBytesForCurrentThread(); },
                    Finished = w => { done = Stopwatch.GetTimestamp(); doneBytes = GC.GetAllocatedBytesForCurrentThread(); var p = w.GetOrAddSystem<Korvane.Engine.PhysicsWorld>(); solverShare = p.Steps == 0 ? 0 : (double)p.SolverSteps / p.Steps; },
                });
                bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
                frames = last.SimSeconds * 60.0;
                frameBytes = (doneBytes - readyBytes) / frames;
                rates.Add(Rate(last));
                frameRates.Add(last.SimSeconds / Stopwatch.GetElapsedTime(ready, done).TotalSeconds);
                if (rates.Count >= MinRuns && Settled(rates) && Settled(fresh)) break;
            }
            var tail = rates.TakeLast(3).Order().ToArray();
            double warm = tail[1];
            double warmFresh = fresh.TakeLast(3).Order().ToArray()[1];
            Report.Figure($"sim level {level} shared content", warm, "sim s/wall s", baseline: warmFresh,
                note: "warm rate (median of the last 3 runs) of worlds that copy the scene and prototypes an earlier world built, " +
                      $"beside the same mission on worlds that build them afresh, interleaved run by run ({rates.Count} runs each)");
            Report.Figure($"sim level {level}", warm, "sim s/wall s", baseline: coldRate, bytesPerOp: bytes / frames,
                note: $"play bot, seed 1: {last!.Result} after {last.SimSeconds:0.#} sim s, {last.Kills} kills, the physics solver ran on {solverShare:P0} of fixed steps; warm = median of the last 3 of {rates.Count} runs in one process " +
                      $"({(Settled(rates) ? "settled" : "not settled")}; fastest run {rates.Max():0}; the level's first run in this process {firsts[level]:0}); " +
                      $"the frames alone, without the world and scene load, {frameRates.TakeLast(3).Order().ElementAt(Math.Min(1, frameRates.Count - 1)):0} (fastest {frameRates.Max():0}); baseline = cold, {(cold == null ? "not measured (game not built)" : cold.Value.label)}; " +
                      $"bytes_per_op is the last run's allocation per frame, its scene load included; the frames alone allocated {frameBytes:0.0} B per frame (soldiers spawned in waves included)");
        }
    }

    static double Rate(SimResult r) => r.SimSeconds / (r.WallMs / 1000.0);

    // The last three runs agree within 5 % and none is far below the best run so far (a rate
    // still climbing as the compiler promotes code has not settled).
    static bool Settled(List<double> rates)
    {
        var t = rates.TakeLast(3).ToArray();
        return t.Length == 3 && t.Max() <= t.Min() * 1.05 && t.Min() >= rates.Max() * 0.9;
    }

    static (string file, string[] prefix, string label)? ColdCommand()
    {
        if (GameWindow.RepositoryRoot() is not { } root) return null;
        var launcher = Path.Combine(root, "korvane");
        if (File.Exists(launcher)) return (launcher, [], "./korvane sim (published build), process start included");
        var dll = Path.Combine(root, "src", "Korvane", "bin", "Release", "net10.0", "Korvane.dll");
        return File.Exists(dll) ? ("dotnet", [dll], "dotnet Korvane.dll sim (JIT), process start included") : null;
    }

    // One mission in a fresh process, timed from the process start to its exit.
    static double? Cold((string file, string[] prefix, string label) cmd, int level)
    {
        var psi = new ProcessStartInfo(cmd.file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in cmd.prefix) psi.ArgumentList.Add(a);
        foreach (var a in new[] { "sim", "--level", level.ToString(CultureInfo.InvariantCulture), "--seed", "1", "--autoplay" }) psi.ArgumentList.Add(a);
        psi.Environment["KORVANE_DATA_DIR"] = null;
        // The launcher may build once; that run is not the figure.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            long t0 = Stopwatch.GetTimestamp();
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            if (attempt == 0 && cmd.prefix.Length == 0) continue;
            foreach (var line in output.Split('\n'))
            {
                if (!line.StartsWith('{')) continue;
                using var doc = JsonDocument.Parse(line);
                if (doc.RootElement.TryGetProperty("sim_seconds", out var s)) return s.GetDouble() / wall;
            }
            Console.Error.WriteLine($"sim: cold run of level {level} gave no result (exit {p.ExitCode}): {err.Result.Trim()}");
            return null;
        }
        return null;
    }
}
