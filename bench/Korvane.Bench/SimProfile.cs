/*
 * Times an autoplayed mission at two depths and prints the results to the console. Run plays ten
 * identically seeded missions with a bot, timing load, frames and an extra layout pass separately,
 * then measures repeated layout passes and canvas scans on the last world. Load times the stages
 * of a scene load by calling the content library's non-public methods, then a whole LoadScene in a
 * second world. Both set the static GameManager.level_no before LoadScene.
 */
using System.Diagnostics;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Game;

namespace Korvane.Bench;

/// <summary>
/// Where an autoplayed mission's wall time goes (not a figure): the scene load, the frames, and
/// besides them one extra interface layout pass per frame, timed on its own.
/// </summary>
public static class SimProfile
{
    public static void Run()
    {
        // Three untimed missions come first, so that JIT compilation and first-use costs fall
        // mostly outside the figures.
        for (int i = 0; i < 3; i++) SimRunner.Run(new SimOptions { Level = 1, Seed = 1, Bot = "play" });
        double load = 0, steps = 0, layout = 0;
        int frames = 0, runs = 10, nodeCount = 0;
        double minLoad = double.MaxValue, minFrames = double.MaxValue;
        var nodes = new List<UiNode>();
        for (int r = 0; r < runs; r++)
        {
            // The load figure covers creating the world, seeding its settings and attaching input
            // as well as LoadScene.
            long t0 = Stopwatch.GetTimestamp();
            var o = new SimOptions { Level = 1, Seed = 1, Bot = "play" };
            var store = new MemorySettingsStore();
            var world = EngineHost.CreateWorld(new EngineOptions { Seed = 1, Settings = store, BackgroundLoads = false });
            FirstLaunch.Seed(store);
            var input = ScriptedInputSource.AttachTo(world);
            GameManager.level_no = 1;
            world.GetOrAddSystem<SceneManager>().LoadScene(SimRunner.MissionScene);
            double thisLoad = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            load += thisLoad;
            minLoad = Math.Min(minLoad, thisLoad);
            // steps adds up over all runs, so subtracting this value after the loop gives this
            // run's frames alone.
            double before = steps;
            var bot = SimBot.Create("play");
            var screen = Screen.Of(world);
            world0 = world;
            // Counts simulated seconds, not wall time: a FrameTime of 1/60 would give about 3600
            // frames, fewer when the break below ends the run.
            for (double sim = 0; sim < 60; sim += o.FrameTime)
            {
                // The bot's thinking is timed with the step, while the extra layout pass has its
                // own clock and stays out of the frame figure.
                long s0 = Stopwatch.GetTimestamp();
                bot.Think(world, input);
                world.Step(o.FrameTime);
                steps += Stopwatch.GetElapsedTime(s0).TotalMilliseconds;
                long l0 = Stopwatch.GetTimestamp();
                UiLayout.Build(world, screen.Width, screen.Height, nodes);
                layout += Stopwatch.GetElapsedTime(l0).TotalMilliseconds;
                nodeCount = nodes.Count;
                frames++;
                if (world.FindWithTag("ingamegui")?.GetComponent<InGameGUI>() is { Mode: 2 }) break;
            }
            minFrames = Math.Min(minFrames, steps - before);
        }
        var w0 = world0!;
        var sc = Screen.Of(w0);
        long m0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < 20000; i++) UiLayout.Build(w0, sc.Width, sc.Height, nodes);
        double buildUs = Stopwatch.GetElapsedTime(m0).TotalMicroseconds / 20000;
        m0 = Stopwatch.GetTimestamp();
        int found = 0;
        for (int i = 0; i < 20000; i++)
        {
            var objs = w0.Objects;
            for (int k = 0; k < objs.Count; k++) { var x = objs[k]; if (x.ActiveInHierarchy && x.IsAlive && x.GetComponent<Canvas>() != null) found++; }
        }
        double scanUs = Stopwatch.GetElapsedTime(m0).TotalMicroseconds / 20000;
        Console.WriteLine($"settled world: layout pass {buildUs:0.00} us, a whole-world canvas scan {scanUs:0.00} us");
        Console.WriteLine($"fastest run: load {minLoad:0.0} ms, frames {minFrames:0.0} ms");
        // frames / runs is integer division: 1234 frames over 10 runs print as 123. Node and
        // object counts describe the last run, not an average.
        Console.WriteLine($"per run: load {load / runs:0.0} ms, frames {steps / runs:0.0} ms ({frames / runs} frames), extra layout pass {layout / runs:0.0} ms ({nodeCount} nodes, {world0?.Objects.Count} objects, {world0?.Objects.Count(x => x.GetComponentInParent<Canvas>() != null)} under canvases, {world0?.Objects.Count(x => x.ActiveInHierarchy && x.GetComponentInParent<Canvas>() != null)} active, {world0?.Objects.Count(x => x.GetComponent<Canvas>() != null)} canvases)");
    }

    /// <summary>
    /// World of the latest timed run, kept so that the code after the loop can still reach it.
    /// </summary>
    static World? world0;

    /// <summary>The scene load's stages on a fresh library each time: reading and merging, then building.</summary>
    public static void Load()
    {
        var flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
        // Both methods are looked up by name, so renaming one fails only at run time: a missing
        // PrepareScene gives null and breaks at Invoke, a missing Build makes First throw.
        var prepare = typeof(ContentLibrary).GetMethod("PrepareScene", flags)!;
        var build = typeof(ContentLibrary).GetMethods(flags).First(m => m.Name == "Build");
        double tp = 0, tb = 0, tw = 0, tc = 0;
        const int n = 20;
        for (int i = 0; i < n + 3; i++)
        {
            var world = EngineHost.CreateWorld(new EngineOptions { Seed = 1, BackgroundLoads = false });
            var lib = world.GetService<ContentLibrary>()!;
            long t0 = Stopwatch.GetTimestamp();
            var doc = prepare.Invoke(lib, [SimRunner.MissionScene]);
            long t1 = Stopwatch.GetTimestamp();
            var built = (List<GameObject>)build.Invoke(lib, [doc, null])!;
            long t2 = Stopwatch.GetTimestamp();
            foreach (var r in built) Cloner.Clone(r);
            tc += Stopwatch.GetElapsedTime(t2).TotalMilliseconds;
            t2 = Stopwatch.GetTimestamp();
            var w2 = EngineHost.CreateWorld(new EngineOptions { Seed = 1, Settings = new MemorySettingsStore(), BackgroundLoads = false });
            GameManager.level_no = 1;
            long t3 = Stopwatch.GetTimestamp();
            w2.GetOrAddSystem<SceneManager>().LoadScene(SimRunner.MissionScene);
            long t4 = Stopwatch.GetTimestamp();
            // Warm-up rounds stop here; the read, build and LoadScene totals take the 20 rounds
            // that follow, matching the division by n.
            if (i < 3) continue;
            tp += Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            tb += Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
            tw += Stopwatch.GetElapsedTime(t3, t4).TotalMilliseconds;
        }
        Console.WriteLine($"scene load: read+merge {tp / n:0.0} ms, build {tb / n:0.0} ms, whole LoadScene {tw / n:0.0} ms, clone of the built roots {tc / n:0.0} ms");
    }
}
