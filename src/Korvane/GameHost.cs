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
        // Before anything in the directory is opened: a second window must leave it untouched.
        using var dirLock = DataDirectoryLock.TryAcquire(dataDir, out var inUse);
        if (dirLock == null)
        {
            Console.Error.WriteLine(inUse);
            InUseWindow.Show(dataDir, o.Frames);
            return DataDirectoryLock.InUseExitCode;
        }
        var log = new Logger();
        log.AddSink(new TextLogSink(Console.Error));
        using var fileLog = new FileLogSink(DataDirectory.LogFile(dataDir));
        log.AddSink(fileLog);
        if (fileLog.OpenError != null) log.Error($"log file not written: {fileLog.OpenError}");

        var contentDir = Path.Combine(AppContext.BaseDirectory, "content");
        RenderAssets.Install();
        if (dirLock.Warning != null) log.Info(dirLock.Warning);
        using var store = new FileSettingsStore(dataDir, log);
        if (dirLock.IsHeld) store.RemoveLeftoverTemporaryFiles();
        int seed = o.SeedGiven ? o.Seed : Environment.TickCount;
        var world = EngineHost.CreateWorld(new EngineOptions { Seed = seed, Settings = store, Log = log, ContentRoot = contentDir });

        bool bench = o.BenchRender != null;
        var flags = ConfigFlags.ResizableWindow;
        if (!o.Uncapped && !bench) flags |= ConfigFlags.VSyncHint;
        // A window larger than the default opens hidden at the default size and grows only as far
        // as the screen allows: the screen is not known before the window system is up.
        bool large = o.Width > DefaultWidth || o.Height > DefaultHeight;
        if (large) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(large ? Math.Min(o.Width, DefaultWidth) : o.Width, large ? Math.Min(o.Height, DefaultHeight) : o.Height, "Korvane");
        if (large) FitToScreen(o, log);
        Raylib.SetExitKey(KeyboardKey.Null); // Esc belongs to the game's pause
        Raylib.SetWindowMinSize(320, 200);

        UiPainter.Init(contentDir);
        new RaylibInputSource().Attach(world);
        RaylibAudio.Init(world);

        var renderer = new SceneRenderer(contentDir);
        var sceneTarget = new SceneTarget(RenderScaleOf(o, log));
        if (!renderer.ShadersWork) log.Error("shaders did not compile; shapes and sky will not show");
        try
        {
            if (o.BenchRender == "fight") { o.Stage = "fight"; if (!SceneLoading.Load(world, MissionLevels.Scene, 1, contentDir)) return Shutdown(renderer, sceneTarget, 1, log); }
            else if (o.BenchRender == "vehicles") { o.Stage = "vehicles"; if (!SceneLoading.Load(world, MissionLevels.Scene, 7, contentDir)) return Shutdown(renderer, sceneTarget, 1, log); }
            else if (o.BenchRender == "play")
            {
                // In play: the idle bot presses START and takes its hands off.
                o.Bot ??= "idle";
                if (!SceneLoading.Load(world, MissionLevels.Scene, Math.Max(1, o.Level), contentDir)) return Shutdown(renderer, sceneTarget, 1, log);
            }
            else if (o.BenchRender == "mission") { if (!SceneLoading.Load(world, MissionLevels.Scene, 1, contentDir)) return Shutdown(renderer, sceneTarget, 1, log); }
            else if (bench) BenchScene.Build(world, o.BenchRender == "busy");
            else if (o.Reloads > 0) { if (!SceneLoading.Load(world, MissionLevels.Scene, Math.Max(1, o.Level), contentDir)) return Shutdown(renderer, sceneTarget, 1, log); }
            else if (!SceneLoading.Load(world, o.Scene!, o.Level, contentDir, o.Weapon)) return Shutdown(renderer, sceneTarget, 1, log);
        }
        catch (ContentException e)
        {
            log.Error(e.Message);
            return Shutdown(renderer, sceneTarget, 1, log);
        }
        log.Info($"korvane: scene {(bench ? "bench-" + o.BenchRender : o.Scene)}, seed {seed}, data in {dataDir}");

        // A bot at the controls of the window (demos, screenshots): the same player the sim uses.
        Korvane.Game.SimBot? bot = null;
        ScriptedInputSource? botInput = null;
        var stage = o.Stage != null ? new Stage(o.Stage) : null;
        if (o.Bot != null || stage != null)
        {
            // A staged moment starts the way the idle bot does: START, then hands off.
            bot = Korvane.Game.SimBot.Create(o.Bot ?? "idle", seed);
            bot.GoHomeAfterEnd = o.BotHome;
            botInput = ScriptedInputSource.AttachTo(world);
            // The bot's hand is tuned to a 60 Hz screen, as a person's would be; a frame
            // benchmark of a staged moment runs uncapped like the others.
            if (!bench) Raylib.SetTargetFPS(60);
        }
        var reloadProbe = o.Reloads > 0 ? new ReloadProbe(o.Reloads) : null;
        // Two frames after a scene swap the renderer has let go of the old scene's meshes: then
        // memory is settled (collected, C heap trimmed), or every reload leaves a step resident.
        int trimIn = 2; // the first scene too
        // KORVANE_STARTUP_PROBE=1: also how long the process took to draw the main menu's first
        // frame, after which a run that started at the preload scene ends (the start-up bench).
        bool startupProbe = Environment.GetEnvironmentVariable("KORVANE_STARTUP_PROBE") == "1";
        bool menuShown = false, menuReported = false;
        world.GetOrAddSystem<SceneManager>().SceneLoaded += name =>
        {
            trimIn = 2;
            log.Info($"korvane: scene {name}");
            if (name == Korvane.Game.SceneNames.main_menu) menuShown = true;
        };
        bool stats = false;
        int frame = 0;
        // A mission with a bot at the controls (in play, or a staged fight) is timed from the frame
        // its START was pressed: a promo over the start panel is waited out first, as a player would.
        bool measuring = bot == null;
        int bf = 0; // frames timed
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

        var device = Korvane.Engine.Device.DeviceServices.Of(world);
        while (!Raylib.WindowShouldClose() && !device.QuitRequested)
        {
            long now = Stopwatch.GetTimestamp();
            double frameSeconds = Stopwatch.GetElapsedTime(last, now).TotalSeconds;
            last = now;
            if (bench && measuring && bf > 0) frameTimes[bf - 1] = frameSeconds * 1000.0;
            if (bench && !measuring)
            {
                if (bot is { Started: true }) measuring = true;
                else if (frame > 6000)
                {
                    log.Error("bench: the mission never came into play");
                    exit = 1;
                    break;
                }
            }

            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) stats = !stats;
            bool shot = Raylib.IsKeyPressed(KeyboardKey.F12);

            // The first frame has no measured time; a stall is capped by the world's time service.
            if (bot != null)
            {
                botInput!.ScreenWidth = Raylib.GetScreenWidth();
                botInput.ScreenHeight = Raylib.GetScreenHeight();
                // The bot's input carries the window's focus, as the window's own source would.
                botInput.Focused = Raylib.IsWindowFocused();
                bot.Think(world, botInput);
                stage?.Think(world);
            }
            long stepStart = Stopwatch.GetTimestamp();
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            world.Step(frame == 0 ? 1f / 60f : (float)frameSeconds);
            if (bench && measuring && bf < stepTimes.Length)
            {
                stepTimes[bf] = Stopwatch.GetElapsedTime(stepStart).TotalMilliseconds;
                stepBytes[bf] = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            }

            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            Raylib.BeginDrawing();
            long p0 = Stopwatch.GetTimestamp();
            long uiBytes0 = GC.GetAllocatedBytesForCurrentThread();
            // The interface's texture is brought up to date before the view is drawn (see Prepare).
            UiPainter.Prepare(world, w, h);
            long uiPrepBytes = GC.GetAllocatedBytesForCurrentThread() - uiBytes0;
            if (probe) { Rlgl.DrawRenderBatchActive(); GlFinish(); }
            long pu = Stopwatch.GetTimestamp();
            sceneTarget.Draw(renderer, world, w, h);
            if (probe) { Rlgl.DrawRenderBatchActive(); GlFinish(); }
            long p1 = Stopwatch.GetTimestamp();
            int calls = renderer.DrawCalls + OverlayPainter.DrawUnderUi(world, w, h);
            if (probe) { Rlgl.DrawRenderBatchActive(); GlFinish(); }
            long p2 = Stopwatch.GetTimestamp();
            uiBytes0 = GC.GetAllocatedBytesForCurrentThread();
            UiPainter.Finish(world);
            if (bench && measuring && bf < uiBytes.Length) uiBytes[bf] = uiPrepBytes + GC.GetAllocatedBytesForCurrentThread() - uiBytes0;
            calls += OverlayPainter.DrawOverUi(world, w, h);
            if (probe)
            {
                Rlgl.DrawRenderBatchActive(); GlFinish();
                long p3 = Stopwatch.GetTimestamp();
                if (measuring && bf < probeTimes.GetLength(0))
                {
                    probeTimes[bf, 0] = Stopwatch.GetElapsedTime(pu, p1).TotalMilliseconds;
                    probeTimes[bf, 1] = Stopwatch.GetElapsedTime(p1, p2).TotalMilliseconds;
                    probeTimes[bf, 2] = Stopwatch.GetElapsedTime(p2, p3).TotalMilliseconds + Stopwatch.GetElapsedTime(p0, pu).TotalMilliseconds;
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
            if (measuring) bf++;
            bool lastFrame = o.Frames > 0 && (bench ? bf : frame) >= o.Frames;
            if (shot) SaveScreenshot(Path.Combine(dataDir, "screenshots", $"korvane-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"), log, createFolder: true);
            if (lastFrame && o.Screenshot != null && !SaveScreenshot(Path.GetFullPath(o.Screenshot), log, createFolder: false)) exit = 1;
            if (lastFrame && o.UiCheck) CheckUiCache(world, renderer, sceneTarget, w, h);
            Raylib.EndDrawing();
            // KORVANE_STARTUP_PROBE=1: how long the process took to show its first frame (the start-up bench).
            if (frame == 1 && startupProbe)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{{\"first_frame_ms\": {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0.0}, \"scene\": \"{o.Scene}\", \"glyphs\": {Korvane.Ui.UiPainter.GlyphsRasterised}}}"));
            if (startupProbe && menuShown && !menuReported)
            {
                menuReported = true;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{{\"menu_frame_ms\": {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0.0}, \"frames\": {frame}}}"));
                if (o.Scene == Korvane.Game.SceneNames.preload) break;
            }
            if (trimIn > 0 && --trimIn == 0) NativeHeap.Trim();
            if (lastFrame) break;
            // A new mission: a bot at the controls starts it again, as a player would.
            if (reloadProbe != null && reloadProbe.AfterFrame(world, bot == null ? null : () => bot = Korvane.Game.SimBot.Create(o.Bot!))) break;
        }

        if (bench)
        {
            // The frame after the last is never timed; the first few warm caches up.
            int n = Math.Max(0, bf - 1);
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
                $"{{\"mode\": \"{o.BenchRender}\", \"median_ms\": {median:0.###}, \"step_ms\": {stepMedian:0.###}, \"step_bytes\": {stepB:0}, \"ui_bytes\": {uiB:0}, \"ui_redraws\": {UiPainter.Redraws}, \"ui_part_redraws\": {UiPainter.PartRedraws}, \"static_rebuilds\": {renderer.StaticRebuilds}, \"frames\": {samples.Length}, \"shapes\": {renderer.ShapesDrawn}, \"draw_calls\": {renderer.DrawCalls}, \"triangles\": {renderer.Triangles}, \"static\": {RenderRegistry.Of(world).Static.Count}, \"moving\": {RenderRegistry.Of(world).Dynamic.Count}, \"moving_marked_static\": {CountMarked(world)}}}"));
        }
        return Shutdown(renderer, sceneTarget, exit, log);
    }

    /// <summary>
    /// Paints the frame just drawn once more with the interface straight onto the screen and
    /// compares it with the cached composite already there; the scene is not stepped between.
    /// </summary>
    static void CheckUiCache(World world, SceneRenderer renderer, SceneTarget sceneTarget, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        var cached = Raylib.LoadImageFromScreen();
        sceneTarget.Draw(renderer, world, w, h);
        OverlayPainter.DrawUnderUi(world, w, h);
        bool was = UiPainter.Cached;
        UiPainter.Cached = false;
        UiPainter.Draw(world, w, h);
        UiPainter.Cached = was;
        OverlayPainter.DrawOverUi(world, w, h);
        Rlgl.DrawRenderBatchActive();
        var direct = Raylib.LoadImageFromScreen();
        var (maxDiff, differing, pixels) = UiPainter.ComparePictures(cached, direct);
        Raylib.UnloadImage(cached);
        Raylib.UnloadImage(direct);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"ui_check\": {{\"max_difference\": {maxDiff}, \"pixels_differing\": {differing}, \"pixels\": {pixels}, \"redraws\": {UiPainter.Redraws}, \"part_redraws\": {UiPainter.PartRedraws}}}}}"));
    }

    const int DefaultWidth = 1280, DefaultHeight = 800;

    static float RenderScaleOf(Options o, Logger log)
    {
        if (o.RenderScale is { } given) return given;
        var env = Environment.GetEnvironmentVariable(SceneTarget.ScaleVariable);
        if (string.IsNullOrWhiteSpace(env)) return SceneTarget.DefaultScale;
        if (SceneTarget.ParseScale(env, out var problem) is { } s) return s;
        log.Error($"{SceneTarget.ScaleVariable}: {problem}; drawing at {SceneTarget.DefaultScale.ToString(CultureInfo.InvariantCulture)}");
        return SceneTarget.DefaultScale;
    }

    static void FitToScreen(Options o, Logger log)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        int w = o.Width, h = o.Height;
        if (mw > 0 && mh > 0 && (w > mw || h > mh))
        {
            w = Math.Min(w, mw);
            h = Math.Min(h, mh);
            log.Info($"korvane: --size {o.Width}x{o.Height} is larger than the screen ({mw}x{mh}); the window is {w}x{h}");
        }
        else if (mw <= 0 || mh <= 0)
        {
            // No screen size to go by: stay at the default rather than guess.
            w = Math.Min(w, DefaultWidth);
            h = Math.Min(h, DefaultHeight);
        }
        Raylib.SetWindowSize(w, h);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glFinish")]
    static extern void GlFinish();

    static int CountMarked(World world)
    {
        int n = 0;
        foreach (var r in RenderRegistry.Of(world).Dynamic.AsSpan()) if (r.Static) n++;
        return n;
    }

    static int Shutdown(SceneRenderer renderer, SceneTarget sceneTarget, int code, Logger? log = null)
    {
        sceneTarget.Dispose();
        RaylibAudio.Shutdown(log);
        UiPainter.Shutdown();
        renderer.Dispose();
        Raylib.CloseWindow();
        return code;
    }

    /// <param name="createFolder">Only the data directory's own screenshot folder is made; a folder named on the command line must exist.</param>
    static bool SaveScreenshot(string path, Logger log, bool createFolder)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
            {
                if (createFolder) Directory.CreateDirectory(dir);
                else if (!Directory.Exists(dir)) { log.Error($"screenshot not saved: the folder {dir} does not exist"); return false; }
            }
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
