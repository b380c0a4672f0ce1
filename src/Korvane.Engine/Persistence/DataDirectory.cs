namespace Korvane.Engine;

/// <summary>
/// Where an installation keeps its settings, log and analytics files. Tests and scripts point
/// it elsewhere with --data-dir or the KORVANE_DATA_DIR environment variable.
/// </summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "KORVANE_DATA_DIR";
    public const string SettingsFileName = FileSettingsStore.DefaultFileName;
    public const string LogFileName = "korvane.log";

    /// <summary>
    /// The data directory, created if missing: <paramref name="cliDataDir"/> (the --data-dir
    /// value), else KORVANE_DATA_DIR, else $XDG_DATA_HOME/korvane, else ~/.local/share/korvane.
    /// </summary>
    public static string Resolve(string? cliDataDir)
    {
        var dir = Choose(cliDataDir, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>The choice of <see cref="Resolve"/> without touching the disk.</summary>
    public static string Choose(string? cliDataDir, Func<string, string?> environment, string? home)
    {
        if (!string.IsNullOrWhiteSpace(cliDataDir)) return Path.GetFullPath(cliDataDir);
        var env = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        // The base directory rules ignore a relative XDG_DATA_HOME.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "korvane");
        if (string.IsNullOrWhiteSpace(home))
            throw new InvalidOperationException($"no home directory to keep settings in: pass --data-dir DIR or set {EnvironmentVariable}");
        return Path.Combine(home, ".local", "share", "korvane");
    }

    public static string SettingsFile(string dataDir) => Path.Combine(dataDir, SettingsFileName);
    public static string LogFile(string dataDir) => Path.Combine(dataDir, LogFileName);
}
