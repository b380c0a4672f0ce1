namespace Korvane.Engine;

/// <summary>
/// One process owns a data directory at a time: it holds an exclusive advisory lock on
/// <see cref="FileName"/> in it for as long as it runs, and the system drops the lock when the
/// process ends, however it ends. A second process finds the lock taken and leaves the
/// directory untouched: two writers would each save their own stale balance over the other's.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "korvane.lock";
    /// <summary>The exit code of a process that found its data directory in use.</summary>
    public const int InUseExitCode = 4;

    FileStream? held;

    public string Directory { get; }
    /// <summary>True when this process holds the lock (false when it could not be taken, see <see cref="Warning"/>).</summary>
    public bool IsHeld => held != null;
    /// <summary>Why the directory is used without the lock (it cannot be written, for one), or null.</summary>
    public string? Warning { get; }

    DataDirectoryLock(string directory, FileStream? held, string? warning)
    {
        Directory = directory;
        this.held = held;
        Warning = warning;
    }

    /// <summary>The one line a second process says before it exits.</summary>
    public static string InUseMessage(string directory) =>
        $"korvane: the game is already running with the data directory {directory}; close it first (or pass another --data-dir)";

    /// <summary>
    /// Take the lock of <paramref name="directory"/>. Null, with <paramref name="inUse"/> set to
    /// the line to show, when another process holds it; nothing in the directory is touched then.
    /// When the lock file cannot be made (a read-only directory) the directory is used without the
    /// lock and <see cref="Warning"/> says why: nothing can be saved there either.
    /// </summary>
    public static DataDirectoryLock? TryAcquire(string directory, out string? inUse)
    {
        inUse = null;
        directory = Path.GetFullPath(directory);
        var path = Path.Combine(directory, FileName);
        try
        {
            // Read access is enough for the lock, and works on a lock file left read-only.
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None, 1);
            return new DataDirectoryLock(directory, fs, null);
        }
        catch (IOException e) when (IsLockConflict(e))
        {
            inUse = InUseMessage(directory);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataDirectoryLock(directory, null, $"data directory {directory} is used without its lock ({e.Message})");
        }
    }

    // Unix: flock's EWOULDBLOCK; Windows: a sharing or lock violation.
    static bool IsLockConflict(IOException e) =>
        e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException)
        && (OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult is 11 or 35); // EWOULDBLOCK on Linux, on macOS

    public void Dispose()
    {
        held?.Dispose();
        held = null;
    }
}
