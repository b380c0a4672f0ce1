/*
 * Tests the log file sink through real files: lines reach the file as they are logged, a reopened
 * file is added to, and a sink that cannot write ignores the call.
 */
using Korvane.Engine;

namespace Korvane.Engine.Tests.Persistence;

public class FileLogSinkTests
{
    [Fact]
    public void Lines_are_appended_and_readable_at_once()
    {
        using var dir = new ScratchDir();
        var path = dir.File("korvane.log");
        using (var sink = new FileLogSink(path))
        {
            var log = new Logger();
            log.AddSink(sink);
            log.Info("first");
            log.Error("Player not found");
            // Flushed per line: readable while the sink is still open.
            Assert.Equal(new[] { "INFO first", "ERROR Player not found" }, File.ReadAllLines(path));
        }
        // Opening an existing file must append; truncating it would lose the two lines of the
        // first run.
        using (var sink = new FileLogSink(path)) sink.Write(LogLevel.Info, "next run");
        Assert.Equal(new[] { "INFO first", "ERROR Player not found", "INFO next run" }, File.ReadAllLines(path));
    }

    [Fact]
    public void A_sink_that_cannot_write_stays_quiet()
    {
        using var dir = new ScratchDir();
        var sink = new FileLogSink(dir.Path); // a directory, not a file
        Assert.NotNull(sink.OpenError);
        sink.Write(LogLevel.Error, "nowhere to go");

        var ok = new FileLogSink(dir.File("korvane.log"));
        ok.Dispose();
        ok.Write(LogLevel.Info, "after dispose");
        // Opening alone creates the file, so it exists but is empty: the write after Dispose added
        // nothing.
        Assert.Equal("", File.ReadAllText(dir.File("korvane.log")));
    }
}
