/*
 * Measures the bytes allocated per interface layout pass, before and after a mission starts, and
 * counts the kinds of element laid out. Each measurement is the difference between two readings of
 * the thread's allocation counter.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
namespace Korvane.Bench;
[Figure("uiprobe")]
public static class UiProbe
{
    public static void Run()
    {
        var m = new MissionBench(1, 1);
        m.Run(120);
        var nodes = new List<UiNode>();
        // Unmeasured passes first, so that one-time allocations such as the growth of the reused
        // list stay out of the average.
        for (int i = 0; i < 100; i++) UiLayout.Build(m.World, 1280, 720, nodes);
        // Counts this thread's allocations only; 3250 bytes over 100 passes would print as 32.
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) UiLayout.Build(m.World, 1280, 720, nodes);
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) m.World.FindObjectsOfType<GuiTexture>();
        long b2 = GC.GetAllocatedBytesForCurrentThread();
        int texts = 0, wraps = 0, rtl = 0, buttons = 0;
        foreach (var n in nodes) { if (n.Element is Text t) { texts++; if (t.Wrap) wraps++; if (t.RightToLeft) rtl++; } if (n.Element is Button) buttons++; }
        Console.WriteLine($"layout {(b1 - b0) / 100} B, find {(b2 - b1) / 100} B, nodes {nodes.Count}, texts {texts} wrap {wraps} rtl {rtl} buttons {buttons}");
        m.StartMission();
        m.Run(120);
        // Warms up again, as the scene may have changed since the first measurement.
        for (int i = 0; i < 100; i++) UiLayout.Build(m.World, 1280, 720, nodes);
        b0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) UiLayout.Build(m.World, 1280, 720, nodes);
        b1 = GC.GetAllocatedBytesForCurrentThread();
        texts = wraps = rtl = buttons = 0;
        foreach (var n in nodes) { if (n.Element is Text t) { texts++; if (t.Wrap) wraps++; if (t.RightToLeft) rtl++; } if (n.Element is Button) buttons++; }
        Console.WriteLine($"in play: layout {(b1 - b0) / 100} B, nodes {nodes.Count}, texts {texts} wrap {wraps} rtl {rtl} buttons {buttons}");
    }
}
