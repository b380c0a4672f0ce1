using Korvane.Engine;
using Korvane.Game;

namespace Korvane;

/// <summary>
/// `sim`: play a mission headless and print one JSON line. With a data directory (--data-dir
/// before or after `sim`, or KORVANE_DATA_DIR) the mission plays against the progress saved
/// there and saves what it earns, as the window does, and its log goes to the log file there;
/// with none it plays against a fresh store in memory and touches nothing on disk.
/// </summary>
static class SimCommand
{
    /// <summary>
    /// The sim's arguments when the command line asks for it (`sim ...` or `--data-dir DIR sim ...`),
    /// the options before `sim` first; null for a window's command line.
    /// </summary>
    public static string[]? Arguments(string[] args)
    {
        if (args.Length > 0 && args[0] == "sim") return args[1..];
        if (args.Length > 2 && args[0] == "--data-dir" && args[2] == "sim") return [args[0], args[1], .. args[3..]];
        return null;
    }

    public static int Run(string[] args)
    {
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        var o = SimOptions.Parse(args, out var error);
        if (o == null)
        {
            Console.Error.WriteLine("sim: " + error);
            return 2;
        }
        if (args.Count(a => a == "--data-dir") > 1)
        {
            Console.Error.WriteLine("sim: --data-dir given twice");
            return 2;
        }
        if (MissionLevels.Refusal(o.Level, o.ContentRoot ?? MissionLevels.DefaultContentRoot) is { } refused)
        {
            Console.Error.WriteLine("sim: " + refused);
            return 2;
        }
        var log = new Logger();
        // Errors reach stderr; the information lines of a whole mission would drown the result.
        log.AddSink(new ErrorsOnly(new TextLogSink(Console.Error)));
        o.Log = log;

        // Only a directory the caller names: the sim never falls back to the player's own one.
        var named = o.DataDir ?? Environment.GetEnvironmentVariable(DataDirectory.EnvironmentVariable);
        if (string.IsNullOrWhiteSpace(named)) return Play(o);

        string dir;
        try { dir = DataDirectory.Resolve(named); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"sim: cannot use the data directory: {e.Message}");
            return 1;
        }
        // One process owns a data directory: a window or another sim on it keeps it to itself.
        using var dirLock = DataDirectoryLock.TryAcquire(dir, out var inUse);
        if (dirLock == null)
        {
            Console.Error.WriteLine("sim: " + inUse);
            return DataDirectoryLock.InUseExitCode;
        }
        using var fileLog = new FileLogSink(DataDirectory.LogFile(dir));
        log.AddSink(fileLog);
        if (fileLog.OpenError != null) log.Error($"log file not written: {fileLog.OpenError}");
        var store = new FileSettingsStore(dir, log);
        if (dirLock.IsHeld) store.RemoveLeftoverTemporaryFiles();
        o.Settings = store;
        log.Info($"sim: level {o.Level}, seed {o.Seed}, bot {o.Bot}, data in {dir}");
        int code = Play(o);
        store.Dispose();
        return code;
    }

    static int Play(SimOptions o)
    {
        var result = SimRunner.Run(o);
        Console.WriteLine(result.ToJson());
        return result.Result == "error" ? 1 : 0;
    }

    sealed class ErrorsOnly(ILogSink inner) : ILogSink
    {
        public void Write(LogLevel level, string text) { if (level == LogLevel.Error) inner.Write(level, text); }
    }
}
