/*
 * Marks benchmark classes with a figure name and prints their results, each as one JSON object on
 * its own line of standard output.
 */
using System.Text.Json;

namespace Korvane.Bench;

/// <summary>Names a benchmark figure; the class needs a static Run() or Run(string[] args).</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class FigureAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

public static class Report
{
    public static string Machine =>
        $"{Environment.ProcessorCount} cores, {System.Runtime.InteropServices.RuntimeInformation.OSDescription.Trim()}, {System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture}";

    /// <summary>Print one figure as one JSON line.</summary>
    public static void Figure(string name, double value, string unit, double? baseline = null, double? bytesPerOp = null, string? note = null)
    {
        var o = new Dictionary<string, object?>
        {
            ["figure"] = name,
            ["value"] = Math.Round(value, 4),
            ["unit"] = unit,
        };
        // Without a baseline both keys are left out. The ratio is taken from the unrounded
        // numbers: a value of 30 against a baseline of 20 gives 1.5. A zero baseline writes a null
        // ratio instead of dividing.
        if (baseline is double b)
        {
            o["baseline"] = Math.Round(b, 4);
            o["ratio"] = b == 0 ? null : Math.Round(value / b, 4);
        }
        if (bytesPerOp is double bp) o["bytes_per_op"] = Math.Round(bp, 2);
        if (note != null) o["note"] = note;
        o["machine"] = Machine;
        Console.WriteLine(JsonSerializer.Serialize(o));
    }
}
