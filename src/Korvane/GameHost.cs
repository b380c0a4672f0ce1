using System.Diagnostics;
using System.Globalization;
using Korvane.Audio;
using Korvane.Engine;
using Korvane.Input;
using Korvane.Rendering;
using Korvane.Ui;
using Raylib_cs;

namespace Korvane;

/// <summary>
/// The window and the main loop: measure the frame, step the world once, draw what the step
/// left (3D, screen overlays, interface, fade, statistics), repeat.
/// </summary>
static class GameHost
{
    public static int Run(Options o)
    {
        string dataDir;
        try { dataDir = DataDirectory.Resolve(o.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine($"korvane: cannot use the data directory: {e.Message}");
            return 1;
        }
        var log = new Logger();
        log.AddSink(new TextLogSink(Console.Error));
        using var fileLog = new FileLogSink(DataDirectory.LogFile(dataDir));
        log.AddSink(fileLog);
        if (fileLog.OpenError != null) log.Error($"log file not written: {fileLog.OpenError}");

        var contentDir = Path.Combine(AppContext.BaseDirectory, "content");
        RenderAssets.Install();
        var store = new FileSettingsStore(dataDir, log);
        int seed = o.SeedGiven ? o.Seed : Environment.TickCount;
        var world = EngineHost.CreateWorld(new EngineOptions { Seed = seed, Settings = store, Log = log, ContentRoot = contentDir });

        bool bench = o.BenchRender != null;
        var flags = ConfigFlags.ResizableWindow;
        if (!o.Uncapped && !bench) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(o.Width, o.Height, "Korvane");
        Raylib.SetExitKey(KeyboardKey.Null); // Esc belongs to the game's pause
        Raylib.SetWindowMinSize(320, 200);

        UiPainter.Init(contentDir);
        new RaylibInputSource().Attach(world);
        RaylibAudio.Init(world);

        var renderer = new SceneRenderer(contentDir);
        if (!renderer.ShadersWork) log.Error("shaders did not compile; shapes and sky will not show");
        try
        {
            if (o.BenchRender == "mission") { if (!SceneLoading.Load(world, "assult_scene", 1, contentDir)) return Shutdown(renderer, 1); }
            else if (bench) BenchScene.Build(world, o.BenchRender == "busy");
            else if (!SceneLoading.Load(world, o.Scene, o.Level, contentDir)) return Shutdown(renderer, 1);
        }
        catch (ContentException e)
        {
            log.Error(e.Message);
            return Shutdown(renderer, 1);
        }
        log.Info($"korvane: scene {(bench ? "bench-" + o.BenchRender : o.Scene)}, seed {seed}, data in {dataDir}");

        var focus = WindowFocus.Of(world);
        // A bot at the controls of the window (demos, screenshots): the same player the sim uses.
        Korvane.Game.SimBot? bot = null;
        ScriptedInputSource? botInput = null;
        if (o.Bot != null)
        {
            bot = Korvane.Game.SimBot.Create(o.Bot);
            botInput = ScriptedInputSource.AttachTo(world);
            // The bot's hand is tuned to a 60 Hz screen, as a person's would be.
            Raylib.SetTargetFPS(60);
        }
        bool stats = false;
        int frame = 0;
        var frameTimes = bench ? new double[Math.Max(1, o.Frames)] : Array.Empty<double>();
        var stepTimes = bench ? new double[Math.Max(1, o.Frames)] : Array.Empty<double>();
        // Managed bytes allocated per frame by the step and by the interface painter (bench runs).
        var stepBytes = bench ? new long[Math.Max(1, o.Frames)] : Array.Empty<long>();
        var uiBytes = bench ? new long[Math.Max(1, o.Frames)] : Array.Empty<long>();
        // KORVANE_PROBE=1 in a bench run: finish the GPU after each pass and time 3D, overlay and UI apart.
        bool probe = bench && Environment.GetEnvironmentVariable("KORVANE_PROBE") == "1";
        var probeTimes = new double[probe ? Math.Max(1, o.Frames) : 0, 3];
        long last = Stopwatch.GetTimestamp();
        string statsText = "";
        double statsAt = 0;
        int exit = 0;

        while (!Raylib.WindowShouldClose())
        {
            long now = Stopwatch.GetTimestamp();
            double frameSeconds = Stopwatch.GetElapsedTime(last, now).TotalSeconds;
            last = now;
            if (bench && frame > 0) frameTimes[frame - 1] = frameSeconds * 1000.0;

            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) stats = !stats;
            bool shot = Raylib.IsKeyPressed(KeyboardKey.F12);
            focus.Report(world, Raylib.IsWindowFocused());

            // The first frame has no measured time; a stall is capped by the world's time service.
            if (bot != null)
            {
                botInput!.ScreenWidth = Raylib.GetScreenWidth();
                botInput.ScreenHeight = Raylib.GetScreenHeight();
                bot.Think(world, botInput);
            }
            long stepStart = Stopwatch.GetTimestamp();
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            world.Step(frame == 0 ? 1f / 60f : (float)frameSeconds);
            if (bench && frame < stepTimes.Length)
            {
                stepTimes[frame] = Stopwatch.GetElapsedTime(stepStart).TotalMilliseconds;
                stepBytes[frame] = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            }

            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            Raylib.BeginDrawing();
            long p0 = Stopwatch.GetTimestamp();
            renderer.Render(world, w, h);
            if (probe) { Rlgl.DrawRenderBatchActive(); GlFinish(); }
            long p1 = Stopwatch.GetTimestamp();
            int calls = renderer.DrawCalls + OverlayPainter.DrawUnderUi(world, w, h);
            if (probe) { Rlgl.DrawRenderBatchActive(); GlFinish(); }
            long p2 = Stopwatch.GetTimestamp();
            long uiBytes0 = GC.GetAllocatedBytesForCurrentThread();
            UiPainter.Draw(world, w, h);
            if (bench && frame < uiBytes.Length) uiBytes[frame] = GC.GetAllocatedBytesForCurrentThread() - uiBytes0;
            calls += OverlayPainter.DrawOverUi(world, w, h);
            if (probe)
            {
                Rlgl.DrawRenderBatchActive(); GlFinish();
                long p3 = Stopwatch.GetTimestamp();
                if (frame < probeTimes.GetLength(0))
                {
                    probeTimes[frame, 0] = Stopwatch.GetElapsedTime(p0, p1).TotalMilliseconds;
                    probeTimes[frame, 1] = Stopwatch.GetElapsedTime(p1, p2).TotalMilliseconds;
                    probeTimes[frame, 2] = Stopwatch.GetElapsedTime(p2, p3).TotalMilliseconds;
                }
            }
            if (stats)
            {
                double t = Raylib.GetTime();
                if (t - statsAt > 0.25)
                {
                    statsAt = t;
                    statsText = string.Create(CultureInfo.InvariantCulture,
                        $"{Raylib.GetFPS()} fps  {frameSeconds * 1000:0.0} ms\n{calls} draw calls\n{world.ObjectCount} objects, {renderer.ShapesDrawn} shapes drawn\n{renderer.StaticShapes} static shapes merged");
                }
                Raylib.DrawRectangle(8, 8, 300, 92, new Raylib_cs.Color(0, 0, 0, 160));
                Raylib.DrawText(statsText, 16, 14, 18, Raylib_cs.Color.White);
            }
            frame++;
            bool lastFrame = o.Frames > 0 && frame >= o.Frames;
            if (shot) SaveScreenshot(Path.Combine(dataDir, "screenshots", $"korvane-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"), log);
            if (lastFrame && o.Screenshot != null && !SaveScreenshot(Path.GetFullPath(o.Screenshot), log)) exit = 1;
            Raylib.EndDrawing();
            if (lastFrame) break;
        }

        if (bench)
        {
            // The frame after the last is never timed; the first few warm caches up.
            int n = Math.Max(0, frame - 1);
            int skip = Math.Min(n / 5, 30);
            var samples = frameTimes.AsSpan(skip, Math.Max(0, n - skip)).ToArray();
            Array.Sort(samples);
            double median = samples.Length == 0 ? 0 : samples[samples.Length / 2];
            var steps = stepTimes.AsSpan(skip, Math.Max(0, n - skip)).ToArray();
            Array.Sort(steps);
            double stepMedian = steps.Length == 0 ? 0 : steps[steps.Length / 2];
            int counted = Math.Max(1, n - skip);
            double stepB = 0, uiB = 0;
            for (int i = skip; i < n; i++) { stepB += stepBytes[i]; uiB += uiBytes[i]; }
            stepB /= counted;
            uiB /= counted;
            if (probe)
            {
                var pass = new double[3];
                for (int k = 0; k < 3; k++)
                {
                    var col = new double[Math.Max(0, n - skip)];
                    for (int i = 0; i < col.Length; i++) col[i] = probeTimes[skip + i, k];
                    Array.Sort(col);
                    pass[k] = col.Length == 0 ? 0 : col[col.Length / 2];
                }
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"probe: 3d {pass[0]:0.###} ms, overlay {pass[1]:0.###} ms, ui {pass[2]:0.###} ms"));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"mode\": \"{o.BenchRender}\", \"median_ms\": {median:0.###}, \"step_ms\": {stepMedian:0.###}, \"step_bytes\": {stepB:0}, \"ui_bytes\": {uiB:0}, \"frames\": {samples.Length}, \"shapes\": {renderer.ShapesDrawn}, \"draw_calls\": {renderer.DrawCalls}, \"triangles\": {renderer.Triangles}, \"static\": {RenderRegistry.Of(world).Static.Count}, \"moving\": {RenderRegistry.Of(world).Dynamic.Count}, \"moving_marked_static\": {CountMarked(world)}}}"));
        }
        return Shutdown(renderer, exit);
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glFinish")]
    static extern void GlFinish();

    static int CountMarked(World world)
    {
        int n = 0;
        foreach (var r in RenderRegistry.Of(world).Dynamic.AsSpan()) if (r.Static) n++;
        return n;
    }

    static int Shutdown(SceneRenderer renderer, int code)
    {
        RaylibAudio.Shutdown();
        UiPainter.Shutdown();
        renderer.Dispose();
        Raylib.CloseWindow();
        return code;
    }

    static bool SaveScreenshot(string path, Logger log)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"screenshot not saved: {e.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        if (ok) log.Info($"screenshot saved to {path}");
        else log.Error($"screenshot not saved: cannot write {path}");
        return ok;
    }
}
