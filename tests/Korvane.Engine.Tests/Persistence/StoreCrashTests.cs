using System.Diagnostics;
using System.Reflection;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Persistence;

/// <summary>
/// Kills a process that is writing the store as fast as it can (SIGKILL, no chance to tidy up)
/// and checks that the file left behind is one whole state that was once written.
/// </summary>
public class StoreCrashTests
{
    static string StressTool()
    {
        // The tool is built beside this project (a build-only reference); find its output.
        var config = typeof(StoreCrashTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        while (here != null && !File.Exists(Path.Combine(here.FullName, "Korvane.sln"))) here = here.Parent;
        Assert.True(here != null, "cannot find Korvane.sln above " + AppContext.BaseDirectory);
        var dll = Path.Combine(here!.FullName, "tools", "Korvane.StoreStress", "bin", config, "net10.0", "Korvane.StoreStress.dll");
        Assert.True(File.Exists(dll), $"{dll} is missing: build tools/Korvane.StoreStress -c {config}");
        return dll;
    }

    [Fact]
    public void A_kill_at_any_moment_of_a_burst_leaves_a_whole_state()
    {
        var dll = StressTool();
        using var dir = new ScratchDir();
        var rng = new Random(1234);
        int lastCounter = 0, kills = 30;

        for (int k = 0; k < kills; k++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(dll);
            psi.ArgumentList.Add(dir.Path);
            using var p = Process.Start(psi)!;
            Assert.Equal("writing", p.StandardOutput.ReadLine());
            Thread.Sleep(rng.Next(0, 40));
            p.Kill();
            p.WaitForExit();
            string err = p.StandardError.ReadToEnd();
            Assert.True(err.Length == 0, "the writer complained: " + err);

            var sink = new MemoryLogSink();
            var log = new Logger();
            log.AddSink(sink);
            var store = new FileSettingsStore(dir.Path, log);
            Assert.Empty(sink.Lines);

            int a = store.GetInt("a"), b = store.GetInt("b"), c = store.GetInt("counter");
            string s = store.GetString("s");
            Assert.StartsWith("round-", s);
            int sn = int.Parse(s["round-".Length..]);
            string state = $"a={a} b={b} s={sn} counter={c} (kill {k})";
            // One round sets a, b, s, counter in that order, one file replace each.
            Assert.True(c <= sn && sn <= b && b <= a && a <= c + 1, "torn state: " + state);
            Assert.True(c >= lastCounter, "went back in time: " + state);
            for (int f = 0; f < 30; f++) Assert.Equal(40, store.GetString("filler_" + f).Length);
            lastCounter = c;
        }

        Assert.True(lastCounter > kills, $"too few rounds were written to mean anything ({lastCounter})");
        Assert.Equal(new[] { "settings.json" }, dir.Names());
    }
}
