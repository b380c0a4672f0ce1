using System.Diagnostics;
using System.Reflection;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>
/// Where a frame's time and allocations go, for finding the hot spots (not a figure): after a
/// warm-up, each sampled frame is stepped normally and measured whole, then every running
/// component's Update and LateUpdate and every system's AfterUpdate and EndFrame is called once
/// more on its own between allocation and clock readings. The extra calls disturb the scene a
/// little (soldiers fire twice as often), which is fine for attribution.
/// </summary>
public static class FrameProfile
{
    static readonly Action<Component> update = Hook("Update"), lateUpdate = Hook("LateUpdate");

    static Action<Component> Hook(string name) =>
        (Action<Component>)Delegate.CreateDelegate(typeof(Action<Component>),
            typeof(Component).GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic)!);

    public static void Run(string scene)
    {
        var m = scene == "mission" ? FrameFigure.MissionScene() : FrameFigure.FightScene();
        m.Run(600);
        var systems = (List<IWorldSystem>)typeof(World).GetField("systems", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(m.World)!;
        var bytes = new Dictionary<string, long>();
        var ticks = new Dictionary<string, long>();
        var comps = new List<Component>();
        const int frames = 300;
        long wholeBytes = 0, wholeTicks = 0;
        for (int f = 0; f < frames; f++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread(), t0 = Stopwatch.GetTimestamp();
            m.Step();
            wholeTicks += Stopwatch.GetTimestamp() - t0;
            wholeBytes += GC.GetAllocatedBytesForCurrentThread() - b0;

            comps.Clear();
            foreach (var o in m.World.Objects)
                if (o.ActiveInHierarchy)
                    foreach (var c in o.Components) if (c.Enabled && c.IsAlive) comps.Add(c);
            foreach (var c in comps)
            {
                Measure(c.GetType().Name + ".Update", () => update(c), bytes, ticks);
                Measure(c.GetType().Name + ".LateUpdate", () => lateUpdate(c), bytes, ticks);
            }
            foreach (var s in systems.ToArray())
            {
                Measure(s.GetType().Name + ".AfterUpdate", () => s.AfterUpdate(m.World), bytes, ticks);
                Measure(s.GetType().Name + ".EndFrame", () => s.EndFrame(m.World), bytes, ticks);
            }
        }
        Console.WriteLine($"whole frame: {Stopwatch.GetElapsedTime(0, wholeTicks).TotalMicroseconds / frames:0.0} us, {wholeBytes / (double)frames:0.0} B");
        foreach (var k in bytes.Keys.OrderByDescending(k => bytes[k]).Take(30))
            if (bytes[k] > 0) Console.WriteLine($"  {k,-50} {bytes[k] / (double)frames,10:0.0} B/frame {Stopwatch.GetElapsedTime(0, ticks[k]).TotalMicroseconds / frames,10:0.0} us");
        Console.WriteLine("by time:");
        foreach (var k in ticks.Keys.OrderByDescending(k => ticks[k]).Take(25))
            Console.WriteLine($"  {k,-50} {Stopwatch.GetElapsedTime(0, ticks[k]).TotalMicroseconds / frames,10:0.0} us {bytes[k] / (double)frames,10:0.0} B/frame");
    }

    static void Measure(string key, Action a, Dictionary<string, long> bytes, Dictionary<string, long> ticks)
    {
        long b0 = GC.GetAllocatedBytesForCurrentThread(), t0 = Stopwatch.GetTimestamp();
        try { a(); } catch (Exception) { }
        long t = Stopwatch.GetTimestamp() - t0;
        long b = GC.GetAllocatedBytesForCurrentThread() - b0;
        bytes[key] = bytes.GetValueOrDefault(key) + b;
        ticks[key] = ticks.GetValueOrDefault(key) + t;
    }
}
