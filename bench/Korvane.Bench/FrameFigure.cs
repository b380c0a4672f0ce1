using System.Diagnostics;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>A headless frame of 1,000 objects with 3 components each doing light per-frame work.</summary>
[Figure("frame")]
public static class FrameFigure
{
    public static void Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "engine") { RunEngine(); return; }
        RunEngine();
    }

    static void RunEngine()
    {
        var world = new World(7);
        for (int i = 0; i < 1000; i++)
        {
            var go = world.CreateObject("o" + i);
            go.Transform.Position = new Vector3(i % 40, 0, i / 40);
            go.AddComponent<Spinner>();
            go.AddComponent<Bobber>();
            go.AddComponent<Ticker>();
        }
        var (us, bytes) = Measure(world, warmup: 600, frames: 3000);
        Report.Figure("frame", us, "us/frame", bytesPerOp: bytes, note: "1000 objects x 3 components, headless, 1/60 s frames");
    }

    /// <summary>Median µs per frame over batches, and bytes allocated per steady-state frame.</summary>
    public static (double us, double bytes) Measure(World world, int warmup, int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < warmup; i++) world.Step(dt);
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        const int batch = 50;
        var samples = new List<double>(frames / batch + 1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int b = 0; b < frames / batch; b++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < batch; i++) world.Step(dt);
            samples.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds / batch);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        samples.Sort();
        return (samples[samples.Count / 2], allocated / (double)(frames / batch * batch));
    }

    sealed class Spinner : Component
    {
        public float Speed = 30f;
        protected override void Update() => Transform.Rotate(new Vector3(0, Speed * Time.DeltaTime, 0));
    }

    sealed class Bobber : Component
    {
        float phase;
        protected override void Start() => phase = Transform.Position.X;
        protected override void Update()
        {
            var p = Transform.LocalPosition;
            p.Y = MathF.Sin(Time.Time * 2f + phase) * 0.1f;
            Transform.LocalPosition = p;
        }
    }

    sealed class Ticker : Component
    {
        int counter;
        public int Fired;
        protected override void Update()
        {
            if (++counter < 5) return;
            counter = 0;
            if (Transform.Position.Y > 0.05f) Fired++;
        }
    }
}
