using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>A named-message send beside a typed delegate call of the same handler (and a reflection call, for scale); `interleaved` runs only the alternating rounds.</summary>
[Figure("dispatch")]
public static class DispatchFigure
{
    public static void Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "interleaved") { Interleaved(); return; }
        var config = ManualConfig.CreateEmpty()
            .AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(10).WithIterationCount(12))
            .AddDiagnoser(BenchmarkDotNet.Diagnosers.MemoryDiagnoser.Default)
            .AddLogger(BenchmarkDotNet.Loggers.NullLogger.Instance)
            .AddColumnProvider(BenchmarkDotNet.Columns.DefaultColumnProviders.Instance)
            .WithOptions(ConfigOptions.DisableLogFile | ConfigOptions.JoinSummary);
        var summary = BenchmarkRunner.Run<DispatchBench>(config);
        double Mean(string m) => summary.Reports.First(r => r.BenchmarkCase.Descriptor.WorkloadMethod.Name == m).ResultStatistics!.Mean;
        double Bytes(string m) => summary.Reports.First(r => r.BenchmarkCase.Descriptor.WorkloadMethod.Name == m).GcStats.GetBytesAllocatedPerOperation(summary.Reports.First(r => r.BenchmarkCase.Descriptor.WorkloadMethod.Name == m).BenchmarkCase) ?? 0;
        Report.Figure("dispatch", Mean(nameof(DispatchBench.Send)), "ns/send",
            baseline: Mean(nameof(DispatchBench.Typed)), bytesPerOp: Bytes(nameof(DispatchBench.Send)),
            note: $"baseline: a typed delegate bound to the handler; a reflection call takes {Mean(nameof(DispatchBench.Reflection)):0.##} ns and allocates {Bytes(nameof(DispatchBench.Reflection))} B");
        Interleaved();
    }

    /// <summary>
    /// The same two calls timed in alternating rounds in this process, so a change in the machine's
    /// load between the two measurements cannot tilt the ratio: the median of the rounds' ratios.
    /// </summary>
    static void Interleaved()
    {
        var b = new DispatchBench();
        b.Setup();
        const int calls = 2_000_000, rounds = 41;
        for (int i = 0; i < calls; i++) { b.Send(); b.Typed(); }
        var ratios = new List<double>();
        var sends = new List<double>();
        var typeds = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            for (int i = 0; i < calls; i++) b.Send();
            long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
            for (int i = 0; i < calls; i++) b.Typed();
            long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
            double send = (t1 - t0) * 1e9 / System.Diagnostics.Stopwatch.Frequency / calls;
            double typed = (t2 - t1) * 1e9 / System.Diagnostics.Stopwatch.Frequency / calls;
            sends.Add(send); typeds.Add(typed); ratios.Add(send / typed);
        }
        static double Median(List<double> v) { var o = v.Order().ToArray(); return o[o.Length / 2]; }
        Report.Figure("dispatch interleaved", Median(sends), "ns/send", baseline: Median(typeds),
            note: $"the same send and typed call, {rounds} alternating rounds of {calls:N0} calls each; median of the rounds' ratios {Median(ratios):0.00} (lowest {ratios.Min():0.00}, highest {ratios.Max():0.00})");
    }
}

public class DispatchTarget : Component
{
    public float Total;
    void damage_is(float d) => Total += d;
}

[MemoryDiagnoser]
public class DispatchBench
{
    GameObject target = null!;
    DispatchTarget component = null!;
    MethodInfo method = null!;
    Action<float> typed = null!;
    readonly object?[] args = new object?[1];

    [GlobalSetup]
    public void Setup()
    {
        var world = new World(1);
        target = world.CreateObject("soldier");
        target.AddComponent<MeshRenderer>();
        component = target.AddComponent<DispatchTarget>();
        method = typeof(DispatchTarget).GetMethod("damage_is", BindingFlags.Instance | BindingFlags.NonPublic)!;
        typed = method.CreateDelegate<Action<float>>(component);
    }

    // Not inlined, so the interleaved rounds call each the way the harness does.
    [Benchmark, System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public void Send() => target.SendMessage("damage_is", 12.5f);

    [Benchmark(Baseline = true), System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public void Typed() => typed(12.5f);

    [Benchmark]
    public void Reflection()
    {
        args[0] = 12.5f; // boxed per call, as a reflection dispatcher must
        method.Invoke(component, args);
    }
}
