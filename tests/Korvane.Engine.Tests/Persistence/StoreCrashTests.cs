using System.Diagnostics;
using System.Reflection;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Persistence;

/// <summary>
/// Kills a process that is writing the store as fast as it can (SIGKILL, no chance to tidy up)
/// and checks that the file left behind is one whole state that was once written, holding at
/// least every round the writer had reported done. The kill waits for the reports, not for a
/// time: a busy machine slows the writer down but never makes the check fail.
/// </summary>
public class StoreCrashTests
{
    internal static string StressTool()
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

    internal static Process StartTool(string dir, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false,
        };
        psi.ArgumentList.Add(StressTool());
        psi.ArgumentList.Add(dir);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    /// <summary>Start the writer, let it report <paramref name="rounds"/> more rounds, then SIGKILL it; returns the last round it reported.</summary>
    static int RunAndKill(string dir, int rounds, string[] args)
    {
        using var p = StartTool(dir, args);
        try
        {
            Assert.Equal("writing", p.StandardOutput.ReadLine());
            int reported = -1;
            for (int seen = 0; seen < rounds; seen++)
            {
                var line = p.StandardOutput.ReadLine();
                Assert.True(line != null, "the writer stopped early");
                Assert.StartsWith("round ", line);
                reported = int.Parse(line["round ".Length..]);
            }
            p.Kill();
            p.WaitForExit();
            string err = p.StandardError.ReadToEnd();
            Assert.True(err.Length == 0, "the writer complained: " + err);
            return reported;
        }
        finally
        {
            // A writer left running would hold the test run open.
            if (!p.HasExited) { p.Kill(); p.WaitForExit(); }
        }
    }

    static FileSettingsStore Reopen(string dir)
    {
        var sink = new MemoryLogSink();
        var log = new Logger();
        log.AddSink(sink);
        var store = new FileSettingsStore(dir, log);
        Assert.Empty(sink.Lines);
        return store;
    }

    [Fact]
    public void A_kill_at_any_moment_of_a_burst_leaves_a_whole_state_with_every_reported_round()
    {
        using var dir = new ScratchDir();
        var rng = new Random(1234);
        int lastCounter = 0;

        for (int k = 0; k < 30; k++)
        {
            int reported = RunAndKill(dir.Path, rng.Next(1, 6), []);
            var store = Reopen(dir.Path);

            int a = store.GetInt("a"), b = store.GetInt("b"), c = store.GetInt("counter");
            string s = store.GetString("s");
            Assert.StartsWith("round-", s);
            int sn = int.Parse(s["round-".Length..]);
            string state = $"a={a} b={b} s={sn} counter={c} reported={reported} (kill {k})";
            // One round sets a, b, s, counter in that order, one file replace each.
            Assert.True(c <= sn && sn <= b && b <= a && a <= c + 1, "torn state: " + state);
            Assert.True(c >= reported, "a reported round was lost: " + state);
            Assert.True(c >= lastCounter, "went back in time: " + state);
            for (int f = 0; f < 30; f++) Assert.Equal(40, store.GetString("filler_" + f).Length);
            lastCounter = c;
        }

        // What a killed writer had in flight is only ever its own temporary file.
        Assert.All(dir.Names(), n => Assert.True(n is "settings.json" or DataDirectoryLock.FileName || n.StartsWith("settings.json.tmp-"), n));
    }

    [Fact]
    public void A_kill_after_any_save_of_a_mission_end_never_leaves_a_level_unlocked_without_its_coins()
    {
        // Two won missions make a dozen saves or so: die after each one in turn, then one past the end.
        for (int w = 1; ; w++)
        {
            using var dir = new ScratchDir();
            using var p = StartTool(dir.Path, "--mission-ends", "--max", "2", "--die-at", w.ToString());
            string output = p.StandardOutput.ReadToEnd(), err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(err.Length == 0, "the writer complained: " + err);
            int reported = output.Split('\n').Count(l => l.StartsWith("round "));

            var store = Reopen(dir.Path);
            int levels = store.GetInt("levels_unlocked"), coins = store.GetInt("total_coins");
            string state = $"levels_unlocked={levels} total_coins={coins} after save {w}";
            // Every win unlocks one level and pays 20 coins, in one save.
            Assert.True(coins == 10 + 20 * (levels - 1), "unlocked and paid apart: " + state);
            Assert.True(levels >= 1 + reported, "a reported win was lost: " + state);
            if (p.ExitCode == 0)
            {
                Assert.Equal(3, levels);
                break;
            }
            Assert.True(w < 100, "the writer never finished");
        }
    }
}
