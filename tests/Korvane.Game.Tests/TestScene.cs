using Korvane.Engine;

namespace Korvane.Game.Tests;

/// <summary>
/// A headless scene for one test: a seeded world (bare, or with every engine facility and the
/// shipped content), frames of 1/60 s, and a log that fails the test at the end of the frame in
/// which an error line was written that the test did not expect (<see cref="TestLog.Expect"/>).
/// Fixtures derive from it; a test may also use one directly.
/// </summary>
public class TestScene
{
    public const float Frame = 1f / 60f;

    /// <summary>Frames a scene change through the loading screen takes with loads read on the calling thread (one to start, one to build, 15 at "99%", one to let it in).</summary>
    public const int LoadingFrames = 20;

    public World World { get; }
    public TestLog Log { get; } = new();

    /// <param name="content">Build the world the way the game does (physics, animation, navigation, the content library); scene loads are read on the calling thread.</param>
    public TestScene(int seed = 1, bool content = false, ISettingsStore? settings = null)
    {
        var log = new Logger();
        log.AddSink(Log);
        World = content
            ? EngineHost.CreateWorld(new EngineOptions { Seed = seed, Settings = settings, Log = log, BackgroundLoads = false })
            : new World(seed, settings, log);
        World.AddSystem(new LogGuard(Log));
    }

    /// <summary>Step <paramref name="frames"/> frames of 1/60 s.</summary>
    public void Step(int frames = 1) => World.Run(frames, Frame);

    /// <summary>Step <paramref name="frames"/> frames of <paramref name="frameTime"/> seconds.</summary>
    public void Step(int frames, float frameTime) => World.Run(frames, frameTime);

    /// <summary>Step whole frames until at least <paramref name="seconds"/> of frame time have gone by.</summary>
    public void Seconds(float seconds) => World.Seconds(seconds);

    /// <summary>Step until <paramref name="done"/> holds (checked after each frame); false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> done, float maxSeconds) => World.RunUntil(done, maxSeconds);

    /// <summary>Frames of 1/60 s that cover <paramref name="seconds"/> (a hair over a whole frame is not another frame).</summary>
    public static int FramesIn(float seconds) => (int)Math.Ceiling(seconds / (double)Frame - 1e-4);

    /// <summary>Checks the log at the end of every frame, after every other system.</summary>
    sealed class LogGuard(TestLog log) : IWorldSystem
    {
        public SystemOrder Order => SystemOrder.Last;
        public void EndFrame(World world) => log.Check();
    }
}

/// <summary>The test scene's stepping for code that holds only the world.</summary>
public static class TestSteps
{
    /// <summary>Step whole 1/60 s frames until at least <paramref name="seconds"/> of frame time have gone by.</summary>
    public static void Seconds(this World world, float seconds) => world.Run(TestScene.FramesIn(seconds), TestScene.Frame);

    /// <summary>Step 1/60 s frames until <paramref name="done"/> holds (checked after each frame); false if it did not within <paramref name="maxSeconds"/>.</summary>
    public static bool RunUntil(this World world, Func<bool> done, float maxSeconds)
    {
        int frames = TestScene.FramesIn(maxSeconds);
        for (int i = 0; i < frames; i++)
        {
            world.Step(TestScene.Frame);
            if (done()) return true;
        }
        return false;
    }
}

/// <summary>
/// Every line the world logged. An error line fails the test unless a fragment of it was
/// declared with <see cref="Expect"/> (or <see cref="ExpectErrors"/> allows any).
/// </summary>
public sealed class TestLog : ILogSink
{
    readonly List<LogLine> lines = new();
    readonly List<string> expected = new();
    bool anyError;
    string? unexpected;

    public IReadOnlyList<LogLine> Lines { get { lock (lines) return lines.ToArray(); } }
    public IEnumerable<string> Errors { get { lock (lines) return lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray(); } }
    public int Count(string text) { lock (lines) return lines.Count(l => l.Text == text); }
    public bool Contains(string text) => Count(text) > 0;
    public void Clear() { lock (lines) { lines.Clear(); unexpected = null; } }

    /// <summary>An error line containing <paramref name="fragment"/> is part of what the test checks.</summary>
    public TestLog Expect(string fragment) { lock (lines) expected.Add(fragment); return this; }

    /// <summary>The test looks at the error lines itself: none fails it.</summary>
    public TestLog ExpectErrors() { lock (lines) anyError = true; return this; }

    public void Write(LogLevel level, string text)
    {
        lock (lines)
        {
            lines.Add(new LogLine(level, text));
            if (level != LogLevel.Error || anyError || unexpected != null) return;
            foreach (var e in expected) if (text.Contains(e, StringComparison.Ordinal)) return;
            unexpected = text;
        }
    }

    /// <summary>Fail the test if an unexpected error line was written.</summary>
    public void Check()
    {
        string? line;
        lock (lines) { line = unexpected; unexpected = null; }
        if (line != null) Assert.Fail("unexpected error in the log: " + line);
    }
}
