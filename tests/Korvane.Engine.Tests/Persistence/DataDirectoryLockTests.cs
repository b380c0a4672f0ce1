/*
 * Checks that a data directory has one owner at a time, first inside one process and then between
 * processes. The first test takes the lock with TryAcquire, fails to take it again, and succeeds
 * once the first handle is disposed. The second starts the stress tool as owner, runs it again as
 * a rival, compares the directory before and after, and finally kills the owner to see the lock
 * freed.
 */
using Korvane.Engine;

namespace Korvane.Engine.Tests.Persistence;

public class DataDirectoryLockTests
{
    /// <summary>
    /// Names come back sorted, so two listings compare entry by entry; length and write time also
    /// show a file rewritten in place.
    /// </summary>
    static (string name, long size, DateTime written)[] Listing(ScratchDir dir) =>
        dir.Names().Select(n => new FileInfo(dir.File(n))).Select(f => (f.Name, f.Length, f.LastWriteTimeUtc)).ToArray();

    [Fact]
    public void One_owner_at_a_time_and_the_next_one_after_it_lets_go()
    {
        using var dir = new ScratchDir();
        using (var first = DataDirectoryLock.TryAcquire(dir.Path, out var none))
        {
            Assert.NotNull(first);
            Assert.True(first.IsHeld);
            Assert.Null(none);

            Assert.Null(DataDirectoryLock.TryAcquire(dir.Path, out var inUse));
            Assert.Contains("already running", inUse);
            Assert.Contains(dir.Path, inUse);
        }
        using var next = DataDirectoryLock.TryAcquire(dir.Path, out _);
        Assert.True(next!.IsHeld);
    }

    [Fact]
    public void A_second_process_refuses_in_one_line_and_touches_nothing_and_the_lock_dies_with_its_owner()
    {
        using var dir = new ScratchDir();
        // Progress the owner has saved.
        using (var s = new FileSettingsStore(dir.Path)) { s.SetInt("total_coins", 220); s.SetInt("levels_unlocked", 3); }

        using var owner = StoreCrashTests.StartTool(dir.Path, "--hold");
        // Waiting for this line makes sure the owner is up before its rival starts; otherwise the
        // rival could win the lock.
        Assert.Equal("holding", owner.StandardOutput.ReadLine());
        var before = Listing(dir);
        var bytes = File.ReadAllBytes(dir.File("settings.json"));

        using (var second = StoreCrashTests.StartTool(dir.Path, "--max", "5"))
        {
            var err = second.StandardError.ReadToEnd();
            second.WaitForExit();
            Assert.Equal(DataDirectoryLock.InUseExitCode, second.ExitCode);
            var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("already running", line);
            Assert.Contains(dir.Path, line);
            Assert.Equal("", second.StandardOutput.ReadToEnd());
        }
        Assert.Equal(before, Listing(dir));
        Assert.Equal(bytes, File.ReadAllBytes(dir.File("settings.json")));

        // SIGKILL gives the owner no chance to let go: the system drops the lock for it.
        owner.Kill();
        // Kill can return before the process is gone, so the lock is tried only after this wait.
        owner.WaitForExit();
        using var next = DataDirectoryLock.TryAcquire(dir.Path, out var inUse);
        Assert.Null(inUse);
        Assert.True(next!.IsHeld);
        Assert.Equal(220, new FileSettingsStore(dir.Path).GetInt("total_coins"));
    }
}
