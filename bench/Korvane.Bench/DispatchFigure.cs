/*
 * Times three ways of calling one handler, damage_is, and prints the result as a single figure.
 * Run hands DispatchBench to BenchmarkDotNet, which calls Setup once and then times Send, Typed
 * and Reflection against the same component. Run then picks each method's report by name and
 * passes the numbers to Report.Figure, with the typed delegate as the baseline.
 */
using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>A named-message send beside a typed delegate call of the same handler (and a reflection call, for scale).</summary>
[Figure("dispatch")]
public static class DispatchFigure
{
    public static void Run()
    {
        // The config starts empty, so only what is added here applies. The null logger keeps
        // BenchmarkDotNet's own text out of the output, and the in-process toolchain runs the
        // benchmarks inside this process.
        var config = ManualConfig.CreateEmpty()
            .AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(10).WithIterationCount(12))
            .AddDiagnoser(BenchmarkDotNet.Diagnosers.MemoryDiagnoser.Default)
            .AddLogger(BenchmarkDotNet.Loggers.NullLogger.Instance)
            .AddColumnProvider(BenchmarkDotNet.Columns.DefaultColumnProviders.Instance)
            .WithOptions(ConfigOptions.DisableLogFile | ConfigOptions.JoinSummary);
        var summary = BenchmarkRunner.Run<DispatchBench>(config);
        double Mean(string m) => summary.Reports.First(r => r.BenchmarkCase.Descriptor.WorkloadMethod.Name == m).ResultStatistics!.Mean;
        // A report without allocation data gives null, which is printed as 0.
        double Bytes(string m) => summary.Reports.First(r => r.BenchmarkCase.Descriptor.WorkloadMethod.Name == m).GcStats.GetBytesAllocatedPerOperation(summary.Reports.First(r => r.BenchmarkCase.Descriptor.WorkloadMethod.Name == m).BenchmarkCase) ?? 0;
        Report.Figure("dispatch", Mean(nameof(DispatchBench.Send)), "ns/send",
            baseline: Mean(nameof(DispatchBench.Typed)), bytesPerOp: Bytes(nameof(DispatchBench.Send)),
            note: $"baseline: a typed delegate bound to the handler; a reflection call takes {Mean(nameof(DispatchBench.Reflection)):0.##} ns and allocates {Bytes(nameof(DispatchBench.Reflection))} B");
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
        // The handler is private and found by its name, which Send also passes as a string.
        // Renaming damage_is compiles but breaks both at run time.
        method = typeof(DispatchTarget).GetMethod("damage_is", BindingFlags.Instance | BindingFlags.NonPublic)!;
        typed = method.CreateDelegate<Action<float>>(component);
    }

    [Benchmark]
    public void Send() => target.SendMessage("damage_is", 12.5f);

    [Benchmark(Baseline = true)]
    public void Typed() => typed(12.5f);

    [Benchmark]
    public void Reflection()
    {
        // The argument array is reused, so the box is the only allocation this method makes
        // itself.
        args[0] = 12.5f; // boxed per call, as a reflection dispatcher must
        method.Invoke(component, args);
    }
}
